using BenchmarkDotNet.Attributes;
using Vu.Qel;

namespace Vu.Bench.Entities;

public struct Tick
{
    public int Value;
}

/// <summary>
/// Raising an event that already has listeners, against a plain multicast delegate as baseline. The
/// allocation column must read zero for the listener list and the event component once warm.
/// </summary>
[MemoryDiagnoser]
public class EventRaiseBenchmarks
{
    private const int Listeners = 4;

    private readonly AllocFreeEvent<int> allocFree = new();
    private Action<int>? multicast;
    private EventCom eventCom = null!;
    private int sum;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Listeners; i++)
        {
            Action<int> listener = n => sum += n;
            allocFree.AddListener(listener);
            multicast += listener;
        }

        var scene = Framework.Start();
        eventCom = scene.AddComponent<EventCom>();
        for (var i = 0; i < Listeners; i++)
        {
            eventCom.OnEvent<int>("tick", n => sum += n);
            eventCom.Subscribe<Tick>(t => sum += t.Value);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Framework.Shutdown();

    [Benchmark(Baseline = true)]
    public int MulticastDelegate()
    {
        multicast!(1);
        return sum;
    }

    [Benchmark]
    public int AllocFreeEventInvoke()
    {
        allocFree.Invoke(1);
        return sum;
    }

    [Benchmark]
    public int EventComFireNamed()
    {
        eventCom.FireEvent("tick", 1);
        return sum;
    }

    [Benchmark]
    public int EventComPublishTyped()
    {
        eventCom.Publish(new Tick { Value = 1 });
        return sum;
    }
}

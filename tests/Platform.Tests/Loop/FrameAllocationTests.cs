/*
 * Guards the frame loop against garbage by running 20 objects with updates, routines, debug lines
 * and looped line renderers, and comparing the thread's allocation counter around 100 frames.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.Loop;

[Collection(StaticStateCollection.Name)]
public sealed class FrameAllocationTests
{
    private sealed class Busy : Behaviour
    {
        public int Updates;

        protected override void OnBegin() => StartRoutine(Tick());

        protected override void OnUpdate()
        {
            Updates++;
            DebugLines.Draw(Vector3.Zero, Vector3.UnitX, Color.Red);
        }

        private static IEnumerator Tick()
        {
            // The routine does not end, so the measured frames keep exercising both ways of
            // resuming.
            while (true)
            {
                yield return null;
                yield return Wait.EndOfFrame;
            }
        }
    }

    [Fact]
    public void A_frame_allocates_nothing_after_warm_up()
    {
        using var e = new EngineFixture();
        for (var i = 0; i < 20; i++)
        {
            var obj = new SceneObject($"o{i}", i > 0 ? SceneManager.RootObjects[0].Transform : null);
            obj.AddComponent<Busy>();
            var line = obj.AddComponent<LineRenderer>();
            line.UseWorldSpace = false;
            line.Loop = true;
            line.SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
        }
        // Warm-up lets one-time costs, such as buffers growing to size, fall outside the
        // measurement.
        e.Host.RunFrames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        e.Host.RunFrames(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 30 + 100 frames give 130 updates, which proves the measured frames did real work.
        Assert.Equal(130, SceneManager.RootObjects[0].GetComponent<Busy>()!.Updates);
    }
}

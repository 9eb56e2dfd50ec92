namespace Vu.Qel.Main;

/// <summary>A progress receiver that handles each value at once, on the thread that reports it, in order.</summary>
internal sealed class ReportNow<T>(Action<T> handler) : IProgress<T>
{
    public void Report(T value) => handler(value);
}

/*
 * Gives a benchmark a freshly started framework with reset physics settings and a log that prints
 * errors alone; callers build their worlds in the scene that Start returns and finish with Stop.
 */
using Vu;

namespace Simulation.Bench.Physics;

/// <summary>Start-up and shutdown of the entity framework around a benchmark, with quiet logging.</summary>
internal static class BenchFramework
{
    public static Scene Start(IEnumerable<Type>? systems = null)
    {
        // Ends whatever an earlier case left running before the settings are reset, so that one
        // measurement does not carry over into the next.
        Framework.Shutdown();
        PhysicsSettings.Reset();
        var scene = Framework.Start(new QuietLog(), systems);
        LogHelper.LogLevel = LogHelper.ELogLevel.Warning;
        return scene;
    }

    public static void Stop() => Framework.Shutdown();

    private sealed class QuietLog : ILog
    {
        public void Trace(string message) { }
        public void Warning(string message) { }
        public void Info(string message) { }
        public void Debug(string message) { }
        public void Error(string message) => Console.Error.WriteLine(message);
        public void Trace(string message, params object?[] args) { }
        public void Warning(string message, params object?[] args) { }
        public void Info(string message, params object?[] args) { }
        public void Debug(string message, params object?[] args) { }
        public void Error(string message, params object?[] args) => Console.Error.WriteLine(message, args);
    }
}

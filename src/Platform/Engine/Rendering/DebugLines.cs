using System.Numerics;

namespace Engine;

/// <summary>One debug line as submitted.</summary>
/// <param name="From">Start point in world space.</param>
/// <param name="To">End point in world space.</param>
/// <param name="Color">Colour.</param>
/// <param name="Duration">Seconds of game time it stays (0: this frame only).</param>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, float Duration);

/// <summary>
/// Debug lines: thin lines drawn over the scene for a while. A line of duration 0 is drawn in the next render
/// only; a line of duration above 0 is drawn until game time passes its submission time plus the duration.
/// Without a running engine lines only reach the recorders.
/// </summary>
public static class DebugLines
{
    private static readonly object Gate = new();
    private static DebugLineRecorder[] recorders = [];

    /// <summary>Submits a line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Draw(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        var line = new DebugLine(from, to, color, duration);
        DebugLineRecorder[] current;
        lock (Gate) current = recorders;
        foreach (var r in current) r.Add(line);
        EngineHost.CurrentOrNull?.Lines.Add(line);
    }

    /// <summary>Starts recording every submitted line, until the recorder is disposed.</summary>
    public static DebugLineRecorder Record()
    {
        var recorder = new DebugLineRecorder();
        lock (Gate) recorders = [.. recorders, recorder];
        return recorder;
    }

    internal static void Detach(DebugLineRecorder recorder)
    {
        lock (Gate) recorders = Array.FindAll(recorders, r => r != recorder);
    }
}

/// <summary>Records every debug line submitted while it is attached.</summary>
public sealed class DebugLineRecorder : IDisposable
{
    private readonly List<DebugLine> lines = [];

    internal DebugLineRecorder() { }

    /// <summary>A snapshot of the lines recorded so far, in order.</summary>
    public IReadOnlyList<DebugLine> Lines { get { lock (lines) return lines.ToArray(); } }

    /// <summary>Forgets the lines recorded so far.</summary>
    public void Clear() { lock (lines) lines.Clear(); }

    internal void Add(DebugLine line) { lock (lines) lines.Add(line); }

    /// <summary>Stops recording.</summary>
    public void Dispose() => DebugLines.Detach(this);
}

/// <summary>The debug lines a host still has to draw.</summary>
internal sealed class DebugLineStore
{
    private struct Entry
    {
        public DebugLine Line;
        public double ExpiresAt;
        public bool Drawn;
    }

    private readonly object gate = new();
    private readonly List<Entry> entries = [];
    private double now;

    public int Count { get { lock (gate) return entries.Count; } }

    public void Add(DebugLine line)
    {
        lock (gate)
        {
            var expires = line.Duration > 0 ? now + line.Duration : double.NegativeInfinity;
            entries.Add(new Entry { Line = line, ExpiresAt = expires });
        }
    }

    /// <summary>Adds the lines to draw this frame to <paramref name="into"/> and marks them drawn.</summary>
    public void CollectForDraw(double gameTime, List<DebugLine> into)
    {
        lock (gate)
        {
            now = gameTime;
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
            for (var i = 0; i < span.Length; i++)
            {
                ref var e = ref span[i];
                if (e.Line.Duration > 0 && gameTime > e.ExpiresAt) continue;
                e.Drawn = true;
                into.Add(e.Line);
            }
        }
    }

    /// <summary>Drops the one-frame lines that were drawn and the timed lines whose time is up.</summary>
    public void EndFrame(double gameTime)
    {
        lock (gate)
        {
            now = gameTime;
            var keep = 0;
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                var done = e.Line.Duration > 0 ? gameTime >= e.ExpiresAt : e.Drawn;
                if (!done) entries[keep++] = e;
            }
            entries.RemoveRange(keep, entries.Count - keep);
        }
    }

    public void SetTime(double gameTime)
    {
        lock (gate) now = gameTime;
    }
}

using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Analytics;

/// <summary>
/// Appends records as JSON lines to a file in the persistent data folder, so a developer can read what the
/// stand-in services sent. The file is a courtesy copy: a record that cannot be written is logged as a warning
/// and dropped, and the caller goes on.
/// </summary>
internal static class JsonLineFile
{
    private static readonly object Gate = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // The file is read by people, not embedded in HTML: keep non-ASCII text and symbols as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>One record as the single JSON line it is written as (no line break).</summary>
    public static string ToLine<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>Appends <paramref name="record"/> to <paramref name="fileName"/>; true when it was written.</summary>
    public static bool TryAppend<T>(string fileName, T record, string what)
    {
        try
        {
            var line = ToLine(record) + "\n";
            var path = Path.Combine(Application.PersistentDataPath, fileName);
            lock (Gate) File.AppendAllText(path, line);
            return true;
        }
        catch (Exception e)
        {
            // Whatever went wrong (no engine, a full or read-only disk, a value the serializer refuses), the
            // service that asked must not fail because of its log file.
            LogConsole.Warning($"{what} could not be written to {fileName}: {e.Message}");
            return false;
        }
    }
}

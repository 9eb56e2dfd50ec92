using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vu.Qel.Main;

/// <summary>
/// The build's launch options as a JSON file (objects by public field name, the environment by its name):
/// "LaunchOptions.json" beside the program, or a file the command line names. Every field is optional and keeps
/// the options' default when absent; an unknown field is an error, so a misspelt option never goes unnoticed.
/// </summary>
internal sealed class LaunchOptionsFile
{
    /// <summary>The file's name beside the program.</summary>
    public const string FileName = "LaunchOptions.json";

    public EMainEnvironment? Env;
    public string? AppVersion;
    public string? AppVariant;
    public string? BranchVariant;
    public string? BuildTargetName;
    public bool? IsGooglePlay;
    public AppOptions.AddressConfig[]? AppServerAddress;

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter<EMainEnvironment>(allowIntegerValues: false) },
    };

    /// <summary>Reads a launch-options file.</summary>
    /// <exception cref="InvalidDataException">The file cannot be read or is not a valid options object; the message names the file.</exception>
    public static LaunchOptionsFile Read(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<LaunchOptionsFile>(File.ReadAllText(path), Json)
                ?? throw new InvalidDataException($"The launch options \"{path}\" are empty (null).");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The launch options \"{path}\" cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Copies every field the file sets into the options.</summary>
    public void ApplyTo(AppOptions options)
    {
        if (Env is { } env) options.Env = env;
        if (AppVersion is not null) options.AppVersion = AppVersion;
        if (AppVariant is not null) options.AppVariant = AppVariant;
        if (BranchVariant is not null) options.BranchVariant = BranchVariant;
        if (BuildTargetName is not null) options.BuildTargetName = BuildTargetName;
        if (IsGooglePlay is { } googlePlay) options.IsGooglePlay = googlePlay;
        if (AppServerAddress is not null) options.AppServerAddress = AppServerAddress;
    }
}

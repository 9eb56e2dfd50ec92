namespace Engine.AssetPackages;

/// <summary>
/// Package version texts go into URLs and file names, so they are held to a small alphabet: after trimming,
/// 1 to 64 of letters, digits, ".", "_" and "-".
/// </summary>
public static class VersionText
{
    /// <summary>The longest version text accepted.</summary>
    public const int MaxLength = 64;

    /// <summary>The trimmed version, or null with <paramref name="error"/> set when it breaks the rules.</summary>
    public static string? Check(string? text, out string? error)
    {
        var trimmed = text?.Trim() ?? "";
        error = null;
        if (trimmed.Length == 0) error = "the version text is empty";
        else if (trimmed.Length > MaxLength) error = $"the version text is longer than {MaxLength} characters";
        else
        {
            foreach (var c in trimmed)
            {
                if (char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') continue;
                error = $"the version text \"{trimmed}\" holds a character other than letters, digits, '.', '_' and '-'";
                break;
            }
        }
        return error is null ? trimmed : null;
    }
}

namespace Vu.Qel.Main.Tests;

public sealed class StringUtilTests
{
    public static TheoryData<string, (string Key, string? Value)[], string> Cases => new()
    {
        // Every occurrence goes; a placeholder without an entry stays.
        { "{Env}/files/{Env}/{AppVariant}", [("Env", "Test")], "Test/files/Test/{AppVariant}" },
        // A value bringing in a placeholder is expanded by a later entry, but not by an earlier one.
        { "{Root}/res", [("Root", "http://{Host}"), ("Host", "127.0.0.1")], "http://127.0.0.1/res" },
        { "{Root}/res", [("Host", "127.0.0.1"), ("Root", "http://{Host}")], "http://{Host}/res" },
        // A null value removes the placeholder.
        { "a{X}b{X}c", [("X", null)], "abc" },
        // Ordinal and case-sensitive; braces must enclose the key.
        { "{env} {Env} Env {Env", [("Env", "Prod")], "{env} Prod Env {Env" },
        { "{Env}", [], "{Env}" },
        { "", [("Env", "Test")], "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FormatWithDict_replaces_in_entry_order_on_the_text_so_far(string fmt, (string Key, string? Value)[] entries, string expected)
    {
        var dict = new Dictionary<string, string>();
        foreach (var (key, value) in entries) dict.Add(key, value!);

        Assert.Equal(expected, StringUtil.FormatWithDict(fmt, dict));
    }

    [Fact]
    public void A_text_longer_than_the_initial_buffer_is_expanded_whole()
    {
        var fmt = string.Concat(Enumerable.Repeat("{A}-", 600));

        var result = StringUtil.FormatWithDict(fmt, new Dictionary<string, string> { ["A"] = "xyz" });

        Assert.Equal(string.Concat(Enumerable.Repeat("xyz-", 600)), result);
    }

    [Fact]
    public void Missing_arguments_are_refused()
    {
        Assert.Throws<ArgumentNullException>(() => StringUtil.FormatWithDict(null!, new Dictionary<string, string>()));
        Assert.Throws<ArgumentNullException>(() => StringUtil.FormatWithDict("{A}", null!));
    }
}

/*
 * Checks the hot-update cipher against openssl as an independent implementation, then with a wrong
 * phrase or name, and finally runs the build target that validates the pass phrases. Key and IV
 * are both derived by SHA-256 from the assembly name and a phrase, so equal input gives equal
 * output, and any difference in name or phrase gives another key or IV.
 */
using System.Security.Cryptography;

namespace Vu.Qel.Main.Tests.Boot;

public class HotDllCipherTests
{
    /// <summary>
    /// The sizes lie around the 16-byte AES block, since padding adds 1 to 16 bytes: 15 bytes
    /// encrypt to 16, 16 bytes to 32, and an empty input to 16. The name with a non-ASCII letter
    /// checks that both sides hash the same bytes for it.
    /// </summary>
    public static TheoryData<string, int> Cases => new()
    {
        { "Velmora", 0 },
        { "Velmora", 1 },
        { "Vu.Game.Rules", 15 },
        { "Vu.Game.Rules", 16 },
        { "Zeitenwende-Ärger", 17 },
        { "Velmora", 5000 },
    };

    /// <summary>
    /// openssl encrypts with the key and IV that sha256sum gives for (name + phrase): our decryption reads its
    /// file back and our encryption writes the same bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cipher_matches_openssl_with_keys_from_sha256sum(string name, int size)
    {
        using var folder = new TempFolder();
        var plain = Enumerable.Range(0, size).Select(i => (byte)(i * 131 + 7)).ToArray();
        File.WriteAllBytes(folder["plain"], plain);
        // printf adds no line end, which would change the hash. 64 hex digits make the 32-byte key
        // and 32 digits the 16-byte IV.
        const string script = """
            set -euo pipefail
            key=$(printf '%s' "$NAME$KEY_PHRASE" | sha256sum | cut -c1-64)
            iv=$(printf '%s' "$NAME$IV_PHRASE" | sha256sum | cut -c1-32)
            openssl enc -aes-256-cbc -K "$key" -iv "$iv" -in plain -out cipher
            """;
        var run = ProcessRun.Run("bash", ["-c", script], new Dictionary<string, string>
        {
            ["NAME"] = name,
            ["KEY_PHRASE"] = HotDllPassPhrases.Key,
            ["IV_PHRASE"] = HotDllPassPhrases.Iv,
        }, workingDirectory: folder.Path);
        Assert.True(run.ExitCode == 0, run.Output);
        var cipher = File.ReadAllBytes(folder["cipher"]);

        Assert.Equal(plain, HotDllCipher.Decrypt(name, cipher));
        Assert.Equal(cipher, HotDllCipher.Encrypt(name, plain));
    }

    [Fact]
    public void A_wrong_phrase_or_name_fails_on_the_padding()
    {
        var plain = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();
        var cipher = HotDllCipher.Encrypt("Velmora", plain);

        // A wrong key yields garbage, and garbage can by chance end in valid padding, so try out
        // any new values put here.
        Assert.ThrowsAny<CryptographicException>(() => HotDllCipher.Decrypt("Velmora", cipher, keyPassPhrase: "VelmoraDevKey-018"));
        Assert.ThrowsAny<CryptographicException>(() => HotDllCipher.Decrypt("Velmorb", cipher));
    }

    /// <summary>
    /// A null error means that the phrases are accepted. The two numbers that end a message are the
    /// phrase's length and its count of characters outside printable ASCII.
    /// </summary>
    public static TheoryData<string, string, string?> PhraseCases => new()
    {
        { "VelmoraDevKey-017", "VelmoraDevIv-016", null },
        { "a\"b\\c d%e$f@gh123", "~!#&'()*+,-./:<=", null },
        { "VelmoraDevKey-01", "VelmoraDevIv-016", "HotDllKeyPassPhrase must be 17 printable ASCII characters; it has 16, 0" },
        { "VelmoraDevKey-0177", "VelmoraDevIv-016", "HotDllKeyPassPhrase must be 17 printable ASCII characters; it has 18, 0" },
        { "VelmoraDevKey-01é", "VelmoraDevIv-016", "HotDllKeyPassPhrase must be 17 printable ASCII characters; it has 17, 1" },
        { "VelmoraDevKey-017", "VelmoraDevIv-01\t", "HotDllIvPassPhrase must be 16 printable ASCII characters; it has 16, 1" },
        { "VelmoraDevKey-017", "VelmoraDevIv-0166", "HotDllIvPassPhrase must be 16 printable ASCII characters; it has 17, 0" },
    };

    /// <summary>The build's own check, given the phrases as the same-named environment variables.</summary>
    [Theory]
    [MemberData(nameof(PhraseCases))]
    public void The_build_refuses_phrases_of_the_wrong_length_or_characters(string key, string iv, string? error)
    {
        var project = Path.Combine(ProcessRun.RepoRoot, "src", "Launcher", "Launcher.csproj");
        // Runs the one target instead of a whole build; MSBuild reads environment variables as
        // properties.
        var run = ProcessRun.Run("dotnet", ["msbuild", project, "-nologo", "-t:ValidateHotDllPassPhrases"],
            new Dictionary<string, string> { ["HotDllKeyPassPhrase"] = key, ["HotDllIvPassPhrase"] = iv });

        if (error is null)
        {
            Assert.True(run.ExitCode == 0, run.Output);
        }
        else
        {
            Assert.NotEqual(0, run.ExitCode);
            Assert.Contains(error, run.Output);
            // A refusal may state length and count, but must not print the key phrase into the
            // build output.
            Assert.DoesNotContain(key, run.Output);
        }
    }
}

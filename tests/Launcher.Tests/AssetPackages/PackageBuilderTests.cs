/*
 * Checks the packaging tool by building small source folders inside a temp folder and reading back
 * what lands on disk. The first test follows a good build from the version file through the signed
 * manifest to the content files; the others pass a bad source name or a bad version and look at
 * the exception. Each test makes its own temp folder, so none depends on another's output.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.AssetPackages;
using Vu.Tools.PackageBuilder;

namespace Vu.Qel.Main.Tests.AssetPackages;

public sealed class PackageBuilderTests
{
    [Fact]
    public void A_built_folder_holds_the_version_the_signed_manifest_and_content_named_by_hash()
    {
        using var temp = new TempFolder();
        var source = temp["src"];
        Directory.CreateDirectory(Path.Combine(source, "nested"));
        File.WriteAllText(Path.Combine(source, "b.txt"), "bee");
        File.WriteAllText(Path.Combine(source, "nested", "Main.view.json"), "{}");
        File.WriteAllText(Path.Combine(source, "Scene_Init.scene.json"), "{\"Scene\":\"Init\"}");
        // The spaces around the version are deliberate: the version file's text and the manifest's
        // file name both have to carry the trimmed "1.0.2".
        var built = PackageBuilder.Build(source, temp["out"], "DefaultPackage", " 1.0.2 ");

        Assert.Equal("1.0.2", File.ReadAllText(temp["out/DefaultPackage.version"]));
        var bytes = File.ReadAllBytes(temp["out/DefaultPackage_1.0.2.manifest"]);
        var signature = Convert.FromBase64String(File.ReadAllText(temp["out/DefaultPackage_1.0.2.manifest.sig"]));
        using (var key = PackageBuilder.LoadDevelopmentKey())
            Assert.True(key.VerifyData(bytes, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));

        // An address is the file name without its folder and asset extension, so
        // nested/Main.view.json is found as "Main". Its content still lands directly in the output
        // folder.
        var expected = new (string Address, string Kind, string Extension, string Text)[]
        {
            ("Main", "view", ".view.json", "{}"),
            ("Scene_Init", "scene", ".scene.json", "{\"Scene\":\"Init\"}"),
            ("b", "text", ".txt", "bee"),
        };
        Assert.Equal(expected.Length, built.Manifest.Assets.Count);
        foreach (var (address, kind, extension, text) in expected)
        {
            var entry = built.Manifest.Find(address)!;
            var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
            // The text's length counts characters; it equals the byte size only because these
            // samples are plain ASCII.
            Assert.Equal((kind, hash + extension, (long)text.Length, hash), (entry.Kind, entry.File, entry.Size, entry.Sha256));
            Assert.Equal(text, File.ReadAllText(Path.Combine(temp["out"], entry.File)));
        }
    }

    /// <summary>
    /// "a.txt" and "sub/a.bytes" collide because folder and extension are both dropped from the
    /// address.
    /// </summary>
    public static TheoryData<string[], string> BadSources => new()
    {
        { ["readme.md"], "has no known asset extension" },
        { ["a.txt", "sub/a.bytes"], "share the address \"a\"" },
        { [".txt"], "has no known asset extension" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_bad_source_folder_is_refused_and_nothing_is_written(string[] names, string cause)
    {
        using var temp = new TempFolder();
        foreach (var name in names) temp.Write(Path.Combine("src", name), "x");
        var error = Assert.Throws<InvalidDataException>(() => PackageBuilder.Build(temp["src"], temp["out"], "P", "1"));
        Assert.Contains(cause, error.Message);
        // A missing output folder shows that the sources are checked before anything is created.
        Assert.False(Directory.Exists(temp["out"]));
    }

    [Fact]
    public void A_bad_version_is_refused()
    {
        using var temp = new TempFolder();
        temp.Write("src/a.txt", "x");
        Assert.Contains("holds a character other than", Assert.Throws<ArgumentException>(() => PackageBuilder.Build(temp["src"], temp["out"], "P", "1/2")).Message);
    }
}

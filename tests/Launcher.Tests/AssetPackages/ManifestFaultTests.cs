/*
 * Checks that a manifest or version text which breaks a rule is refused with a message naming the
 * rule, and that the package keeps its earlier state. The fault table swaps the served manifest or
 * signature of version 2 while version 1 is in use, and one shared test compares version, files
 * and content before and after. Further tests cover the characters and length of version texts,
 * the size cap of the version body, and damaged manifests found on disk at opening. Faults must be
 * applied after the kit serves its content, because they replace its routes.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.AssetPackages;
using Vu.Tools.PackageBuilder;

namespace Vu.Qel.Main.Tests.AssetPackages;

[Collection(StaticStateCollection.Name)]
public sealed class ManifestFaultTests
{
    /// <summary>
    /// The path is tied to version 2, the version that the fault test updates to; its signature is
    /// served at the same path plus ".sig".
    /// </summary>
    private const string ManifestPath = "/res/DefaultPackage/DefaultPackage_2.manifest";

    /// <summary>What a fault test serves in place of version 2's manifest, given the kit after version 2 was built.</summary>
    public delegate void Fault(PackageKit kit);

    /// <summary>
    /// A later route for a path replaces the earlier one, so this overrides a single file and
    /// leaves the rest of the kit's content as built.
    /// </summary>
    private static void Serve(PackageKit kit, string path, byte[] body) =>
        kit.Server.Route(path, async c => await c.Response.Body.WriteAsync(body));

    /// <summary>
    /// Signs the altered manifest anew, so that it passes the signature check and the fault is
    /// caught by the check meant for it. Without a key the builder signs with the one this build
    /// accepts; passing another key makes the signature itself the fault.
    /// </summary>
    private static void ServeManifest(PackageKit kit, PackageManifest manifest, ECDsa? key = null)
    {
        var bytes = manifest.ToBytes();
        Serve(kit, ManifestPath, bytes);
        Serve(kit, ManifestPath + ".sig", Encoding.ASCII.GetBytes(PackageBuilder.Sign(bytes, key)));
    }

    /// <summary>
    /// Reads a fresh copy from disk on each call, so a case can alter it freely. System.Text.Json
    /// skips public fields unless IncludeFields is set.
    /// </summary>
    private static PackageManifest Version2(PackageKit kit) =>
        System.Text.Json.JsonSerializer.Deserialize<PackageManifest>(File.ReadAllBytes(Path.Combine(kit.ServerFolder("DefaultPackage"), "DefaultPackage_2.manifest")), new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;

    /// <summary>
    /// A row holds a label, the fault and a part of the expected error. Rows that alter a field
    /// sign the result again; the tampered and oversized ones leave the old signature, so the
    /// oversized body has to be refused for its size, one byte over 16777216, before its signature
    /// matters. The "not JSON" row signs its broken text to get as far as the parser.
    /// </summary>
    public static TheoryData<string, Fault, string> Faults => new()
    {
        { "a tampered byte", kit =>
            {
                var bytes = File.ReadAllBytes(Path.Combine(kit.ServerFolder("DefaultPackage"), "DefaultPackage_2.manifest"));
                // Flips one bit of the middle byte. The length stays the same and the served
                // signature is untouched, so the signature check has to notice it.
                bytes[bytes.Length / 2] ^= 0x20;
                Serve(kit, ManifestPath, bytes);
            }, "the manifest signature does not match this build's key" },
        { "another key", kit => { using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256); ServeManifest(kit, Version2(kit), other); },
            "the manifest signature does not match this build's key" },
        { "a signature that is not base64", kit => Serve(kit, ManifestPath + ".sig", "not base64!"u8.ToArray()), "the manifest signature is not base64" },
        { "another package", kit => { var m = Version2(kit); m.Package = "CodePackage"; ServeManifest(kit, m); },
            "the manifest is of package \"CodePackage\", not \"DefaultPackage\"" },
        { "another version", kit => { var m = Version2(kit); m.Version = "3"; ServeManifest(kit, m); },
            "the manifest is of version \"3\", not \"2\"" },
        { "a path as file name", kit => { var m = Version2(kit); m.Assets[0].File = "../" + m.Assets[0].File; ServeManifest(kit, m); },
            "is a path" },
        { "a file name that is not the hash", kit => { var m = Version2(kit); m.Assets[0].File = m.Assets[1].File; ServeManifest(kit, m); },
            "is not the SHA-256 plus an extension" },
        { "an unknown extension", kit => { var m = Version2(kit); m.Assets[0].File = m.Assets[0].Sha256 + ".exe"; ServeManifest(kit, m); },
            "is not the SHA-256 plus an extension" },
        { "a negative size", kit => { var m = Version2(kit); m.Assets[0].Size = -1; ServeManifest(kit, m); }, "the size is negative" },
        { "an address twice", kit => { var m = Version2(kit); m.Assets[1].Address = m.Assets[0].Address; ServeManifest(kit, m); }, "is listed twice" },
        { "not JSON", kit => { Serve(kit, ManifestPath, "{oops"u8.ToArray()); Serve(kit, ManifestPath + ".sig", Encoding.ASCII.GetBytes(PackageBuilder.Sign("{oops"u8.ToArray()))); },
            "the manifest is not valid JSON" },
        { "an oversized body", kit => Serve(kit, ManifestPath, new byte[PackageManifest.MaxBytes + 1]), "the cap is 16777216 bytes" },
        { "a missing signature", kit => kit.Server.Route(ManifestPath + ".sig", c => { c.Response.StatusCode = 404; return Task.CompletedTask; }), "404" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_refused_manifest_names_the_check_and_changes_nothing(string _, Fault fault, string cause)
    {
        using var kit = new PackageKit();
        // Two assets are needed because some faults copy the file name or the address from one
        // entry to the other.
        kit.BuildServer("DefaultPackage", "1", ("A.txt", "one"), ("B.txt", "bee"));
        kit.BuildServer("DefaultPackage", "2", ("A.txt", "two"), ("B.txt", "bee"));
        kit.Serve();
        var (package, _) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        Assert.Equal(EOperationStatus.Succeeded, kit.Wait(package.UpdatePackageManifestAsync("1", true)).Status);
        Assert.Equal("one", kit.WaitHandle(package.LoadAssetAsync<TextAsset>("A")).AssetObject!.Text);
        // Taken after version 1 is saved and A is loaded, so files written by those steps do not
        // count as changes. Paths are sorted because the order of GetFiles is not guaranteed; only
        // names are compared, not contents.
        var kept = Directory.GetFiles(kit.Sandbox, "*", SearchOption.AllDirectories).Order().ToArray();
        fault(kit);

        // Saving is asked for, so the unchanged file list below proves that the refusal comes
        // before anything is left on disk.
        var update = kit.Wait(package.UpdatePackageManifestAsync("2", true));
        Assert.Equal(EOperationStatus.Failed, update.Status);
        Assert.Contains(cause, update.Error);
        Assert.Equal("1", package.GetPackageVersion());
        Assert.Equal(kept, Directory.GetFiles(kit.Sandbox, "*", SearchOption.AllDirectories).Order());
        Assert.Equal("one", kit.WaitHandle(package.LoadAssetAsync<TextAsset>("A")).AssetObject!.Text);
    }

    /// <summary>
    /// The text of three spaces counts as empty because blanks are trimmed first, while the space
    /// inside "1 2" is a forbidden character. The 65 digits are one more than the limit.
    /// </summary>
    public static TheoryData<string, string> BadVersions => new()
    {
        { "1/../../x", "holds a character other than" },
        { "1 2", "holds a character other than" },
        { "   ", "the version text is empty" },
        { new string('9', 65), "longer than 64 characters" },
    };

    [Theory]
    [MemberData(nameof(BadVersions))]
    public void A_bad_version_text_fails_the_update_and_the_version_request(string version, string cause)
    {
        using var kit = new PackageKit();
        kit.Server.RouteText("/res/DefaultPackage/DefaultPackage.version", version);
        var (package, _) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        Assert.Contains(cause, kit.Wait(package.UpdatePackageManifestAsync(version)).Error);
        // The same text is refused as an argument and as a server's answer. Passing false also
        // leaves out the time query, so the raw target below matches in full.
        Assert.Contains(cause, kit.Wait(package.RequestPackageVersionAsync(false)).Error);
        Assert.Equal("/res/DefaultPackage/DefaultPackage.version", kit.Server.Seen.Last().RawTarget);
        // The version becomes part of a path, so a bad one must be refused before even the folder
        // for saved manifests is created.
        Assert.False(Directory.Exists(Path.Combine(kit.Sandbox, "ManifestFiles")));
    }

    /// <summary>
    /// A null means that the text is refused. The accented letter and the Arabic digit pass
    /// char.IsLetter and char.IsDigit, so a check built on those would wrongly let them through.
    /// </summary>
    public static TheoryData<string, string?> VersionTexts => new()
    {
        { " 1.0.2\r\n", "1.0.2" },
        { "a_B-9.z", "a_B-9.z" },
        { new string('7', 64), new string('7', 64) },
        { new string('7', 65), null },
        { "1.\u00e9", null },   // a letter outside ASCII
        { "1\u0663", null },    // a digit outside ASCII
        { "1%2F", null },
        { "1\\2", null },
    };

    [Theory]
    [MemberData(nameof(VersionTexts))]
    public void Version_texts_keep_to_ASCII_letters_digits_dot_underscore_and_dash_at_most_64(string text, string? expected)
    {
        Assert.Equal(expected, VersionText.Check(text, out var error));
        // Exactly one of result and error is null, so callers may test either of them.
        Assert.Equal(expected is null, error is not null);
    }

    [Fact]
    public void A_version_body_past_256_bytes_is_refused_and_blanks_around_a_sound_one_are_trimmed()
    {
        using var kit = new PackageKit();
        // 249 blanks, 5 characters and 2 line feeds make 256 bytes, exactly the cap, and trimming
        // leaves "1.2.3".
        kit.Server.RouteText("/res/DefaultPackage/DefaultPackage.version", new string(' ', 249) + "1.2.3" + new string('\n', 2));
        var (package, _) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        Assert.Equal("1.2.3", kit.Wait(package.RequestPackageVersionAsync()).PackageVersion);
        // 252 + 5 = 257 bytes is one too many. The cap holds for the body as received, so it is
        // refused although trimming would leave a sound version.
        kit.Server.RouteText("/res/DefaultPackage/DefaultPackage.version", new string(' ', 252) + "1.2.3");
        Assert.Contains("the cap is 256 bytes", kit.Wait(package.RequestPackageVersionAsync()).Error);
    }

    [Fact]
    public void At_opening_a_broken_saved_manifest_is_dropped_with_a_warning_and_a_broken_built_in_one_fails()
    {
        using var kit = new PackageKit();
        kit.BuildBuiltin("DefaultPackage", "1", ("A.txt", "shipped"));
        kit.BuildServer("DefaultPackage", "2", ("A.txt", "two"));
        kit.Serve();
        var (package, _) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        Assert.Equal(EOperationStatus.Succeeded, kit.Wait(package.UpdatePackageManifestAsync("2", true)).Status);

        var saved = Path.Combine(kit.Sandbox, "ManifestFiles", "DefaultPackage", "DefaultPackage_2.manifest");
        var bytes = File.ReadAllBytes(saved);
        // Changes one bit near the end and keeps the length, so the saved copy no longer fits its
        // signature.
        bytes[^3] ^= 1;
        File.WriteAllBytes(saved, bytes);
        AssetPackageManager.DestroyPackage("DefaultPackage");
        var (reopened, opening) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        // The opening still succeeds, because it falls back to the built-in version 1.
        Assert.Equal((EOperationStatus.Succeeded, "1"), (opening.Status, reopened.GetPackageVersion()));
        Assert.Contains(kit.Log.Messages(LogKind.Warning), m => m.Contains("The saved manifest of the package \"DefaultPackage\" is dropped") && m.Contains("signature"));
        // The bad file is deleted too, so it cannot trouble the next opening.
        Assert.False(File.Exists(saved));

        var builtin = Path.Combine(kit.BuiltinFolder("DefaultPackage"), "DefaultPackage_1.manifest");
        // A blank after a JSON string does not change its meaning, so the manifest still parses to
        // the same values. Only its bytes differ, which leaves the signature as the reason to
        // fail.
        File.WriteAllText(builtin, File.ReadAllText(builtin).Replace("\"1\"", "\"1\" "));
        // The saved manifest is gone by now, so host mode has nothing to put in place of the
        // built-in one and fails just as offline mode does.
        foreach (var options in new PackageModeOptions[] { kit.HostOptions("DefaultPackage"), new OfflineModeOptions() })
        {
            // A package whose opening failed still holds its name, so it is destroyed before the
            // next attempt.
            AssetPackageManager.DestroyPackage("DefaultPackage");
            var (broken, failed) = kit.Open("DefaultPackage", options);
            Assert.Equal(EOperationStatus.Failed, failed.Status);
            Assert.Equal("opening the package \"DefaultPackage\" failed: the built-in manifest is not sound: the manifest signature does not match this build's key", failed.Error);
            Assert.Equal("", broken.GetPackageVersion());
        }
    }
}

using System.Security.Cryptography;
using Vu.Tools.HotUpdateBuilder;

// The code build pipeline: builds the hot-update game (samples/Velmora unless --hot names assemblies), encrypts it,
// gathers the metadata images of the program assemblies it references, refuses references the program does not
// ship, and packs and signs the packages into the program's built-in folder and the server tree.
//   --program DIR        the desktop program's output folder (what it ships; the built-in packages go below it)
//   --hot FILE           a hot-update assembly, in load order (repeatable)
//   --views DIR          the launcher's view files (default: assets/DefaultPackage of the checkout)
//   --tree DIR           the server tree (default: ServerTree beside the program)
//   --sources DIR        keep the package source folders there (default: a temporary folder)
//   --app-version V      the shipped version (default 0.1); --res-version V the server's (default 0.1.1)
//   --target NAME        the build target of the version files (default Desktop)
//   --configuration C    the configuration the sample is built in (default Release)
//   --key FILE           the private key (PEM) that signs the manifests (default: the development key)
string? temporary = null;
try
{
    var options = BuilderOptions.Parse(args);
    var sources = options.SourcesFolder ?? (temporary = Directory.CreateTempSubdirectory("velmora-code-").FullName);
    var hot = options.HotAssemblies.Count > 0 ? options.HotAssemblies : [SampleBuild.Run(options.Configuration)];
    var images = hot.Select(AssemblyImage.Read).ToArray();
    var lists = CodeStage.Write(images, ShippedAssemblies.Of(options.ProgramFolder), sources);
    PackStage.WriteDefaultSources(sources, options.ViewsFolder ?? SampleBuild.DefaultViewsFolder());
    using var key = options.KeyFile is null ? null : ECDsa.Create();
    key?.ImportFromPem(File.ReadAllText(options.KeyFile!));
    PackStage.WriteBuiltIn(sources, options.ProgramFolder, options.AppVersion, key);
    PackStage.WriteServerTree(sources, options.Tree, options.BuildTarget, options.AppVersion, options.ResVersion, key);
    Console.WriteLine($"Hot-update assemblies: {string.Join(", ", lists.HotUpdate)}; metadata images: {string.Join(", ", lists.AheadOfTime)}");
    Console.WriteLine($"Packages {options.AppVersion} built in, {options.ResVersion} on the server tree {options.Tree}");
    return 0;
}
catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or BadImageFormatException
                              or InvalidOperationException or UnauthorizedAccessException or CryptographicException)
{
    Console.Error.WriteLine("HotUpdateBuilder: " + e.Message);
    return 1;
}
finally
{
    if (temporary is not null) Directory.Delete(temporary, recursive: true);
}

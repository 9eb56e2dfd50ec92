using Vu.Tools.HotUpdateBuilder;

// The code build pipeline.
//   --program DIR     the desktop program's output folder (what it ships)
//   --sources DIR     where the package source folders are written (CodePackage, BuiltInPackage)
//   --hot FILE        a hot-update assembly, in load order (repeatable); without any, samples/Velmora is built
//   --configuration C the configuration the sample is built in (default Release)
try
{
    var options = BuilderOptions.Parse(args);
    var hot = options.HotAssemblies.Count > 0 ? options.HotAssemblies : [SampleBuild.Run(options.Configuration)];
    var images = hot.Select(AssemblyImage.Read).ToArray();
    var lists = CodeStage.Write(images, ShippedAssemblies.Of(options.ProgramFolder), options.SourcesFolder);
    Console.WriteLine($"Hot-update assemblies: {string.Join(", ", lists.HotUpdate)}; metadata images: {string.Join(", ", lists.AheadOfTime)}");
    return 0;
}
catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or BadImageFormatException
                              or InvalidOperationException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("HotUpdateBuilder: " + e.Message);
    return 1;
}

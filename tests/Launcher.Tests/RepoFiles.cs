namespace Vu.Qel.Main.Tests;

/// <summary>Files of the repository the tests read (view assets, configuration templates), found above the test program.</summary>
internal static class RepoFiles
{
    public static string Find(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, relative);
            if (File.Exists(file)) return file;
        }
        throw new FileNotFoundException($"{relative} not found above the test program.");
    }
}

using System.Diagnostics;

namespace Vu.Qel.Main.Tests;

/// <summary>
/// An LZMA coder independent of ours: Python's lzma module (liblzma) in the LZMA-alone format, run as a
/// child process on files.
/// </summary>
internal static class PythonLzma
{
    /// <summary>Decodes an LZMA-alone file with Python and returns the bytes.</summary>
    public static byte[] Decode(string lzmaFile, string outputFile)
    {
        Run("import lzma,sys; open(sys.argv[2],'wb').write(lzma.decompress(open(sys.argv[1],'rb').read(), format=lzma.FORMAT_ALONE))",
            lzmaFile, outputFile);
        return File.ReadAllBytes(outputFile);
    }

    /// <summary>Encodes a file with Python in the LZMA-alone format (length -1, with an end marker).</summary>
    public static byte[] Encode(string inputFile, string lzmaFile)
    {
        Run("import lzma,sys; open(sys.argv[2],'wb').write(lzma.compress(open(sys.argv[1],'rb').read(), format=lzma.FORMAT_ALONE))",
            inputFile, lzmaFile);
        return File.ReadAllBytes(lzmaFile);
    }

    private static void Run(string script, params string[] args)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        foreach (var arg in args) start.ArgumentList.Add(arg);

        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("python3 is needed to check LZMA files against an independent decoder.", e);
        }
        using (process)
        {
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException("python3 failed: " + errors);
        }
    }
}

namespace Vu.Qel.Main;

/// <summary>Folder, file and stream helpers for the game.</summary>
public static class FileUtil
{
    private const int TransferChunkSize = 1024;

    /// <summary>Returns true when the folder exists; otherwise creates it (with missing parents) and returns false.</summary>
    public static bool CheckAndCreateFolder(string path)
    {
        if (Directory.Exists(path)) return true;
        Directory.CreateDirectory(path);
        return false;
    }

    /// <summary>Deletes the file at <paramref name="path"/>; false when there is none.</summary>
    public static bool DeleteFile(string path)
    {
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>
    /// Empties a folder, creating it when missing: deletes every file in it (read-only ones too) and every
    /// subfolder with its content. The folder itself stays.
    /// </summary>
    public static void ClearFolder(string path)
    {
        var folder = new DirectoryInfo(path);
        if (!folder.Exists)
        {
            folder.Create();
            return;
        }

        foreach (var file in folder.GetFiles())
        {
            if ((file.Attributes & FileAttributes.ReadOnly) != 0) file.Attributes = FileAttributes.Normal;
            file.Delete();
        }
        foreach (var sub in folder.GetDirectories()) sub.Delete(recursive: true);
    }

    /// <summary>
    /// Deletes the folder with all its content when it exists and is empty, or when <paramref name="recursive"/>
    /// is true, and returns true; otherwise returns false and changes nothing.
    /// </summary>
    public static bool DeleteFolder(string path, bool recursive)
    {
        if (!Directory.Exists(path)) return false;
        if (!recursive && Directory.EnumerateFileSystemEntries(path).Any()) return false;
        Directory.Delete(path, recursive: true);
        return true;
    }

    /// <summary>
    /// Moves a file. False when the source is missing, or when the destination exists and
    /// <paramref name="forceOverwrite"/> is false; otherwise moves (replacing the destination) and returns true.
    /// </summary>
    public static bool MoveFile(string sourceFileName, string destFileName, bool forceOverwrite)
    {
        if (!File.Exists(sourceFileName)) return false;
        if (File.Exists(destFileName) && !forceOverwrite) return false;
        // One replacing move: deleting the destination first would lose it if the move then failed.
        File.Move(sourceFileName, destFileName, overwrite: forceOverwrite);
        return true;
    }

    /// <summary>Copies a file, replacing an existing destination; false when the source is missing.</summary>
    public static bool CopyFile(string sourceFileName, string destFileName)
    {
        if (!File.Exists(sourceFileName)) return false;
        File.Copy(sourceFileName, destFileName, overwrite: true);
        return true;
    }

    /// <summary>
    /// Copies the files of a folder into another (created when missing), replacing existing files only when
    /// <paramref name="overwrite"/> is true, and with <paramref name="copySubDirs"/> every subfolder the same way.
    /// Does nothing when the source folder does not exist.
    /// </summary>
    public static void CopyDirectory(string sourceDirName, string destDirName, bool copySubDirs, bool overwrite)
    {
        var source = new DirectoryInfo(sourceDirName);
        if (!source.Exists) return;

        // Listed before the destination is created, so copying a folder into its own subfolder ends.
        var files = source.GetFiles();
        var subfolders = copySubDirs ? source.GetDirectories() : [];
        Directory.CreateDirectory(destDirName);

        foreach (var file in files)
        {
            var target = Path.Combine(destDirName, file.Name);
            if (!overwrite && File.Exists(target)) continue;
            file.CopyTo(target, overwrite: true);
        }
        foreach (var sub in subfolders)
            CopyDirectory(sub.FullName, Path.Combine(destDirName, sub.Name), copySubDirs, overwrite);
    }

    /// <summary>
    /// Creates or truncates the file and copies the stream into it from its current position to its end.
    /// The file is closed; the stream is not.
    /// </summary>
    public static void WriteStreamToFile(string path, Stream stream)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        TransferStream(stream, file);
    }

    /// <summary>Copies from the input's current position to its end, 1024 bytes at a time.</summary>
    public static void TransferStream(Stream inputStream, Stream outputStream)
    {
        var buffer = new byte[TransferChunkSize];
        int read;
        while ((read = inputStream.Read(buffer, 0, buffer.Length)) > 0)
            outputStream.Write(buffer, 0, read);
    }

    /// <summary>The bytes of the stream from its current position to its end.</summary>
    public static byte[] StreamToByteArray(Stream stream)
    {
        if (!stream.CanSeek)
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }

        var remaining = Math.Max(0, stream.Length - stream.Position);
        var bytes = new byte[remaining];
        // One Read may return fewer bytes than asked for; a stream shorter than its length fails here.
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// The file URL of a path: unchanged when it already begins with "file://" (any letter case),
    /// "file://" + path for a path beginning with "/", otherwise "file:///" + path.
    /// </summary>
    public static string GetFileUrl(string path)
    {
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) return path;
        if (path.StartsWith('/')) return "file://" + path;
        return "file:///" + path;
    }
}

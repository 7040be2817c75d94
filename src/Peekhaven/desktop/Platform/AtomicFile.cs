namespace Peekhaven.Desktop.Platform;

/// <summary>
/// Whole-file writes that a crash cannot tear: the bytes go to a temporary file, are flushed to disk and
/// renamed over the target, so the target is always either the old or the new content.
/// </summary>
public static class AtomicFile
{
    public const string PreviousSuffix = ".prev";

    public static void Write(string path, byte[] bytes, bool keepPrevious)
    {
        if (keepPrevious && File.Exists(path))
        {
            WriteReplacing(path + PreviousSuffix, File.ReadAllBytes(path));
        }

        WriteReplacing(path, bytes);
    }

    /// <summary>The file's bytes, or null when it does not exist.</summary>
    public static byte[]? ReadOrNull(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    private static void WriteReplacing(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }
}

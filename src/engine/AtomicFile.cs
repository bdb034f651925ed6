namespace Engine;

/// <summary>Writes a file so that a crash leaves either the old or the new content, never a torn one.</summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + TempSuffix;
        using (var fs = CreateExclusive(tmp))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        // The backup is replaced by a rename too: a copy over it in place is torn by a kill half-way.
        if (backupPath != null && File.Exists(path))
        {
            var backupTmp = backupPath + TempSuffix;
            using (var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var fs = CreateExclusive(backupTmp))
            {
                source.CopyTo(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(backupTmp, backupPath, overwrite: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    // Whatever lies at the temporary name goes first (a link is removed, never followed), and the new file is made
    // exclusively: a link planted in between fails the write instead of redirecting it.
    static FileStream CreateExclusive(string tmp)
    {
        if (File.Exists(tmp) || new FileInfo(tmp).LinkTarget != null) File.Delete(tmp);
        return new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    public static void WriteAllText(string path, string text, string? backupPath = null) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), backupPath);

    /// <summary>Removes what a write cut short left beside the file (its finished content is the file or its
    /// backup); true when there was something.</summary>
    public static bool RemoveLeftovers(string path)
    {
        var tmp = path + TempSuffix;
        if (!File.Exists(tmp)) return false;
        File.Delete(tmp);
        return true;
    }
}

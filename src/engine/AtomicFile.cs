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
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        // The backup is replaced by a rename too: a copy over it in place is torn by a kill half-way.
        if (backupPath != null && File.Exists(path))
        {
            var backupTmp = backupPath + TempSuffix;
            File.Copy(path, backupTmp, overwrite: true);
            using (var fs = new FileStream(backupTmp, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                fs.Flush(flushToDisk: true);
            File.Move(backupTmp, backupPath, overwrite: true);
        }
        File.Move(tmp, path, overwrite: true);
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

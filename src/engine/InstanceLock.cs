namespace Engine;

/// <summary>
/// One running copy per data folder: an exclusive lock on a file in it, held for the life of the process and
/// dropped by the system when the process ends, however it ends.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";
    readonly FileStream? stream;

    InstanceLock(FileStream? stream) => this.stream = stream;

    /// <summary>The lock, or null when another process holds it. A folder that cannot be written cannot be locked
    /// either; then there is no save to guard, and the run goes on unlocked.</summary>
    public static InstanceLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            return new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path) && HeldByAnother(path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be locked ({e.Message}); a second copy of the game would not be stopped");
            return new InstanceLock(null);
        }
    }

    // A lock that is held fails again on a plain read-only open of the same kind.
    static bool HeldByAnother(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => stream?.Dispose();
}

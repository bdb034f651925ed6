namespace Engine;

/// <summary>Where the app keeps its files.</summary>
public static class AppPaths
{
    static string? persistentOverride;

    /// <summary>The app's folder name under the user's data folder; the app sets it.</summary>
    public static string AppName { get; set; } = "engine-app";

    static string? toldUncreatable;

    /// <summary>$XDG_DATA_HOME/AppName, else ~/.local/share/AppName; created on first use. A folder that cannot be
    /// created (a read-only data home) is still the answer: reads find nothing there and writes fail where they
    /// are made, so the app runs without its files.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var dir = persistentOverride ?? DefaultPersistentDataPath();
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (toldUncreatable != dir)
                {
                    toldUncreatable = dir;
                    Log.Warning($"Data folder {dir} could not be created ({e.Message}); nothing can be saved");
                }
            }
            return dir;
        }
    }

    /// <summary>Points the persistent folder somewhere else (tests, portable runs); null restores the default.</summary>
    public static void SetPersistentDataPath(string? path) => persistentOverride = path;

    /// <summary>The folder the executable runs from; content/ sits beside it.</summary>
    public static string BaseDirectory => AppContext.BaseDirectory;

    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    static string DefaultPersistentDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, AppName);
    }
}

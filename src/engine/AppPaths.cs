namespace Engine;

/// <summary>Where the app keeps its files.</summary>
public static class AppPaths
{
    static string? persistentOverride;

    /// <summary>The app's folder name under the user's data folder; the app sets it.</summary>
    public static string AppName { get; set; } = "engine-app";

    /// <summary>$XDG_DATA_HOME/AppName, else ~/.local/share/AppName; created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var dir = persistentOverride ?? DefaultPersistentDataPath();
            Directory.CreateDirectory(dir);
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

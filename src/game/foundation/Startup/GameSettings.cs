using System.Text.Json;
using Engine;

namespace Game.Foundation.Startup;

/// <summary>
/// Keys of outside services: content/Config/settings.json beside the executable, each value overridable by
/// settings.json in the persistent data folder. The values are secrets of a kind: they are never logged.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    public string AttributionDevKey { get; private set; } = "";
    public string StoreAppId { get; private set; } = "";

    /// <summary>The game server's host and port; ws:// is used on loopback only, wss:// for any other host.</summary>
    public string GameServer { get; private set; } = "127.0.0.1:3000";

    /// <summary>The social network's graph host and the account the device signs in with; empty: no social network.</summary>
    public string SocialGraphHost { get; private set; } = "";
    public string SocialAccount { get; private set; } = "";

    static GameSettings? current;

    public static GameSettings Current => current ??= Load();

    public static string BuiltInPath => Path.Combine(AppPaths.ContentDirectory, "Config", FileName);
    public static string OverridePath => Path.Combine(AppPaths.PersistentDataPath, FileName);

    /// <summary>Reads the settings again on next use (a test starting clean).</summary>
    public static void Reset() => current = null;

    public static GameSettings Load()
    {
        var settings = new GameSettings();
        settings.ReadFile(BuiltInPath);
        settings.ReadFile(OverridePath);
        return settings;
    }

    void ReadFile(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Settings file {path} is not a JSON object; its values are ignored");
                return;
            }
            AttributionDevKey = Text(doc.RootElement, "attributionDevKey", path) ?? AttributionDevKey;
            StoreAppId = Text(doc.RootElement, "storeAppId", path) ?? StoreAppId;
            GameServer = Text(doc.RootElement, "gameServer", path) ?? GameServer;
            SocialGraphHost = Text(doc.RootElement, "socialGraphHost", path) ?? SocialGraphHost;
            SocialAccount = Text(doc.RootElement, "socialAccount", path) ?? SocialAccount;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The reason only: a parser message can quote the file's text, and that text holds the keys.
            Log.Warning($"Settings file {path} could not be read ({e.GetType().Name}); its values are ignored");
        }
    }

    static string? Text(JsonElement root, string name, string path)
    {
        if (!root.TryGetProperty(name, out var value)) return null;
        if (value.ValueKind == JsonValueKind.String) return value.GetString();
        Log.Warning($"Setting \"{name}\" in {path} is not a text; it is ignored");
        return null;
    }
}

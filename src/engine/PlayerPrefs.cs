/*
 * Holds preferences in a dictionary that is filled from disk on first use and written back only by
 * Save. Getters, setters and deletes go through Values, which loads the file if needed; changes
 * set the dirty flag, and Save skips the write without it. A file that is too large, malformed or
 * fails with an IO error is moved aside if possible, and the run starts empty. One lock covers the
 * dictionary, the flag and the file work, so a first read can wait on the disk.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Small typed values by key, kept in one JSON file in the persistent data folder.</summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    /// <summary>Far beyond any preferences; a larger file is set aside unread rather than held and rewritten whole.</summary>
    public const long MaxBytes = 1024 * 1024;
    /// <summary>
    /// Guards values and dirty. The Values getter takes no lock itself, so its callers must already
    /// hold this one.
    /// </summary>
    static readonly object Gate = new();
    /// <summary>
    /// Null means not loaded yet; an empty dictionary means loaded with nothing in it.
    /// </summary>
    static Dictionary<string, JsonNode?>? values;
    static bool dirty;

    static Dictionary<string, JsonNode?> Values
    {
        get
        {
            if (values != null) return values;
            // Assigned before the file is touched, so a missing or bad file is not tried again on
            // each access.
            values = new Dictionary<string, JsonNode?>();
            var path = FilePath;
            if (!File.Exists(path)) return values;
            try
            {
                long length = new FileInfo(path).Length;
                // Thrown before the text is read, and caught below so that the file is set aside
                // like a malformed one.
                if (length > MaxBytes) throw new InvalidDataException($"{length} bytes is far beyond any preferences");
                // A repeated key makes the file count as unreadable instead of letting one of the
                // values win silently.
                var options = new JsonDocumentOptions { AllowDuplicateProperties = false };
                if (JsonNode.Parse(File.ReadAllText(path), documentOptions: options) is not JsonObject obj)
                    throw new InvalidDataException("the top level is not a JSON object");
                // Cloned because a JsonNode can have only one parent, and these still belong to
                // obj.
                foreach (var kv in obj) values[kv.Key] = kv.Value?.DeepClone();
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidDataException)
            {
                // Drops entries copied before the failure, so a partial load is never used.
                values.Clear();
                var aside = $"{path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}";
                // A second failure within the same second gets the suffix -2, then -3.
                for (int n = 2; File.Exists(aside); n++) aside = $"{path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}-{n}";
                try
                {
                    // Kept, not overwritten by the next save.
                    File.Move(path, aside, overwrite: false);
                    Log.Warning($"Player preferences in {path} could not be read ({e.Message}); kept as {aside}, starting empty");
                }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Player preferences in {path} could not be read ({e.Message}) nor set aside ({e2.Message}); starting empty");
                }
            }
            return values;
        }
    }

    static string FilePath => Path.Combine(AppPaths.PersistentDataPath, FileName);

    /// <summary>
    /// A missing key, a JSON null, an object or array, or a value that does not read as an int
    /// gives defaultValue.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
            return Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out int i) ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
            return Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out double d) ? (float)d : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
            return Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    /// <summary>
    /// Widened to double to match the type GetFloat asks the node for.
    /// </summary>
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public static bool HasKey(string key)
    {
        lock (Gate) return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        // The |= marks a change only if the key existed, and keeps an earlier unsaved change
        // marked.
        lock (Gate) dirty |= Values.Remove(key);
    }

    public static void DeleteAll()
    {
        lock (Gate) { Values.Clear(); dirty = true; }
    }

    static void Set(string key, JsonNode node)
    {
        lock (Gate) { Values[key] = node; dirty = true; }
    }

    /// <summary>Writes the file if anything changed since the last save.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (!dirty || values == null) return;
            var obj = new JsonObject();
            // The copies go into obj so that the cached nodes stay without a parent; attaching
            // them directly would make the next Save throw.
            foreach (var kv in values) obj[kv.Key] = kv.Value?.DeepClone();
            try
            {
                AtomicFile.WriteAllText(FilePath, obj.ToJsonString());
                // Reached only after the write returns, so a failed one leaves the flag set.
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Kept in memory and tried again at the next save.
                Log.Warning($"Player preferences could not be written to {FilePath} ({e.Message})");
            }
        }
    }

    /// <summary>Drops the in-memory copy so the next read comes from disk (a restart, in tests).</summary>
    public static void Reload()
    {
        // Unsaved changes are lost here, so call Save first to keep them.
        lock (Gate) { values = null; dirty = false; }
    }
}

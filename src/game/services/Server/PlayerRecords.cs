using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Foundation.Config;
using Game.Foundation.Data;

namespace Game.Services.Server;

/// <summary>
/// The player's record as the game server sends and keeps it: the user info built from the local record, the
/// player info read from a reply, and the server's copy taken over field by field.
/// </summary>
public static class PlayerRecords
{
    /// <summary>Every key of a player-info reply; a reply that lacks one is dropped whole.</summary>
    public static readonly string[] PlayerInfoKeys =
    {
        "music_off", "sound_off", "current_area", "current_level", "max_level", "golds", "factory_unlock",
        "booster_unlock", "booster", "booster_active", "got_lucky", "free_ticket", "free_lucky", "double_credit",
        "free_wildcard", "free_fivecard", "free_undo", "replay_hardness", "had_buy_offer", "time_sync",
    };

    /// <summary>The user info: flags as 1 or 0, lists as texts joined by commas.</summary>
    public static JsonObject GetUserInfo(DataInfo d) => new()
    {
        ["MusicOff"] = Flag(d.MusicOff),
        ["SoundOff"] = Flag(d.SoundOff),
        ["currentArea"] = d.currentArea,
        ["CurrentLevel"] = d.CurrentLevel,
        ["MaxLevel"] = d.MaxLevel,
        ["Golds"] = d.Golds,
        ["factoryUnlock"] = FlagList(d.factoryUnlock),
        ["boosterUnlock"] = FlagList(d.boosterUnlock),
        ["booster"] = IntList(d.boosters),
        ["boosterActive"] = FlagList(d.boosterActive),
        ["GotLuck"] = FlagList(d.GotLucky),
        ["freeTicket"] = d.FreeTicket,
        ["freeLucky"] = d.FreeSuperLucky,
        ["DoubleCredit"] = d.DoubleCredit,
        ["FreeWildCard"] = d.FreeWildCard,
        ["FreeFiveCard"] = d.FreeFiveCard,
        ["FreeUndo"] = d.FreeUndo,
        ["replayHardness"] = IntList(d.replayHardness),
        ["HadBuyOffer"] = Flag(d.HadBuyOffer),
        ["TimeOfSync"] = d.TimeOfSync ?? "",
    };

    /// <summary>Whether two records carry the same synced values, the sync stamp aside.</summary>
    public static bool SameRecord(DataInfo a, DataInfo b)
    {
        var x = GetUserInfo(a);
        var y = GetUserInfo(b);
        x.Remove("TimeOfSync");
        y.Remove("TimeOfSync");
        return x.ToJsonString() == y.ToJsonString();
    }

    static int Flag(bool b) => b ? 1 : 0;

    static string FlagList(bool[]? flags) => flags == null ? "" : string.Join(",", flags.Select(f => f ? "1" : "0"));

    static string IntList(int[]? values) =>
        values == null ? "" : string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The server's copy as a new record (constructor values elsewhere); null, with a log line, when the
    /// reply is not an object, lacks a key, or holds a value of the wrong kind.</summary>
    public static DataInfo? ParseDataInfo(JsonElement? reply)
    {
        if (reply is not { ValueKind: JsonValueKind.Object } o)
        {
            Log.Warning("Game server: the player info is not an object; it is dropped");
            return null;
        }
        var missing = PlayerInfoKeys.Where(k => !o.TryGetProperty(k, out _)).ToList();
        if (missing.Count > 0)
        {
            Log.Warning("Game server: the player info lacks " + string.Join(", ", missing) + "; it is dropped");
            return null;
        }
        try
        {
            return new DataInfo
            {
                MusicOff = Number(o, "music_off") == 1,
                SoundOff = Number(o, "sound_off") == 1,
                currentArea = Number(o, "current_area"),
                CurrentLevel = Number(o, "current_level"),
                MaxLevel = Number(o, "max_level"),
                Golds = Number(o, "golds"),
                factoryUnlock = Flags(o, "factory_unlock"),
                boosterUnlock = Flags(o, "booster_unlock"),
                boosters = Ints(o, "booster"),
                boosterActive = Flags(o, "booster_active"),
                GotLucky = Flags(o, "got_lucky"),
                FreeTicket = Number(o, "free_ticket"),
                FreeSuperLucky = Number(o, "free_lucky"),
                DoubleCredit = Number(o, "double_credit"),
                FreeWildCard = Number(o, "free_wildcard"),
                FreeFiveCard = Number(o, "free_fivecard"),
                FreeUndo = Number(o, "free_undo"),
                replayHardness = Ints(o, "replay_hardness"),
                HadBuyOffer = Number(o, "had_buy_offer") == 1,
                TimeOfSync = Text(o, "time_sync"),
            };
        }
        catch (FormatException e)
        {
            Log.Warning("Game server: the player info is malformed (" + e.Message + "); it is dropped");
            return null;
        }
    }

    // Whole numbers stay exact (no single-precision step); a fraction is truncated; a numeric text is accepted.
    static int Number(JsonElement o, string key)
    {
        var v = o.GetProperty(key);
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt64(out var whole)) return Clamp(whole);
            return Clamp((long)Math.Truncate(v.GetDouble()));
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!.Trim();
            if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return Clamp(n);
            if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
                return Clamp((long)Math.Truncate(d));
        }
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean() ? 1 : 0;
        throw new FormatException($"\"{key}\" is not a number");
    }

    static int Clamp(long n) => (int)Math.Clamp(n, int.MinValue, int.MaxValue);

    static string Text(JsonElement o, string key)
    {
        var v = o.GetProperty(key);
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString()!,
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.Null => "",
            _ => throw new FormatException($"\"{key}\" is not a text"),
        };
    }

    static string[] Entries(JsonElement o, string key)
    {
        var v = o.GetProperty(key);
        if (v.ValueKind == JsonValueKind.Array)
            return v.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText()).ToArray();
        var text = Text(o, key);
        return text.Length == 0 ? Array.Empty<string>() : text.Split(',');
    }

    static bool[] Flags(JsonElement o, string key) => Entries(o, key).Select(e => e == "1").ToArray();

    static int[] Ints(JsonElement o, string key) =>
        Entries(o, key).Select(e => int.TryParse(e.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0).ToArray();

    /// <summary>
    /// The local record with the server's synced fields taken over: every field the server does not sync stays
    /// as it is locally (first-run and tutorial flags, social name and friends among them); a value outside what
    /// the game can hold keeps the local one, with a log line; a list of another length than the local one is
    /// cut or padded to it, keeping its leading entries.
    /// </summary>
    public static DataInfo ApplyServerCopy(DataInfo local, DataInfo server, DataConfigManager.DataConfig config)
    {
        var d = DataInfoFile.Read(DataInfoFile.Write(local));
        int levels = config.totalLevel > 0 ? config.totalLevel : Constants.totalLevel_;
        int factories = config.totalFactory > 0 ? config.totalFactory : Constants.totalFactory_;
        d.MusicOff = server.MusicOff;
        d.SoundOff = server.SoundOff;
        d.currentArea = Checked("current_area", server.currentArea, 1, factories, local.currentArea);
        d.CurrentLevel = Checked("current_level", server.CurrentLevel, 1, levels, local.CurrentLevel);
        d.MaxLevel = Checked("max_level", server.MaxLevel, 0, levels, local.MaxLevel);
        d.Golds = Checked("golds", server.Golds, 0, int.MaxValue, local.Golds);
        d.FreeTicket = Checked("free_ticket", server.FreeTicket, 0, int.MaxValue, local.FreeTicket);
        d.FreeSuperLucky = Checked("free_lucky", server.FreeSuperLucky, 0, int.MaxValue, local.FreeSuperLucky);
        d.DoubleCredit = Checked("double_credit", server.DoubleCredit, 0, int.MaxValue, local.DoubleCredit);
        d.FreeWildCard = Checked("free_wildcard", server.FreeWildCard, 0, int.MaxValue, local.FreeWildCard);
        d.FreeFiveCard = Checked("free_fivecard", server.FreeFiveCard, 0, int.MaxValue, local.FreeFiveCard);
        d.FreeUndo = Checked("free_undo", server.FreeUndo, 0, int.MaxValue, local.FreeUndo);
        d.HadBuyOffer = server.HadBuyOffer;
        d.TimeOfSync = server.TimeOfSync;
        d.factoryUnlock = Fitted(server.factoryUnlock, local.factoryUnlock?.Length ?? factories);
        d.GotLucky = Fitted(server.GotLucky, local.GotLucky?.Length ?? factories);
        d.replayHardness = Fitted(server.replayHardness, local.replayHardness?.Length ?? levels);
        d.boosterUnlock = Fitted(server.boosterUnlock, Math.Max(3, local.boosterUnlock?.Length ?? 3));
        d.boosterActive = Fitted(server.boosterActive, Math.Max(3, local.boosterActive?.Length ?? 3));
        d.boosters = Fitted(server.boosters, Math.Max(3, local.boosters?.Length ?? 3));
        CheckedEntries("booster", d.boosters, 0, int.MaxValue, local.boosters);
        var (easiest, hardest) = DataManager.HardnessRange;
        CheckedEntries("replay_hardness", d.replayHardness, easiest, hardest, local.replayHardness);
        return d;
    }

    // An entry the game cannot hold keeps the local one; one line tells how many.
    static void CheckedEntries(string key, int[] values, int min, int max, int[]? local)
    {
        int bad = 0, first = -1;
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i] >= min && values[i] <= max) continue;
            if (bad++ == 0) first = i;
            values[i] = Math.Clamp(At(local, i), min, max);
        }
        if (bad > 0)
            Log.Warning($"Game server: \"{key}\" has {bad} entries outside {min} to {max} (the first at {first}); the local ones stay");
    }

    static int At(int[]? a, int i) => a != null && i < a.Length ? a[i] : 0;

    static int Checked(string key, int value, int min, int max, int local)
    {
        if (value >= min && value <= max) return value;
        Log.Warning($"Game server: \"{key}\" {value} is outside {min} to {max}; the local {local} stays");
        return local;
    }

    static T[] Fitted<T>(T[]? array, int length)
    {
        var result = new T[length];
        if (array != null) Array.Copy(array, result, Math.Min(array.Length, length));
        return result;
    }
}

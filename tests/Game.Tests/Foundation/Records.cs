/*
 * Supplies a richly filled player record for save tests, and reflection helpers that compare or
 * copy records field by field. The helpers go by field name, public or not, so they also work
 * between two different types that share member names. Arrays get special care, because they would
 * otherwise be compared and copied by reference.
 */
using System.Reflection;
using Game.Foundation.Data;

namespace Game.Tests.Foundation;

/// <summary>Player records for the save tests, and a member-by-member view of any record-shaped object.</summary>
static class Records
{
    /// <summary>Every member away from its new-record value, 190 levels, as after a long game.</summary>
    public static DataInfo Full(int today = 0)
    {
        // The values agree with each other: stars run 1, 2, 3 in turn for the 122 levels won and
        // are 0 from level 123, the current one. Hardness cycles from -4 to 4, so negative numbers
        // are stored too. The today argument fills the first and third schedule purchase.
        var d = new DataInfo
        {
            IAmNew = true, MusicOff = true, SoundOff = false, Session = 42, IsHadRating = true,
            currentArea = 7, CurrentLevel = 123, MaxLevel = 122, Golds = 987654, FreeSuperLucky = 3,
            DoubleCredit = 4, FreeWildCard = 5, FreeFiveCard = 6, FreeUndo = 7, FreeTicket = 8,
            levelStars = Enumerable.Range(0, 190).Select(i => i < 122 ? 1 + i % 3 : 0).ToArray(),
            Tutorials = Enumerable.Range(0, 20).Select(i => i % 3 != 0).ToArray(),
            factoryUnlock = Enumerable.Range(0, 12).Select(i => i < 7).ToArray(),
            timeBonusCoinBegin = 763000000, lastTimeSeconds = 4321, hourlyBonusBegin = 763000123,
            lastDailyBonusDate = 20240314, lastWinLevelDate = 20240315, noWinToday = 2,
            boosterUnlock = new[] { true, true, false }, boosters = new[] { 9, 0, 11 },
            boosterActive = new[] { false, true, false }, IsHadUseClearCard = true,
            lastDailyBoosterAds = new[] { 20240301, 0, 20240315 },
            GotLucky = Enumerable.Range(0, 12).Select(i => i is 1 or 4).ToArray(),
            CollectNow = true, timeHarvestBegin = 763000456,
            replayHardness = Enumerable.Range(0, 190).Select(i => i % 9 - 4).ToArray(),
            FacebookName = "Zoë Ünïcode 🂡", FriendList = "[\"1\",\"2\"]", TimeOfSync = "763000789",
            HadBuyOffer = true, HadBuyStarter = true, HadBuyAstounding = false, HadBuyAmazing = true, HadBuyAwesome = false,
            HadBuySchedulePopup = new[] { today, 0, today },
        };
        return d;
    }

    /// <summary>All instance fields by name; auto-properties show under their backing-field names, as in the file.</summary>
    public static Dictionary<string, object?> Members(object record) =>
        record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .ToDictionary(f => f.Name, f => f.GetValue(record));

    public static void AssertSameMembers(object expected, object actual)
    {
        var e = Members(expected);
        var a = Members(actual);
        // Names are compared first, so a member found on one side alone fails here and the lookup
        // by name below cannot miss.
        Assert.Equal(e.Keys.Order(), a.Keys.Order());
        // Equals settles nulls and plain values; arrays are equal to it just when they are the
        // same instance, so they go on to DeepEqual.
        foreach (var (name, value) in e) Assert.True(Equals(value, a[name]) || DeepEqual(value, a[name]), $"member {name} differs");
    }

    /// <summary>
    /// Elements are compared boxed, so order and element type count: an int 1 does not equal a long
    /// 1. An array against null is unequal.
    /// </summary>
    static bool DeepEqual(object? x, object? y) =>
        x is Array ax && y is Array ay && ax.Length == ay.Length && ax.Cast<object>().SequenceEqual(ay.Cast<object>());

    /// <summary>Copies the members of one record-shaped object onto another with the same member names.</summary>
    public static T CopyTo<T>(object source) where T : new()
    {
        var target = new T();
        var fields = typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).ToDictionary(f => f.Name);
        // A source member that the target type lacks throws, while extra target members keep their
        // values from new T(). Arrays are cloned so that changing one record leaves the other as
        // it was.
        foreach (var (name, value) in Members(source)) fields[name].SetValue(target, value is Array a ? a.Clone() : value);
        return target;
    }
}

using static Game.LevelPlay.Combo.ComboScript;

namespace Game.LevelPlay.Rules;

/// <summary>The combo track as numbers: the reward it fills up for, the one shown next and its dots.</summary>
public sealed class ComboTrack
{
    public comboReward Reward = comboReward.comboNone;
    public comboReward NextReward = comboReward.comboNone;
    public int DotIndex;
    public int TotalDot;
    public dotStatus[] statusList;

    public ComboTrack(int slots) => statusList = new dotStatus[slots];
}

/// <summary>A completed combo, as it is paid half a second later.</summary>
public readonly record struct ComboCompletion(bool IsDouble, int TotalDot);

/// <summary>The combo track's rules: dots, completion, rewards and the records undo restores.</summary>
public static class ComboRules
{
    /// <summary>Dots a combo needs for coins, a card, a wild card.</summary>
    public static readonly int[] numDots = [4, 5, 6];

    /// <summary>Width of the track's box for each reward, in the box's layout units.</summary>
    public static readonly float[] comboWidth = [460f, 530f, 600f];

    public static int DotsFor(comboReward reward) => reward is >= 0 and < comboReward.comboNone ? numDots[(int)reward] : 0;

    /// <summary>In play from the level set as the first one, and on every hard replay.</summary>
    public static bool IsEnabled(int level, int hardness, int minLevelCombo) => hardness > 0 || level >= minLevelCombo;

    /// <summary>Clubs, spades and cards without a suit are black; diamonds and hearts red.</summary>
    public static dotStatus DotOf(int suit) => suit < 2 ? dotStatus.dotBlack : dotStatus.dotRed;

    public static dotStatus DotOf(RaspberryColor berry) => berry == RaspberryColor.red ? dotStatus.dotRed : dotStatus.dotBlack;

    /// <summary>A drawn reward: coins or a card, and also a wild card once the wild-card step was shown.</summary>
    public static comboReward Draw(Func<int, int, int> range, bool wildDone) => (comboReward)range(0, wildDone ? 3 : 2);

    /// <summary>The level's first reward: coins up to level 3, drawn later.</summary>
    public static comboReward First(int level, Func<int, int, int> range, bool wildDone) =>
        level <= 3 ? comboReward.comboCoins : Draw(range, wildDone);

    /// <summary>The next reward becomes the current one; slots from the dot count on are emptied, the ones below
    /// are dots carried over from the last combo.</summary>
    public static void Advance(ComboTrack t)
    {
        t.Reward = t.NextReward;
        t.TotalDot = DotsFor(t.Reward);
        for (int i = Math.Max(0, t.DotIndex); i < t.statusList.Length; i++) t.statusList[i] = dotStatus.dotNone;
    }

    /// <summary>A dot in the next slot; beyond the slots only the count grows.</summary>
    public static void AddDot(ComboTrack t, dotStatus status)
    {
        if (t.DotIndex >= 0 && t.DotIndex < t.statusList.Length) t.statusList[t.DotIndex] = status;
        t.DotIndex += 1;
    }

    /// <summary>The slot a raspberry's berry flies to: the next one, or the combo's last when it is full.</summary>
    public static int BerrySlot(ComboTrack t) => t.DotIndex < t.TotalDot ? t.DotIndex : t.TotalDot - 1;

    public static bool IsComplete(ComboTrack t) => t.TotalDot > 0 && t.DotIndex >= t.TotalDot;

    /// <summary>Every dot of the combo has the colour of the first.</summary>
    public static bool OneColour(ComboTrack t)
    {
        for (int i = 1; i < t.TotalDot && i < t.statusList.Length; i++)
            if (t.statusList[i] != t.statusList[0]) return false;
        return true;
    }

    /// <summary>Takes a full combo off the track. Surplus dots (a berry that came after the last dot) move to the
    /// front with their own colours and start the next combo.</summary>
    public static ComboCompletion Complete(ComboTrack t)
    {
        var done = new ComboCompletion(OneColour(t), t.TotalDot);
        int surplus = t.DotIndex - t.TotalDot;
        for (int k = 0; k < surplus && t.TotalDot + k < t.statusList.Length; k++)
            t.statusList[k] = t.statusList[t.TotalDot + k];
        t.DotIndex = surplus;
        return done;
    }

    /// <summary>A draw empties the track; false when it held no dot.</summary>
    public static bool Reset(ComboTrack t)
    {
        if (t.DotIndex <= 0) return false;
        t.DotIndex = 0;
        Array.Fill(t.statusList, dotStatus.dotNone);
        return true;
    }

    /// <summary>The undo of a take removes its dot.</summary>
    public static bool RemoveDot(ComboTrack t)
    {
        if (t.DotIndex <= 0) return false;
        t.DotIndex -= 1;
        if (t.DotIndex < t.statusList.Length) t.statusList[t.DotIndex] = dotStatus.dotNone;
        return true;
    }

    public static Track_Combo Snapshot(ComboTrack t, bool isReset, bool isMainTrack) =>
        new(t.Reward, t.NextReward, t.statusList, t.DotIndex, t.TotalDot, isReset, isMainTrack);

    /// <summary>Puts the track back as a record found it; gives the star points the restored completion had paid
    /// (0 when the record is no completion). A record of a dormant track restores nothing.</summary>
    public static int Restore(ComboTrack t, Track_Combo r, int starPointCombo)
    {
        if (r.Reward == comboReward.comboNone) return 0;
        t.Reward = r.Reward;
        t.NextReward = r.NextReward;
        t.TotalDot = r.TotalDot;
        t.DotIndex = r.DotIndex;
        if (r.StatusList != null)
            for (int i = 0; i < t.statusList.Length && i < r.StatusList.Length; i++) t.statusList[i] = r.StatusList[i];
        return IsCompletionRecord(r) ? StarPoints(starPointCombo, r.TotalDot) : 0;
    }

    public static bool IsCompletionRecord(Track_Combo r) => r.IsMainTrack && !r.IsReset && r.DotIndex >= r.TotalDot;

    /// <summary>Star points of a completed combo: per dot, never doubled.</summary>
    public static int StarPoints(int starPointCombo, int totalDot) => starPointCombo * totalDot;

    public static int Coins(int comboCoinsReward, bool isDouble) => isDouble ? comboCoinsReward * 2 : comboCoinsReward;

    /// <summary>Where a reward card goes in the stock: among the cards still to be drawn, never after the last one
    /// while there are any; with an empty stock at the end.</summary>
    public static int RewardPlace(Func<int, int, int> range, int currentDeckPosition, int stockCount)
    {
        int from = currentDeckPosition + 1;
        return stockCount > from ? range(from, stockCount) : stockCount;
    }
}

using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Flight;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Tutorial;

namespace Game.LevelPlay.Combo;

/// <summary>
/// The combo track at the top of the level: one dot per card that leaves the board, black or red by suit; a full
/// track pays its reward (coins, a card or a wild card into the stock, twice for one colour) and star points. A draw
/// empties it, and every step leaves a record that undo walks back.
/// </summary>
public sealed class ComboScript : Behaviour
{
    public enum comboReward { comboCoins = 0, comboCard = 1, comboWildCard = 2, comboNone = 3 }
    public enum dotStatus { dotNone = 0, dotBlack = 1, dotRed = 2 }

    /// <summary>One undo record of the track; the status list is copied in.</summary>
    public readonly struct Track_Combo
    {
        public readonly bool IsMainTrack;
        public readonly bool IsReset;
        public readonly comboReward Reward;
        public readonly comboReward NextReward;
        public readonly dotStatus[]? StatusList;
        public readonly int DotIndex;
        public readonly int TotalDot;

        public Track_Combo(comboReward reward, comboReward nextReward, dotStatus[]? statusList, int dotIndex, int totalDot, bool isReset, bool isMainTrack)
        {
            Reward = reward;
            NextReward = nextReward;
            StatusList = statusList == null ? null : (dotStatus[])statusList.Clone();
            DotIndex = dotIndex;
            TotalDot = totalDot;
            IsReset = isReset;
            IsMainTrack = isMainTrack;
        }
    }

    public static readonly int[] numDots = ComboRules.numDots;
    public static readonly float[] comboWidth = ComboRules.comboWidth;
    public static readonly string[] comboSpritePaths =
        ["Textures/Playing/combo_coin", "Textures/Playing/combo_card", "Textures/Playing/combo_wildcard"];
    public static readonly string?[] dotColorPaths = [null, "Textures/Playing/combo_dot_black", "Textures/Playing/combo_dot_red"];

    // Scene objects.
    /// <summary>The whole track (box, dots and icons), hidden on a level without it.</summary>
    public GameObject? comboTrack;
    public Transform? comboBox;
    public SpriteRenderer? iconRewardCombo;
    public SpriteRenderer? iconRewardComboNext;
    public SpriteRenderer?[] comboDots = [];
    public SpriteRenderer?[] comboDotColors = [];
    public Transform? canvas;
    public Transform? iconGold;
    public Transform? iconStar;
    public GameObject? flyGold;
    public GameObject? flyStar;

    public readonly Sprite?[] comboSprite = new Sprite?[3];
    public readonly Sprite?[] dotColors = new Sprite?[3];

    public Vector3 curPos, nextPos;
    public bool isComboEnable;
    public readonly List<Track_Combo> last_Combos = [];

    /// <summary>The berry's flight to a dot of the track; gives its length. The raspberry card sets it.</summary>
    public static Func<card, SpriteRenderer?, float>? FlyRaspberry;

    ComboTrack track = new(0);
    bool setUp;

    public ComboTrack Track => track;
    public int TotalDot { get => track.TotalDot; set => track.TotalDot = value; }
    public int DotIndex { get => track.DotIndex; set => track.DotIndex = value; }
    public comboReward Reward { get => track.Reward; set => track.Reward = value; }
    public comboReward NextReward { get => track.NextReward; set => track.NextReward = value; }
    public dotStatus[] statusList => track.statusList;

    static deck? Deck => deck.this_deck;
    static int Range(int a, int b) => b <= a ? a : GameRandom.Range(a, b);
    static bool WildDone => deck.TutorialFlag((int)TutorialScript.TutorialStep.Wild);

    /// <summary>Decides whether the track plays on this level and makes it ready; runs once, before the deal.</summary>
    public void SetUp()
    {
        if (setUp) return;
        setUp = true;
        var data = DataManager.Data;
        int level = data.CurrentLevel;
        var h = data.replayHardness;
        int hardness = h != null && level - 1 >= 0 && level - 1 < h.Length ? h[level - 1] : 0;
        track = new ComboTrack(comboDotColors.Length);
        ClearTrackCombo();
        if (!ComboRules.IsEnabled(level, hardness, DataManager.dataConfig.minLevelCombo))
        {
            isComboEnable = false;
            (comboTrack ?? comboBox?.GameObject)?.SetActive(false);
            return;
        }
        isComboEnable = true;
        DotIndex = 0;
        for (int i = 0; i < 3; i++) comboSprite[i] = Assets.LoadSprite(comboSpritePaths[i], 1f);
        for (int i = 1; i < 3; i++) dotColors[i] = Assets.LoadSprite(dotColorPaths[i]!, 1f);
        if (iconRewardCombo != null) curPos = iconRewardCombo.Transform.LocalPosition;
        if (iconRewardComboNext != null) nextPos = iconRewardComboNext.Transform.LocalPosition;
        foreach (var c in comboDotColors) c?.GameObject.SetActive(false);
    }

    public void ClearTrackCombo() => last_Combos.Clear();

    public Sprite? GetSpriteOfReward(comboReward reward) => reward is >= 0 and < comboReward.comboNone ? comboSprite[(int)reward] : null;

    public comboReward RandomComboReward() => ComboRules.Draw(Range, WildDone);

    /// <summary>The shown next reward becomes the current one and a new next one is drawn.</summary>
    public void RandomReward()
    {
        SetUp();
        if (!isComboEnable) return;
        if (NextReward == comboReward.comboNone)
        {
            NextReward = ComboRules.First(DataManager.Data.CurrentLevel, Range, WildDone);
            if (iconRewardComboNext != null) iconRewardComboNext.Sprite = GetSpriteOfReward(NextReward);
        }
        ComboRules.Advance(track);
        AnimateBoxWidth(Reward);
        ShowDots();
        if (iconRewardCombo == null || iconRewardComboNext == null) return;
        var cur = iconRewardCombo;
        var next = iconRewardComboNext;
        cur.Enabled = false;
        cur.Sprite = next.Sprite;
        Tween.Kill(next.Transform);
        Tween.MoveLocal(next.Transform, curPos, 0.5f).SetOwner(next.Transform).OnComplete(() =>
        {
            cur.Enabled = true;
            next.Color = next.Color.WithAlpha(0f);
            NextReward = RandomComboReward();
            next.Sprite = GetSpriteOfReward(NextReward);
            next.Transform.LocalPosition = nextPos;
            Tween.Fade(next, 1f, 0.5f).SetOwner(next.Transform);
        });
    }

    void AnimateBoxWidth(comboReward reward)
    {
        if (comboBox == null || reward == comboReward.comboNone) return;
        var box = comboBox;
        float to = comboWidth[(int)reward];
        Tween.To(() => box.LocalScale.X, w => box.LocalScale = box.LocalScale with { X = w }, to, 1f).SetOwner(box);
    }

    /// <summary>Each slot of the current combo shown, with its dot's colour over it.</summary>
    void ShowDots()
    {
        for (int i = 0; i < comboDots.Length; i++) comboDots[i]?.GameObject.SetActive(i < TotalDot);
        for (int i = 0; i < comboDotColors.Length; i++) ShowDot(i);
    }

    void ShowDot(int i)
    {
        var image = i < comboDotColors.Length ? comboDotColors[i] : null;
        if (image == null) return;
        var status = statusList[i];
        image.GameObject.SetActive(status != dotStatus.dotNone);
        if (status != dotStatus.dotNone) image.Sprite = dotColors[(int)status];
    }

    /// <summary>One dot for a card that left the board, and the raspberry's second one.</summary>
    public void AddDotFromCard(card thecard)
    {
        if (!isComboEnable) return;
        AddDot(ComboRules.DotOf(thecard.my_suit));
        if (thecard.padlock_model_selected == PadlockModel.raspberry) FlyRaspberryToDot(thecard, ComboRules.DotOf(thecard.raspberryColor));
        else checkComboStatus();
    }

    public void AddDot(dotStatus status)
    {
        int i = DotIndex;
        ComboRules.AddDot(track, status);
        if (i >= 0 && i < statusList.Length) ShowDot(i);
    }

    public void FlyRaspberryToDot(card thecard, dotStatus status)
    {
        int slot = ComboRules.BerrySlot(track);
        var target = slot >= 0 && slot < comboDots.Length ? comboDots[slot] : null;
        float t = FlyRaspberry?.Invoke(thecard, target) ?? 0f;
        this.After(t, () => AfterFlyRaspberryToDot(status));
    }

    public void AfterFlyRaspberryToDot(dotStatus status)
    {
        AddDot(status);
        checkComboStatus();
    }

    /// <summary>A full track is recorded and taken off at once; its reward follows half a second later.</summary>
    public void checkComboStatus()
    {
        if (!ComboRules.IsComplete(track)) return;
        AddTrackCombo(false, true);
        var done = ComboRules.Complete(track);
        // Until the reward has pushed its record, an undo would keep the reward and lose the combo.
        if (Deck is { } d) d.combo_is_idle = false;
        this.After(0.5f, () => GetReward(done.IsDouble, done.TotalDot));
    }

    public void GetReward(bool isDouble) => GetReward(isDouble, TotalDot);

    /// <summary>Pays the current reward of a combo of totalDot dots.</summary>
    public void GetReward(bool isDouble, int totalDot)
    {
        var d = Deck;
        if (d == null) return;
        LevelSound.Play(LevelSound.Combo);
        int stars = ComboRules.StarPoints(DataManager.dataConfig.starPointCombo, totalDot);
        switch (Reward)
        {
            case comboReward.comboCoins:
                int coins = ComboRules.Coins(DataManager.dataConfig.comboCoinsReward, isDouble);
                d.PushMove(deck.last_move.take_card_from_combo);
                // The coins are paid with their record, so that undoing the reward takes them back.
                d.CalculateNewScore(coins);
                if (d.playScene != null) d.playScene.CreditCollect += coins;
                d.Update_undo_button(true);
                d.combo_is_idle = true;
                d.Check_how_many_card_remain_on_board();
                FlyStar(stars);
                this.After(0.5f, () => FlyCoins(coins));
                break;
            case comboReward.comboCard:
            case comboReward.comboWildCard:
                bool wild = Reward == comboReward.comboWildCard;
                d.combo_is_idle = false;
                FlyStar(stars);
                if (!isDouble) AddRewardCard(wild, true);
                else
                {
                    AddTrackCombo(false, true);
                    AddRewardCard(wild, false);
                    this.After(0.5f, () => AddRewardCard(wild, true));
                }
                break;
        }
        RandomReward();
    }

    void AddRewardCard(bool wild, bool isTheMainReward)
    {
        if (wild) AddWildCardFromComboToDeck(isTheMainReward);
        else AddCardFromComboToDeck(isTheMainReward);
    }

    public void AddCardFromComboToDeck(bool isTheMainReward) => Deck?.AddCardFromComboToDeck(isTheMainReward);

    public void AddWildCardFromComboToDeck(bool isTheMainReward) => Deck?.AddWildCardFromComboToDeck(isTheMainReward);

    public void FlyStar(int stars)
    {
        var d = Deck;
        d?.playScene?.AddStarPoint(stars);
        if (iconRewardCombo == null || iconStar == null || flyStar == null || canvas == null)
        {
            OnAfterFlight();
            return;
        }
        FlyingCoin.FlyStars(iconRewardCombo.Transform, iconStar, flyStar, canvas, stars, OnAfterFlight);
    }

    public void FlyCoins(int coins)
    {
        if (iconRewardCombo == null || iconGold == null || flyGold == null || canvas == null)
        {
            OnAfterFlyCoins();
            return;
        }
        FlyingCoin.FlyCoins(iconRewardCombo.Transform, iconGold, flyGold, canvas, coins, OnAfterFlyCoins);
    }

    public void OnAfterFlyCoins() => OnAfterFlight();

    // A landed flight frees the track, unless a reward card is still on its way into the stock.
    static void OnAfterFlight()
    {
        if (Deck is { } d && d.RewardCardsInFlight == 0) d.combo_is_idle = true;
    }

    /// <summary>A draw empties the track; true when it held dots (the draw then pushes a record to restore them).</summary>
    public bool ResetCombo()
    {
        if (!isComboEnable || DotIndex <= 0) return false;
        AddTrackCombo(true, true);
        ComboRules.Reset(track);
        ShowDots();
        return true;
    }

    /// <summary>The undo of a take takes its dot off.</summary>
    public void RemoveDot()
    {
        if (!isComboEnable || DotIndex <= 0) return;
        ComboRules.RemoveDot(track);
        if (DotIndex < statusList.Length) ShowDot(DotIndex);
    }

    public void AddTrackCombo(bool _isReset, bool isMainTrack) => last_Combos.Add(ComboRules.Snapshot(track, _isReset, isMainTrack));

    /// <summary>Restores the track from its newest record; a completion also gives back its star points.</summary>
    public void UndoLastCombo()
    {
        if (last_Combos.Count == 0) return;
        var r = last_Combos[^1];
        last_Combos.RemoveAt(last_Combos.Count - 1);
        if (r.Reward == comboReward.comboNone) return;
        int stars = ComboRules.Restore(track, r, DataManager.dataConfig.starPointCombo);
        if (stars != 0) Deck?.playScene?.AddStarPoint(-stars);
        updateCombo(r.IsReset);
    }

    /// <summary>The display after a restore: the dots, and unless the track was only emptied, the box and icons.</summary>
    public void updateCombo(bool isReset)
    {
        ShowDots();
        if (isReset) return;
        AnimateBoxWidth(Reward);
        if (iconRewardCombo == null || iconRewardComboNext == null) return;
        var cur = iconRewardCombo;
        var next = iconRewardComboNext;
        Tween.Kill(next.Transform);
        next.Sprite = cur.Sprite;
        next.Color = next.Color.WithAlpha(1f);
        next.Transform.LocalPosition = cur.Transform.LocalPosition;
        cur.Enabled = false;
        cur.Sprite = GetSpriteOfReward(Reward);
        var reward = Reward;
        Tween.MoveLocal(next.Transform, nextPos, 0.4f).SetOwner(next.Transform).OnComplete(() => OnAfterUndoReward(reward));
    }

    public void OnAfterUndoReward(comboReward reward)
    {
        if (iconRewardCombo == null) return;
        var cur = iconRewardCombo;
        if (reward != comboReward.comboCoins)
        {
            cur.Enabled = true;
            return;
        }
        cur.Color = cur.Color.WithAlpha(0f);
        cur.Transform.LocalPosition = curPos;
        cur.Enabled = true;
        Tween.Fade(cur, 1f, 0.5f).SetOwner(cur.Transform);
    }
}

/*
 * Runs one cell of the scrolling factory map. InitFactory does the main work: it numbers the level
 * buttons in child order, wires their taps, and then refreshes the player's marker, the factory
 * mark, the candy pile and the friends' markers from the player data. It can be called again to
 * place the same cell at another index, so each step replaces what an earlier call left. Later
 * calls such as ShowMarker and GetPosXFromLeft look buttons up by the levels given there, and taps
 * go to the menu found on MainObject.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Sound;
using Game.Metagame.Lucky;

namespace Game.Metagame.FactoryMap;

/// <summary>One factory cell of the strip: its run of level buttons, the lucky-wheel button, the player's and
/// friends' markers, the factory mark and the candy pile of a ready harvest.</summary>
public sealed class FactoryScript : Behaviour
{
    public const float FriendStep = 10f;

    public Image? marker;
    public Image? factoryMark;
    public RectTransform? container;
    public RectTransform? CandyContainer;
    public GameObject? spineFactory;
    /// <summary>
    /// The last level before this cell: its first button gets startLevel + 1.
    /// </summary>
    public int startLevel;
    public int MyIndex;
    public float MyScale = 1f;
    public float MyWidth;
    public GameObject? MainObject;
    /// <summary>
    /// The level of the button that follows the lucky button, or would follow it if there is none.
    /// </summary>
    public int LevelAfterLucky;
    public LuckyButtonScript? luckyButton;
    /// <summary>
    /// The mark's place at scale 1; ShowFactoryMark multiplies it by the cell's scale.
    /// </summary>
    public Vector3 OriginFactoryMarkPos;
    public int minLevel;
    public int maxLevel;
    bool recorded;

    protected override void Awake() => Record();

    /// <summary>
    /// Reads the mark's place just once. ShowFactoryMark later overwrites that position with a
    /// scaled one, and reading it again would apply the scale twice. InitFactory calls this as
    /// well, so it does not rely on Awake having run.
    /// </summary>
    void Record()
    {
        if (recorded) return;
        recorded = true;
        if (factoryMark != null) OriginFactoryMarkPos = factoryMark.Transform.LocalPosition;
    }

    /// <summary>
    /// The menu object may have been destroyed while the cell still refers to it; taps then do
    /// nothing.
    /// </summary>
    IFactoryMapMenu? Menu => MainObject.IsAlive() ? MainObject!.GetComponent<IFactoryMapMenu>() : null;

    /// <summary>
    /// Looks at direct children only, in child order, and that order is what gives the levels their
    /// sequence.
    /// </summary>
    IEnumerable<LevelButtonScript> Buttons()
    {
        if (container == null) yield break;
        foreach (var child in container.Transform.Children)
            if (child.GameObject.GetComponent<LevelButtonScript>() is { } b) yield return b;
    }

    /// <summary>Prepares the cell for a placement with the record of this moment.</summary>
    public void InitFactory(int index, float scale, float width, GameObject? mainObject)
    {
        Record();
        MainObject = mainObject;
        MyIndex = index;
        MyScale = scale;
        MyWidth = width;
        spineFactory?.GetComponent<SpineFactoryScript>()?.SetScale(scale);
        // Holds the last level handed out. With startLevel 10 and three buttons, a lucky button
        // and two more buttons, the levels are 11 to 13, LevelAfterLucky is 14, and 14 and 15
        // follow.
        int counter = startLevel;
        // Cleared so that a cell without a lucky button reports 0 from GetLuckyPosXFromLeft.
        luckyButton = null;
        if (container != null)
        {
            foreach (var child in container.Transform.Children)
            {
                var go = child.GameObject;
                if (go.GetComponent<LevelButtonScript>() is { } button)
                {
                    // A fresh variable per button, because the tap handlers capture it; capturing
                    // counter would give every button the final level.
                    int level = counter + 1;
                    button.SetScale(scale);
                    if (marker != null) marker.Transform.LocalScale = new Vector3(scale);
                    button.setLevelText(index, level);
                    var b = button.Button;
                    if (b != null)
                    {
                        // Without this, a cell placed again would also answer a tap with the area
                        // and level of its earlier placement.
                        b.OnClick.RemoveAllListeners();
                        int area = index + 1;
                        // The lock state is read now, after the level was set, so a level unlocked
                        // later needs another InitFactory before its tap starts play.
                        if (button.IsLock) b.OnClick.AddListener(() => OnLockLevelButtonClicked(area, level));
                        else b.OnClick.AddListener(() => OnLevelButtonClicked(area, level));
                    }
                    counter = level;
                }
                else if (go.GetComponent<LuckyButtonScript>() is { } lucky)
                {
                    LevelAfterLucky = counter + 1;
                    luckyButton = lucky;
                    lucky.SetScale(scale);
                    lucky.SetStick(index + 1);
                }
            }
        }
        foreach (var candy in GetCandyList()) candy.GetComponent<FloatCandyScript>()?.SetScale(MyScale);
        // Without level buttons maxLevel stays at startLevel, one below minLevel, so the cell
        // contains no level and its total is 0.
        minLevel = startLevel + 1;
        maxLevel = counter;
        UpdateAvatar();
        int current = DataManager.Data.CurrentLevel;
        if (current >= minLevel && current <= maxLevel) ShowMarker();
        else HideMarker();
        // The mark stands on a factory whose predecessor does not produce yet; the first factory
        // has no predecessor and never shows it.
        if (MyIndex == 0 || Produces(MyIndex - 1)) HideFactoryMark();
        else ShowFactoryMark();
        ShowCandyReadyToCollect();
        // Done last, since the copies take over the marker's scale and need the buttons' levels.
        ShowFriendListMarker();
    }

    // Whether factory i (0-based) produces; a factory beyond the record's list does not.
    static bool Produces(int i)
    {
        var unlock = DataManager.Data.factoryUnlock;
        return unlock != null && i >= 0 && i < unlock.Length && unlock[i];
    }

    public bool IsContainLevel(int level) => minLevel <= level && level <= maxLevel;
    public int GetMinLevel() => minLevel;
    public int GetMaxLevel() => maxLevel;
    public int GetTotalLevel() => maxLevel - minLevel + 1;

    /// <summary>The first level button of that level, in child order, or null.</summary>
    public Transform? GetLevelTransform(int level)
    {
        foreach (var b in Buttons())
            if (b.MyLevel == level) return b.Transform;
        return null;
    }

    // ---- The player's marker ----

    public void ShowMarker()
    {
        if (marker == null) return;
        var button = GetLevelTransform(DataManager.Data.CurrentLevel);
        if (button != null)
        {
            UpdateAvatar();
            var p = button.LocalPosition;
            // Only x and y follow the button; the marker keeps its own depth.
            marker.Transform.LocalPosition = new Vector3(p.X, p.Y, marker.Transform.LocalPosition.Z);
            marker.GameObject.SetActive(true);
        }
        else marker.GameObject.SetActive(false);
        // Runs whether the marker was shown or hidden, because the friends' offset depends on its
        // visibility.
        UpdateMarkerFriendPosition();
    }

    public void HideMarker()
    {
        marker?.GameObject.SetActive(false);
        UpdateMarkerFriendPosition();
    }

    public void UpdateAvatar() => marker?.GetComponent<MarkerScript>()?.updateAvatar(Assets.LoadSprite(MarkerScript.DefaultAvatar));

    // ---- The factory mark ----

    public void ShowFactoryMark()
    {
        if (factoryMark == null) return;
        factoryMark.Transform.LocalScale = new Vector3(MyScale);
        factoryMark.Transform.LocalPosition = OriginFactoryMarkPos * MyScale;
        factoryMark.GameObject.SetActive(true);
    }

    public void HideFactoryMark() => factoryMark?.GameObject.SetActive(false);

    public Image? GetFactoryMarkTrans() => factoryMark;

    // ---- Candies ----

    public List<Transform> GetCandyList() => CandyContainer?.Transform.Children.ToList() ?? new List<Transform>();

    /// <summary>The pile shows while this factory produces and a harvest is ready.</summary>
    public void ShowCandyReadyToCollect() =>
        CandyContainer?.GameObject.SetActive(Produces(MyIndex) && DataManager.Data.CollectNow);

    /// <summary>Flies every candy of the pile to the gold icon; the pile hides after the last.</summary>
    public void FlyingCandy(Transform iconGold)
    {
        // A hidden pile means there is nothing to collect, or that the last flight has already
        // ended.
        if (CandyContainer == null || !CandyContainer.GameObject.ActiveInHierarchy) return;
        // The flying copies are children of the container, so the icon's world position is
        // converted to its local space.
        var target3 = CandyContainer.Transform.InverseTransformPoint(iconGold.Position);
        var target = new Vector2(target3.X, target3.Y);
        var candies = GetCandyList();
        for (int i = 0; i < candies.Count; i++)
        {
            var candy = candies[i].GameObject;
            // A copy flies while the real candy waits hidden in its place, so nothing has to be
            // moved back for the next harvest.
            var ghost = EngineObject.Instantiate(candy, CandyContainer.Transform);
            ghost.Transform.LocalPosition = candy.Transform.LocalPosition;
            ghost.Transform.LocalScale = candy.Transform.LocalScale;
            candy.SetActive(false);
            var rt = RectTransform.Of(ghost);
            bool isLast = i == candies.Count - 1;
            // All candies fly together for 2 s; the shrink from 1.5 to 2 s makes each vanish just
            // as it arrives.
            new Sequence()
                .Append(UiTween.AnchorPos(rt, target, 2f).SetEase(Ease.InOutSine))
                .Join(Tween.RotateTo(ghost.Transform, new Vector3(0, 0, 45), 2f).SetEase(Ease.InOutSine))
                .Insert(1.5f, Tween.Scale(ghost.Transform, 0f, 0.5f))
                .AppendCallback(() => OnAfterFlyingCandy(ghost, candy, isLast))
                .SetOwner(GameObject);
        }
    }

    /// <summary>
    /// The candy is switched on again for the next harvest; the container, hidden after the last
    /// flight, is what keeps it out of sight.
    /// </summary>
    public void OnAfterFlyingCandy(GameObject ghost, GameObject candy, bool isTheLastOne)
    {
        EngineObject.Destroy(ghost);
        candy.SetActive(true);
        if (isTheLastOne) CandyContainer?.GameObject.SetActive(false);
    }

    // ---- Friends ----

    public void ShowFriendListMarker()
    {
        // Old copies go first, otherwise each refresh would add another set.
        ClearMarkerFriend();
        foreach (var friend in DataManager.ActiveFriendList.ToArray()) ShowFriendMarker(friend);
        UpdateMarkerFriendPosition();
    }

    public void ClearMarkerFriend()
    {
        foreach (var b in Buttons()) b.ClearMarkerFriend();
    }

    /// <summary>
    /// A friend whose level is not on this cell gets no marker here. The copy is handed to the
    /// level button, which clears and positions it from then on.
    /// </summary>
    public void ShowFriendMarker(FriendInfo friend)
    {
        if (marker == null) return;
        LevelButtonScript? button = null;
        foreach (var b in Buttons())
            if (b.MyLevel == friend.Level)
            {
                button = b;
                break;
            }
        if (button == null) return;
        var copy = EngineObject.Instantiate(marker.GameObject, marker.Transform.Parent);
        copy.Name = "friendMarker";
        copy.GetComponent<MarkerScript>()?.updateAvatar(friend.FriendId);
        var p = button.Transform.LocalPosition;
        copy.Transform.LocalPosition = new Vector3(p.X, p.Y, marker.Transform.LocalPosition.Z + 0.01f);
        copy.Transform.LocalScale = marker.Transform.LocalScale;
        copy.SetActive(true);
        button.AddMarkerFriend(copy);
        // The player's marker draws above the friends'.
        int at = marker.Transform.GetSiblingIndex();
        // With the marker at index 4, the copy goes to 4 and the marker to 5, so each further
        // friend also lands just below the player.
        copy.Transform.SetSiblingIndex(at);
        marker.Transform.SetSiblingIndex(at + 1);
    }

    public void UpdateMarkerFriendPosition()
    {
        int current = DataManager.Data.CurrentLevel;
        bool shown = marker != null && marker.GameObject.ActiveSelf;
        // Friends on the player's level step aside by FriendStep only while the player's marker is
        // visible; on other buttons the offset goes back to 0.
        foreach (var b in Buttons())
            b.UpdateMarkerFriendPosition(b.MyLevel == current && shown ? FriendStep : 0f);
    }

    // ---- Positions for centring ----

    /// <summary>The x of the last button of that level from the cell's left edge; 0 when none holds it.</summary>
    public float GetPosXFromLeft(int level)
    {
        LevelButtonScript? found = null;
        // Runs to the end on purpose of the last match, unlike GetLevelTransform, which returns
        // the first.
        foreach (var b in Buttons())
            if (b.MyLevel == level) found = b;
        if (found == null) return 0f;
        // Adds half the cell's width to an x counted from its middle: in a cell 800 wide, a button
        // at -150 lies 250 from the left edge.
        return RectTransform.Of(GameObject).Width / 2f + RectTransform.Of(found.GameObject).AnchoredPosition.X;
    }

    public float GetLuckyPosXFromLeft() =>
        luckyButton == null ? 0f : RectTransform.Of(GameObject).Width / 2f + RectTransform.Of(luckyButton.GameObject).AnchoredPosition.X;

    // ---- Taps ----

    public void OnLevelButtonClicked(int area, int level)
    {
        // Once play is being entered, further taps are dropped before any sound or menu call.
        if (DataManager.GoToPlaying) return;
        Breadcrumb.Log();
        SoundManager.instance.PlaySoundButton();
        Menu?.GoPlay(area, level);
    }

    public void OnLockLevelButtonClicked(int area, int level)
    {
        if (DataManager.GoToPlaying) return;
        Breadcrumb.Log();
        SoundManager.instance.PlaySoundButton();
        Menu?.ShowLockDialog(area, level);
    }

    /// <summary>
    /// The template's mark may already have been moved by scaling. Carrying over the recorded place
    /// and the flag keeps the clone's Record from taking that moved position as the unscaled one.
    /// </summary>
    protected override void OnCloned(Component template, CloneMap map)
    {
        var t = (FactoryScript)template;
        OriginFactoryMarkPos = t.OriginFactoryMarkPos;
        recorded = t.recorded;
    }
}

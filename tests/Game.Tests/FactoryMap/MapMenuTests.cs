/*
 * Drives the factory map and the pager as a player would: a record is prepared, the scene is
 * loaded, frames are run, then buttons are tapped and the dialogs, the record and the drawn boxes
 * are checked. OpenMap and OpenPager write the record before the scene loads, because the scene
 * acts on it while it opens. From there the tests reach the live menu through
 * MainMenuScript.this_main. Time has two sources: Host.RunFrames and Host.RunSeconds play the
 * animations, while Clock.Advance and SetLocal move the date and time that the harvest and the
 * daily popup go by.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Metagame.DailyPopup;
using Game.Metagame.FactoryMap;
using Game.Metagame.Harvest;
using Game.Metagame.Lucky;
using Game.Metagame.MainMenu;
using Game.Tests.Screen;

namespace Game.Tests.FactoryMap;

public sealed class MapMenuTests : GameFixture
{
    public MapMenuTests() : base(Start.Menu) { }

    /// <summary>
    /// Loads the map on a prepared record and returns its menu once the entry has played. With
    /// dailyDone the popup's date is set to today, so no daily popup stands in the way of the taps;
    /// tests of the popup pass false.
    /// </summary>
    MainMenuScript OpenMap(int level, int maxLevel, int area, int golds = 5000, bool dailyDone = true, Action? more = null)
    {
        Player(level: level, maxLevel: maxLevel, golds: golds);
        DataManager.Data.currentArea = area;
        if (dailyDone) DataManager.Data.lastDailyBonusDate = Epoch.CurrentDate;
        // Runs after the standard values and before the load, so a test can override any of them
        // and the scene still sees the change when it starts.
        more?.Invoke();
        SceneManager.LoadScene(FactoriesScene.Name);
        // The frames let the scene build itself and the 1.1 seconds let its entry finish. The
        // daily popup must not have paid by then: the popup tests read the coins after this point
        // and wait for them to rise.
        Host.RunFrames(3);
        Host.RunSeconds(1.1);
        return MainMenuScript.this_main!;
    }

    /// <summary>
    /// These three look up the current menu on each use instead of keeping it, so they stay right
    /// after a Reload or a second OpenMap has replaced the scene.
    /// </summary>
    static LoopHorizontalFactories Strip => MainMenuScript.this_main!.loopHorizontal!;
    static HarvestScript Harvest => MainMenuScript.this_main!.GetComponent<HarvestScript>()!;
    static LuckyScript Lucky => MainMenuScript.this_main!.GetComponent<LuckyScript>()!;

    /// <summary>
    /// Goes from the level to its factory cell on the strip and from there to the button. A level
    /// whose cell is not on the strip ends in a null reference, so open the map near the level that
    /// is to be tapped.
    /// </summary>
    static LevelButtonScript ButtonOf(int level) =>
        Strip.GetFactoryLevelOn(level)!.GetLevelTransform(level)!.GetComponent<LevelButtonScript>()!;

    // ---- Picks ----

    [Theory]
    [InlineData(150f, 1f), InlineData(450f, 1.5f), InlineData(900f, 2f), InlineData(10f, 1f), InlineData(5000f, 2f)]
    public void The_marker_flies_for_the_distance_over_300_within_1_and_2_seconds(float distance, float seconds)
    {
        // The time is distance / 300 held between 1 and 2: 450 gives 1.5, 10 gives 0.03 and is
        // raised to 1, 900 gives 3 and is cut to 2.
        Assert.Equal(seconds, MainMenuScript.FlightSeconds(Vector3.Zero, new Vector3(distance, 0, 0)), 3);
        var path = MainMenuScript.FlightPath(Vector3.Zero, new Vector3(distance, 0, 0));
        Assert.Equal(17, path.Length);
        // The last of the 17 points must be the target exactly, or the marker would stop beside
        // its level.
        Assert.Equal(new Vector3(distance, 0, 0), path[^1]);
    }

    [Fact]
    public void A_tap_on_the_current_level_opens_the_confirm_dialog_at_once()
    {
        // The highest open level is maxLevel + 1, so maxLevel 24 makes 25 the newest level, and
        // the marker already stands on it: no flight comes before the dialog.
        var main = OpenMap(level: 25, maxLevel: 24, area: 4);
        Tap(ButtonOf(25));
        Assert.True(main.modelConfirm!.IsShown);
        Assert.Equal("Level 25", main.confirm.headerText!.Text);
        Assert.Equal(1500, main.playCost);
        Assert.True(Strip.GetFactoryLevelOn(25)!.marker!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Another_level_moves_the_record_only_when_the_marker_lands()
    {
        var main = OpenMap(level: 25, maxLevel: 30, area: 4);
        Tap(ButtonOf(22));
        // A flight takes at least 1 second, so half a second is surely in mid-air. With the 1.7
        // seconds below it makes 2.2, past the longest flight of 2.
        Host.RunSeconds(0.5);
        Assert.Equal(25, DataManager.Data.CurrentLevel);
        Assert.False(main.modelConfirm!.IsShown);
        Host.RunSeconds(1.7);
        Assert.Equal(22, DataManager.Data.CurrentLevel);
        Assert.True(main.modelConfirm!.IsShown);
        // Index 3 is factory 4, the one that holds both levels; its cell has to own the marker
        // after the landing.
        Assert.False(Strip.factoryList[3]!.marker == null);
    }

    [Fact]
    public void Playing_pays_the_coins_and_loads_the_factory_s_area_without_a_play_start_event()
    {
        var main = OpenMap(level: 25, maxLevel: 24, area: 4);
        Tap(ButtonOf(25));
        Settle();
        Tap(Button(main.modelConfirm!, "yesButton"));
        // Loading takes a varying number of frames, so this runs until the scene is there, with
        // 300 as the limit; the next assert then reports the scene name if it never came.
        Host.RunUntil(() => SceneManager.ActiveSceneName == "area_4", 300);
        Assert.Equal("area_4", SceneManager.ActiveSceneName);
        // The cost of 1500 is taken from the 5000 that OpenMap gives by default.
        Assert.Equal(3500, DataManager.Data.Golds);
        Assert.Equal(new[] { "track_iap" }, Analytics.Names);
    }

    [Fact]
    public void The_coins_never_go_below_zero_when_they_shrink_while_the_dialog_is_open()
    {
        // 2000 coins cover the cost of 1500 when the dialog opens; the 500 set below no longer do.
        var main = OpenMap(level: 25, maxLevel: 24, area: 4, golds: 2000);
        Tap(ButtonOf(25));
        Settle();
        Assert.True(main.canPlay);
        // The booster shop takes coins and hands back: the dialog is refilled with what is left.
        DataManager.Data.Golds = 500;
        // MoveOut runs the callback when the dialog has left, and the callback brings it back with
        // canPlay worked out again. A canPlay kept from the first opening would let the tap below
        // take 1500 from 500.
        main.modelConfirm!.MoveOut(main.ShowConfirmAfterCloseBoosterShop);
        Settle();
        Assert.False(main.canPlay);
        Tap(Button(main.modelConfirm!, "yesButton"));
        Settle();
        Assert.Equal(500, DataManager.Data.Golds);
        // The text is compared letter by letter with what the menu writes, so its spelling here
        // has to match the menu's.
        Assert.Equal("Not enought coin", main.description!.Text);
        Assert.Equal(Game.Metagame.MainMenu.FactoriesScene.Name, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void The_booster_shop_hands_back_by_swapping_itself_for_the_confirm_dialog_at_once()
    {
        var main = OpenMap(level: 25, maxLevel: 24, area: 4);
        Tap(ButtonOf(25));
        Settle();
        Tap(Button(main.modelConfirm!, "boosterSlot2"));
        Settle();
        var shop = main.dialogBooster!;
        Assert.True(shop.IsShown);
        Tap(Button(shop, "okButton"));
        // Long enough for the swap to have brought the confirm dialog in, but short of Settle, so
        // the darkening is looked at while the change is still fresh.
        Host.RunSeconds(0.6);
        // A swap keeps the darkening: the confirm dialog comes in over it instead of after it faded away.
        Assert.True(main.modelConfirm!.model!.ActiveSelf);
        // The panel's alpha must already be at its full value. If the shop had faded its darkening
        // out first, the confirm dialog would still be fading in and the alpha would be lower.
        Assert.Equal(DialogAction.PanelAlpha, Game.Foundation.Dialog.DialogUi.OwnImage(main.modelConfirm.model)!.Color.A, 3);
        Settle();
        Assert.True(main.modelConfirm.IsShown);
        Assert.False(shop.IsShown);
    }

    [Theory]
    [InlineData(2, "Difficulty 2", "You start with 12 cards in your deck")]
    [InlineData(7, "Difficulty 4", "You start with 4 cards in your deck")]
    public void A_replayed_level_with_a_difficulty_shows_it_before_it_starts(int hardness, string text1, string text2)
    {
        // replayHardness is indexed by level - 1, so 24 is level 25. With maxLevel 40 the level
        // has been won before, which makes this a replay. A stored 7 is shown as difficulty 4, so
        // the text is not simply the stored number.
        var main = OpenMap(level: 25, maxLevel: 40, area: 4, more: () => DataManager.Data.replayHardness[24] = hardness);
        Tap(ButtonOf(25));
        Settle();
        Tap(Button(main.modelConfirm!, "yesButton"));
        Settle();
        Assert.True(main.modelReplay!.IsShown);
        Assert.Equal(text1, main.replayText1!.Text);
        Assert.Equal(text2, main.replayText2!.Text);
        // The yes button only led to the replay dialog; it is this second button that starts the
        // level.
        Tap(Button(main.modelReplay.dialog!, "replayButton"));
        Host.RunUntil(() => SceneManager.ActiveSceneName == "area_4", 300);
        Assert.Equal("area_4", SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData(7, 9, false, "Win 2 more levels to\nunlock this Factory!")]
    [InlineData(7, 8, false, "Win 1 more level to\nunlock this Factory!")]
    [InlineData(7, 7, true, "Win this level to\nunlock the next Factory!")]
    public void The_hint_without_boosters_counts_the_levels_left_in_the_factory(int maxLevel, int factoryMax, bool produces, string text)
    {
        // The first argument is the number of levels left: 9 - 7 = 2 takes the plural and 8 - 7 =
        // 1 the singular. At 0 with produces set, the text speaks of the next factory instead.
        Assert.Equal(text, MainMenuScript.WinMoreText(factoryMax - maxLevel, produces));
    }

    [Fact]
    public void The_opening_level_of_a_factory_starts_its_predecessor_producing_instead_of_the_confirm_dialog()
    {
        // Level 5 opens factory 2, and with maxLevel 4 it has just become reachable. Going there
        // is what sets factory 1, index 0, producing.
        var main = OpenMap(level: 4, maxLevel: 4, area: 1);
        Tap(ButtonOf(5));
        // Covers the flight of up to 2 seconds and the unlocking that follows it.
        Host.RunSeconds(4);
        Assert.False(main.modelConfirm!.IsShown);
        Assert.True(DataManager.Data.factoryUnlock[0]);
        Assert.True(DataManager.Data.CollectNow);
        // The first producer comes with a harvest that is ready at once, so the button is there
        // without an hour's wait.
        Assert.True(Harvest.harvestButton!.GameObject.ActiveSelf);
        Assert.Equal(5, DataManager.Data.CurrentLevel);
        Assert.False(main.isGoPlay);
        // The same level again opens the confirm dialog.
        main.HideTutorial(true);
        // Works only because the harvest tutorial was hidden just before: while it is up, taps do
        // not reach the levels. Factory 1 produces by now, so the same level takes the ordinary
        // way to the dialog.
        Tap(ButtonOf(5));
        Settle();
        Assert.True(main.modelConfirm!.IsShown);
    }

    /// <summary>Where a thing is drawn in this frame's drawing order: the last of its items (later ones cover it).</summary>
    static int DrawnAt(Func<DrawItem, bool> isIt)
    {
        // Gather collects the items as the renderer would draw them, so a higher index lies on
        // top. Nothing found gives -1, which makes a missing thing fail a "greater than the box"
        // check instead of passing it.
        var list = new DrawList();
        Renderer.Gather(list);
        return list.Items.FindLastIndex(i => isIt(i));
    }

    /// <summary>
    /// A draw item is matched to an object by place alone: depth against Z, and the transform's
    /// translation against X and Y, with small tolerances. Two things at the same spot both match,
    /// so add the kind or the text where that can happen.
    /// </summary>
    static bool IsOf(DrawItem item, GameObject go) => MathF.Abs(item.Depth - go.Transform.Position.Z) < 1e-3f
        && MathF.Abs(item.Transform.M31 - go.Transform.Position.X) < 1e-2f && MathF.Abs(item.Transform.M32 - go.Transform.Position.Y) < 1e-2f;

    [Fact]
    public void The_collect_tutorial_stands_over_the_harvest_dialog_with_its_own_title_and_lets_no_tap_reach_the_levels()
    {
        // The opening level of factory 2 makes factory 1 the first producer: the harvest tutorial starts.
        var main = OpenMap(level: 4, maxLevel: 4, area: 1, golds: 0);
        Tap(ButtonOf(5));
        Host.RunSeconds(4);
        Assert.True(main.confirm.tutorial!.ActiveSelf);
        // A tap on a level beneath the darkened screen starts no pick.
        Tap(ButtonOf(3));
        // Longer than the longest flight of 2 seconds, so a pick wrongly started by the tap would
        // have landed and changed the level by now.
        Host.RunSeconds(2.5);
        Assert.False(main.modelConfirm!.IsShown);
        Assert.Equal(5, DataManager.Data.CurrentLevel);
        Tap(Harvest.harvestButton!);
        Settle();
        Assert.True(Harvest.harvestDialog!.IsShown);
        var text2 = main.confirm.text2!;
        Assert.Equal("Tap to collect coins", text2.Text);
        Assert.True(text2.GameObject.ActiveInHierarchy);
        Assert.Equal("HARVEST", main.confirm.tutorialText!.Text);
        var box = Harvest.harvestDialog.dialog!;
        int boxAt = DrawnAt(i => i.Kind == DrawKind.Sprite && IsOf(i, box));
        // Without this, a box that was not found would count as -1 and the four comparisons below
        // would hold for anything that is drawn at all.
        Assert.True(boxAt >= 0);
        Assert.True(DrawnAt(i => i.Text == "Tap to collect coins") > boxAt, "the text is drawn under the harvest dialog");
        // The text alone could be found elsewhere on the screen, so the place of the tutorial's
        // own title is checked as well.
        Assert.True(DrawnAt(i => i.Text == "HARVEST" && IsOf(i, main.confirm.tutorialText.GameObject)) > boxAt, "the title is drawn under the harvest dialog");
        Assert.True(DrawnAt(i => IsOf(i, main.confirm.lightHole!)) > boxAt, "the highlight is drawn under the harvest dialog");
        Assert.True(DrawnAt(i => IsOf(i, main.confirm.hand!)) > boxAt, "the hand is drawn under the harvest dialog");
        // A tap outside the busy dialog neither closes it nor reaches a level.
        Tap(ButtonOf(3));
        Settle();
        // The harvest dialog normally closes on a tap outside it; during the tutorial it has to
        // stay, or the player would be left with a highlight on nothing.
        Assert.True(Harvest.harvestDialog.IsShown);
        Assert.Equal(5, DataManager.Data.CurrentLevel);
        Tap(Button(box, "collectButton"));
        Settle();
        Assert.False(main.confirm.tutorial.ActiveSelf);
        // One producer pays 2050, and the map was opened with 0 coins.
        Assert.Equal(2050, DataManager.Data.Golds);
        // The booster tutorial keeps its own title.
        PlayEntry.ShowTutorialBooster(main.confirm, 0);
        // The harvest tutorial put HARVEST into the same text object, so the booster tutorial has
        // to write its title anew each time it is shown.
        Assert.Equal("NEW BOOSTER!", main.confirm.tutorialText.Text);
    }

    [Fact]
    public void A_locked_level_shows_the_lock_dialog_but_not_during_a_flight()
    {
        // With maxLevel 56 the open levels end at 57, so 58 is the first locked one.
        var main = OpenMap(level: 50, maxLevel: 56, area: 5);
        Tap(ButtonOf(48));
        Tap(ButtonOf(58));
        Host.RunSeconds(0.3);
        // The marker is on its way from 50 to 48, and a tap on a locked level is dropped for that
        // time, not kept for later.
        Assert.False(main.modelOK!.IsShown);
        Host.RunSeconds(2.5);
        // The flight to 48 ended in its confirm dialog, which has to be closed before the strip
        // can be tapped again.
        Tap(Button(main.modelConfirm!, "noButton"));
        Settle();
        Tap(ButtonOf(58));
        Settle();
        Assert.True(main.modelOK!.IsShown);
        // The leading space is part of the dialog's title.
        Assert.Equal(" Level 58", main.dialogTitle!.Text);
    }

    // ---- On screen ----

    static DrawnBox Box(GameObject go) => DrawnBox.Of(go) ?? throw new InvalidOperationException(go.Name + " draws nothing");

    /// <summary>A widget's own rectangle, without what its children draw.</summary>
    static DrawnBox Face(RectTransform rt)
    {
        // Takes the smallest and largest coordinates of the four corners, so the result does not
        // depend on the order in which the corners are given.
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return new DrawnBox(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }

    /// <summary>
    /// Looks at height only, because the strip scrolls sideways: two things at one height will meet
    /// at some scroll position even if they are apart now. Edges that just touch count as apart.
    /// </summary>
    static bool ApartInHeight(DrawnBox a, DrawnBox b) => a.MinY >= b.MaxY || a.MaxY <= b.MinY;

    /// <summary>
    /// The list can hold empty places for factories whose cell is not built, and those are left out
    /// along with inactive cells.
    /// </summary>
    static IEnumerable<FactoryScript> PlacedCells => Strip.factoryList.Where(c => c != null && c.GameObject.ActiveInHierarchy)!;

    /// <summary>The faces of a factory's level buttons and lucky button.</summary>
    static IEnumerable<(string Name, DrawnBox Box)> ButtonFaces(FactoryScript cell) =>
        cell.container!.GetComponentsInChildren<LevelButtonScript>(true).Select(b => ("level " + b.MyLevel, Face(RectTransform.Of(b.GameObject))))
            .Concat(cell.container.GetComponentsInChildren<LuckyButtonScript>(true).Select(b => ("lucky", Face(RectTransform.Of(b.GameObject)))));

    [Fact]
    public void The_harvest_s_floating_texts_rise_clear_of_the_coin_counter_and_the_harvest_button()
    {
        var main = CollectWithThreeProducers(golds: 5000);
        var bar = main.coinText!.Transform.Parent!;
        // The counter's panel, icon and text are joined into one box that covers them all, so a
        // text that slips between them still counts as a hit.
        var counter = new[] { "coinPanel", "coinIcon", "coinText" }.Select(n => Box(bar.Find(n)!.GameObject)).Aggregate((a, b) => a.Union(b));
        int seen = 0;
        // Looks every 5 frames, 72 times in all. The button is measured anew each time, as it may
        // change while the harvest runs.
        for (int f = 0; f < 360; f += 5)
        {
            Host.RunFrames(5);
            var button = Box(Harvest.harvestButton!.GameObject);
            foreach (var t in Harvest.floatTextContainer!.Transform.Children)
            {
                // A floating text that draws nothing at this moment has no box and is passed over.
                if (DrawnBox.Of(t.GameObject) is not { } b) continue;
                seen++;
                Assert.False(b.Intersects(counter), $"a floating text at {b} covers the coin counter at {counter}");
                Assert.False(b.Intersects(button), $"a floating text at {b} covers the harvest button at {button}");
            }
        }
        // Shows that texts were really measured; without it the test would pass if none had
        // appeared.
        Assert.True(seen > 20);
    }

    [Fact]
    public void The_factory_marks_pass_clear_of_the_offer_s_gift_button_and_the_harvest_button()
    {
        Game.Foundation.Downloads.BundleCache.InstalledDirectory = Game.Foundation.Downloads.BundleCache.DefaultInstalledDirectory;
        // Factory 1 is set producing so that the harvest has its button on the screen to be
        // measured.
        OpenMap(level: 15, maxLevel: 14, area: 3, more: () => DataManager.Data.factoryUnlock[0] = true);
        // The gift button grows in.
        Host.RunSeconds(1.6);
        var gift = Box(Game.Services.Offers.PopupOfferScript.Instance.popupButton!.Root);
        var harvest = Box(Harvest.harvestButton!.GameObject);
        // Makes sure that factory 3's cell exists, so the loop below does not run over an empty
        // strip and prove nothing.
        Assert.NotNull(Strip.factoryList[2]);
        // The strip scrolls: a mark passes under whatever stands at its height.
        foreach (var cell in PlacedCells)
        {
            var mark = Face(cell.factoryMark!.RectTransform);
            Assert.True(ApartInHeight(mark, gift), $"factory {cell.MyIndex + 1}'s mark at {mark} passes under the gift button at {gift}");
            Assert.True(ApartInHeight(mark, harvest), $"factory {cell.MyIndex + 1}'s mark at {mark} passes under the harvest button at {harvest}");
        }
    }

    [Fact]
    public void The_edge_arrows_pass_clear_of_every_level_button()
    {
        OpenMap(level: 25, maxLevel: 24, area: 4);
        // The current level scrolled off to the left: the left arrow points back to it.
        for (int i = 0; i < 3 && !Strip.markerLeft!.ActiveSelf; i++) Swipe(-Engine.Screen.Width * 0.9f);
        // The loop above stops at the first swipe that brings the arrow up and gives up after
        // three; this catches the case where it never showed.
        Assert.True(Strip.markerLeft!.ActiveSelf);
        var arrow = Box(Strip.markerLeft);
        // Both arrows stand at the same height, so checking the left one against the buttons
        // settles it for the right one too.
        Assert.Equal(Strip.markerLeft.Transform.Position.Y, Strip.markerRight!.Transform.Position.Y, 2);
        foreach (var cell in PlacedCells)
            foreach (var (name, face) in ButtonFaces(cell))
                Assert.True(ApartInHeight(face, arrow), $"factory {cell.MyIndex + 1}'s {name} at {face} passes under the left arrow at {arrow}");
    }

    [Theory]
    [InlineData(0), InlineData(2), InlineData(4), InlineData(5), InlineData(11)]
    public void No_two_buttons_of_a_factory_overlap(int factory)
    {
        // Factory 5 has 21 levels, factories 6 to 12 have 20, each with a lucky button.
        int firstLevel = FactoryTemplates.startLevel[factory] + 1;
        // startLevel holds the level before a factory's first: 29 for index 4 gives level 30.
        // Setting maxLevel one below makes that level the newest open one, and the area number is
        // the index + 1.
        OpenMap(level: firstLevel, maxLevel: firstLevel - 1, area: factory + 1);
        var cell = Strip.GetFactoryScript(firstLevel)!;
        Assert.Equal(factory, cell.MyIndex);
        var faces = ButtonFaces(cell).ToList();
        // Starting j at i + 1 compares each pair once and no button with itself.
        for (int i = 0; i < faces.Count; i++)
            for (int j = i + 1; j < faces.Count; j++)
                Assert.False(faces[i].Box.Intersects(faces[j].Box), $"factory {cell.MyIndex + 1}: {faces[i].Name} at {faces[i].Box} overlaps {faces[j].Name} at {faces[j].Box}");
    }

    [Fact]
    public void The_confirm_dialog_s_free_ticket_count_follows_its_label()
    {
        var main = OpenMap(level: 25, maxLevel: 24, area: 4, more: () => DataManager.Data.FreeTicket = 4);
        Tap(ButtonOf(25));
        Settle();
        var label = Box(main.confirm.costTicket!.Transform.Find("ticket")!.GameObject);
        var count = Box(main.confirm.amountTicketText!.GameObject);
        // The closing bracket belongs to the count's own text, so the count must sit right behind
        // the label for the two to read as one.
        Assert.Equal("4)", main.confirm.amountTicketText.Text);
        Assert.False(label.Intersects(count), $"{label} and {count}");
        // A gap of 0 to 2 units: a negative one would mean overlap, a larger one a count that does
        // not follow the label's width.
        Assert.InRange(count.MinX - label.MaxX, 0f, 2f);
        Assert.Equal(label.MinY, count.MinY, 2);
    }

    // ---- The daily popup ----

    [Fact]
    public void The_daily_popup_pays_its_coins_and_tickets_once_a_day_and_counts_as_a_dialog()
    {
        var main = OpenMap(level: 25, maxLevel: 24, area: 4, golds: 1000, dailyDone: false);
        // An open popup counts as a shown dialog, and that is what keeps the strip from being
        // dragged under it. The count must be back at 0 afterwards, or the strip would stay
        // locked.
        Assert.Equal(1, DialogAction.NumDialogShown);
        Assert.False(Strip.Dragable);
        Assert.Equal("+3,000", main.dailyReward!.coinsText!.Text);
        Host.RunSeconds(6);
        // The 1000 coins from the start plus the 3000 shown on the popup.
        Assert.Equal(4000, DataManager.Data.Golds);
        Assert.Equal(2, DataManager.Data.FreeTicket);
        Assert.Equal(Epoch.CurrentDate, DataManager.Data.lastDailyBonusDate);
        Assert.Equal(0, DialogAction.NumDialogShown);
        Assert.True(Strip.Dragable);

        main.Reload();
        Host.RunSeconds(1.2);
        Host.RunSeconds(5);
        // Reload replaces the menu, so this_main is read again here; the variable main still
        // refers to the menu before it.
        Assert.Equal(0, MainMenuScript.this_main!.dailyReward!.Payouts);
        Assert.Equal(4000, DataManager.Data.Golds);
    }

    [Fact]
    public void The_daily_popup_pays_once_per_new_date_after_the_last_claimed_one_however_the_clock_moves()
    {
        // The player moves the clock a day on, back, and on again; only a date after the last paid one pays.
        var days = new[] { 1, 2, 1, 2, 3, 2, 3 };
        // Read against the days above: 1 and 2 pay, going back to 1 and again to 2 does not, 3
        // pays, and the second 2 and 3 do not. A test for "another date than the last" would pay
        // on each move of the clock.
        var paid = new List<bool>();
        MainMenuScript? map = null;
        foreach (var day in days)
        {
            SetLocal(new DateTime(2026, 5, day, 10, 0, 0));
            // Only the first round prepares a record. The later ones reload the scene, so that the
            // last paid date is carried over.
            if (map == null) map = OpenMap(level: 25, maxLevel: 24, area: 4, golds: 0, dailyDone: false);
            else
            {
                MainMenuScript.this_main!.Reload();
                Host.RunSeconds(1.2);
            }
            int before = DataManager.Data.Golds;
            Host.RunSeconds(6);
            paid.Add(DataManager.Data.Golds > before);
        }
        Assert.Equal(new[] { true, true, false, false, true, false, false }, paid);
        // The date is kept as a year, month and day number, so a later day is a larger number;
        // going back must not lower it.
        Assert.Equal(20260503, DataManager.Data.lastDailyBonusDate);
    }

    [Fact]
    public void Coins_paid_on_the_map_are_in_the_record_after_a_restart()
    {
        // The record has to come from storage first, so that the payment below is saved to the
        // same place that the second LoadNow reads.
        LoadNow();
        OpenMap(level: 25, maxLevel: 24, area: 4, golds: 100, dailyDone: false);
        Host.RunSeconds(6);
        Assert.Equal(3100, DataManager.Data.Golds);
        // Drops the record in memory, as a restart would; what the second load finds can only be
        // what was saved when the popup paid.
        DataManager.Reset();
        LoadNow();
        Assert.Equal(3100, DataManager.Data.Golds);
        Assert.Equal(2, DataManager.Data.FreeTicket);
    }

    [Fact]
    public void The_popup_pays_what_the_configuration_says_and_the_coins_with_the_tickets()
    {
        // Set before the map opens, because the popup fills in its texts while the scene starts.
        DataManager.dataConfig.dailyBonusCoin = 1234;
        DataManager.dataConfig.dailyBonusTicket = 5;
        var main = OpenMap(level: 25, maxLevel: 24, area: 4, golds: 0, dailyDone: false);
        Assert.Equal("+1,234", main.dailyReward!.coinsText!.Text);
        Assert.Equal("+5 free tickets", main.dailyReward.freeText!.Text);
        Assert.True(Host.RunUntil(() => DataManager.Data.FreeTicket == 5, 600));
        // Read in the very frame in which the tickets arrive, so coins that came later than the
        // tickets would fail here.
        Assert.Equal(1234, DataManager.Data.Golds);
    }

    // ---- Harvest ----

    [Fact]
    public void Three_producers_pay_2150_with_four_floating_texts_and_thirty_candies()
    {
        var main = OpenMap(level: 25, maxLevel: 24, area: 4, golds: 0, more: () =>
        {
            var u = DataManager.Data.factoryUnlock;
            u[0] = u[1] = u[2] = true;
            DataManager.Data.CollectNow = true;
        });
        Assert.Equal(2150, HarvestRules.Credit(DataManager.dataConfig, 3));
        Tap(Harvest.harvestButton!);
        Settle();
        Assert.True(Harvest.harvestDialog!.IsShown);
        Assert.Equal("2,150", Harvest.dialog_total!.Text);
        // Index 2 is the last of the three producers and index 3 the first factory that does not
        // produce, so the two icons show the border between them.
        Assert.Equal(new Color(0, 0, 0, 1), Harvest.dialog_icons[2].Color);
        Assert.Equal(Color.White, Harvest.dialog_icons[3].Color);
        Tap(Button(Harvest.harvestDialog.dialog!, "collectButton"));
        // The second tap comes right after the first and must not pay again: the total stays 2150
        // to the end of the test.
        Tap(Button(Harvest.harvestDialog.dialog!, "collectButton"));
        Host.RunSeconds(0.6);
        Assert.False(DataManager.Data.CollectNow);
        // The coins are in the record 0.6 seconds after the tap, while the candies are still
        // flying; the animation only shows what has already been paid.
        Assert.Equal(2150, DataManager.Data.Golds);
        int texts = Harvest.floatTextContainer!.Transform.ChildCount;
        Host.RunSeconds(1.5);
        // By now the four texts have all been spawned and none has been removed, so this moment
        // lies between the last spawn and the first removal.
        Assert.Equal(4, Harvest.floatTextContainer!.Transform.ChildCount);
        Assert.True(texts >= 1);
        Host.RunSeconds(2);
        Assert.Equal(2150, DataManager.Data.Golds);
        Host.RunSeconds(5);
        Assert.Equal(2150, DataManager.Data.Golds);
        // Claiming starts a new hour. Running frames has not moved the display off its full hour;
        // the timer tests below use Clock.Advance for that.
        Assert.Equal("60:00", Harvest.timerText!.Text);
    }

    /// <summary>Factories 1 to 3 producing and a harvest ready: the harvest button, then COLLECT.</summary>
    MainMenuScript CollectWithThreeProducers(int golds)
    {
        var main = OpenMap(level: 25, maxLevel: 24, area: 4, golds: golds, more: () =>
        {
            var u = DataManager.Data.factoryUnlock;
            u[0] = u[1] = u[2] = true;
            DataManager.Data.CollectNow = true;
        });
        // The dialog needs to settle before COLLECT can be tapped. The method returns right after
        // that tap, so the caller sees the payout from its beginning.
        Tap(Harvest.harvestButton!);
        Settle();
        Tap(Button(Harvest.harvestDialog!.dialog!, "collectButton"));
        return main;
    }

    [Fact]
    public void The_harvest_s_coins_are_in_the_record_as_soon_as_the_claim_is_made()
    {
        LoadNow();
        CollectWithThreeProducers(golds: 100);
        // The dialog is out and the candies are on their way: the game quits now.
        Host.RunSeconds(0.6);
        Assert.False(DataManager.Data.CollectNow);
        DataManager.Reset();
        LoadNow();
        // The claim has to save both halves together: coins without the cleared flag would let the
        // player collect again after a restart.
        Assert.Equal(100 + 2150, DataManager.Data.Golds);
        Assert.False(DataManager.Data.CollectNow);
    }

    /// <summary>
    /// Counting stops at the first factory that does not produce, so true, false, true gives 1. The
    /// result does not drop below 1: false, true also gives 1, which is why a harvest without a
    /// producer still pays 2050.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false, true }, 1)]
    [InlineData(new[] { true, true, true }, 3)]
    [InlineData(new[] { false, true }, 1)]
    public void Only_the_run_of_producers_from_factory_1_counts(bool[] unlock, int n) => Assert.Equal(n, HarvestRules.Producers(unlock));

    /// <summary>
    /// The argument is the index of the last producer, not the count: 4 means five producers and 30
    /// candies, 5 means six producers and 50.
    /// </summary>
    [Theory]
    [InlineData(4, 30, 0.1f)]
    [InlineData(5, 50, 0.05f)]
    public void Six_producers_stream_50_candies_and_fountain_faster(int maxIndex, int count, float period)
    {
        Assert.Equal(count, HarvestRules.StreamCount(maxIndex));
        Assert.Equal(period, HarvestRules.FountainPeriod(maxIndex));
    }

    [Fact]
    public void The_timer_counts_down_from_60_minutes_and_the_harvest_is_ready_when_it_runs_out()
    {
        OpenMap(level: 25, maxLevel: 24, area: 4, more: () =>
        {
            DataManager.Data.factoryUnlock[0] = true;
            DataManager.Data.timeHarvestBegin = Epoch.CurrentSeconds;
        });
        Assert.Equal("60:00", Harvest.timerText!.Text);
        // Moves the clock a whole hour in one step. The two frames after it let the menu notice,
        // as readiness is worked out while frames run.
        Clock.Advance(TimeSpan.FromSeconds(3600));
        Host.RunFrames(2);
        Assert.True(DataManager.Data.CollectNow);
        Assert.True(Harvest.harvestButton!.Interactable);
    }

    [Fact]
    public void A_harvest_started_with_the_clock_ahead_waits_no_more_than_its_hour_once_the_clock_goes_back()
    {
        OpenMap(level: 25, maxLevel: 24, area: 4, more: () =>
        {
            DataManager.Data.factoryUnlock[0] = true;
            // Started 400 days ahead of the clock as it is now.
            DataManager.Data.timeHarvestBegin = Epoch.CurrentSeconds + 400 * 86400;
        });
        // The wait is cut to one hour although the stored start lies 400 days ahead. Cutting only
        // the shown text would not do, since the harvest must also be ready after the hour below.
        Assert.Equal("60:00", Harvest.timerText!.Text);
        Clock.Advance(TimeSpan.FromSeconds(3600));
        Host.RunFrames(2);
        Assert.True(DataManager.Data.CollectNow);
    }

    [Fact]
    public void A_ready_harvest_stays_ready_at_load_when_factory_1_does_not_produce()
    {
        // Factory 1 is not producing here, so a load that derived the flag from the producers
        // would wipe a harvest the player already has.
        OpenMap(level: 2, maxLevel: 1, area: 1, more: () => DataManager.Data.CollectNow = true);
        Assert.True(DataManager.Data.CollectNow);
        Assert.True(Harvest.harvestButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_harvest_kept_without_a_producer_pays_once_and_no_timer_makes_another()
    {
        OpenMap(level: 25, maxLevel: 24, area: 4, golds: 0, more: () => DataManager.Data.CollectNow = true);
        Tap(Harvest.harvestButton!);
        Settle();
        Tap(Button(Harvest.harvestDialog!.dialog!, "collectButton"));
        Host.RunSeconds(3);
        // With no producer the payout is the same as with one.
        Assert.Equal(2050, DataManager.Data.Golds);
        // Without a producer there is nothing to wait for: the button goes away, and the hour that
        // passes below brings no new harvest.
        Assert.False(Harvest.harvestButton!.GameObject.ActiveSelf);
        Clock.Advance(TimeSpan.FromSeconds(3600));
        Host.RunFrames(2);
        Assert.False(DataManager.Data.CollectNow);
    }

    [Fact]
    public void A_tap_outside_the_harvest_dialog_closes_it_and_the_harvest_stays_ready()
    {
        OpenMap(level: 25, maxLevel: 24, area: 4, more: () =>
        {
            DataManager.Data.factoryUnlock[0] = true;
            DataManager.Data.CollectNow = true;
        });
        Tap(Harvest.harvestButton!);
        Settle();
        TapOutside();
        Settle();
        Assert.False(Harvest.harvestDialog!.IsShown);
        // Closing the dialog is not a claim, so the flag must survive it.
        Assert.True(DataManager.Data.CollectNow);
    }

    // ---- The lucky wheel ----

    [Fact]
    public void Reaching_the_level_after_the_lucky_button_opens_the_wheel_and_its_grant_marks_it_spent()
    {
        int after = 0;
        var main = OpenMap(level: 1, maxLevel: 0, area: 1, more: () => { });
        var cell = Strip.factoryList[0]!;
        // Factory 1 has no lucky button, so code that reads luckyButton has to allow for null.
        Assert.Null(cell.luckyButton);
        // Factory 5 (levels 30 to 50) carries a lucky button.
        SceneManager.LoadScene("none");
        // Leaves the map first, so that the second OpenMap builds a new one from the changed
        // record.
        Host.RunFrames(1);
        main = OpenMap(level: 40, maxLevel: 45, area: 5, more: () => DataManager.Data.factoryUnlock[3] = true);
        cell = Strip.GetFactoryScript(40)!;
        after = cell.LevelAfterLucky;
        Assert.InRange(after, cell.minLevel, cell.maxLevel);
        // Puts the player one level before the one after the lucky button, so GoPlay makes the
        // step that passes it.
        DataManager.Data.CurrentLevel = after - 1;
        main.GoPlay(5, after);
        Assert.True(Host.RunUntil(() => Lucky.wheelDialog!.IsShown, 600));
        Assert.Equal(after, DataManager.Data.CurrentLevel);
        // The flag's index is the area - 1. Opening the wheel must not set it, or a player who
        // quits before spinning would lose the spin.
        Assert.False(DataManager.Data.GotLucky[4]);
        GameRandom.InitState(1);
        // IsShown is set before the dialog can be used, so it gets some more frames before its
        // button is tapped. Other tests wait for IsReady instead.
        Host.RunFrames(30);
        Tap(Button(Lucky.wheelDialog!.dialog!, "spinButton"));
        Host.RunSeconds(5.1);
        // The grant falls between 5.1 and 5.4 seconds after the tap, when the pointer has come to
        // rest, and not at the tap.
        Assert.False(DataManager.Data.GotLucky[4]);
        Host.RunSeconds(0.3);
        Assert.True(DataManager.Data.GotLucky[4]);
        Host.RunSeconds(1.2);
        Tap(Button(Lucky.wheelDialog!.dialog!, "okButton"));
        Host.RunSeconds(0.2);
        // Area 5 is past the first lucky area: the super wheel is offered.
        Assert.Equal(LuckyScript.LuckyType.luckySpecial, Lucky.type);
        Host.RunSeconds(1.5);
        Tap(Button(Lucky.wheelDialog!.dialog!, "closeButton"));
        Host.RunSeconds(2.5);
        // Closing the wheel marks the button on the strip as used and goes on to the confirm
        // dialog of the level that was picked before the wheel came up.
        Assert.True(cell.luckyButton!.IsStick);
        Assert.True(main.modelConfirm!.IsShown);
        Assert.Equal("Level " + after, main.confirm.headerText!.Text);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void OK_after_the_free_spin_closes_up_to_the_first_lucky_area_and_offers_the_super_wheel_past_it(int area, bool closes)
    {
        OpenMap(level: 25, maxLevel: 24, area: 4);
        // Only the area in the record changes, after the map is open: the choice between closing
        // and the super wheel is made from it when OK is tapped.
        DataManager.Data.currentArea = area;
        DataManager.luckyConfig.normal_percent = new[] { 0, 0, 0, 0, 0, 0, 0, 1 };
        Lucky.ShowMe(Strip.GetFactoryScript(25));
        Settle();
        Tap(Button(Lucky.wheelDialog!.dialog!, "spinButton"));
        Host.RunSeconds(6.5);
        Assert.Equal(7, Lucky.LastSegment);
        // All the weight is on segment 7, and that segment of the normal wheel adds 2 to
        // DoubleCredit.
        Assert.Equal(2, DataManager.Data.DoubleCredit);
        Tap(Button(Lucky.wheelDialog!.dialog!, "okButton"));
        Host.RunSeconds(0.1);
        Assert.Equal(closes, !Lucky.wheelDialog!.IsShown);
        Assert.Equal(closes ? LuckyScript.LuckyType.luckyNormal : LuckyScript.LuckyType.luckySpecial, Lucky.type);
    }

    [Fact]
    public void A_super_spin_on_segment_1_adds_6_clear_and_3_wild_drop_boosters()
    {
        OpenMap(level: 25, maxLevel: 24, area: 4);
        DataManager.luckyConfig.super_percent = new[] { 0, 1, 0, 0, 0, 0, 0, 0 };
        DataManager.luckyConfig.normal_percent = new[] { 1, 0, 0, 0, 0, 0, 0, 0 };
        Lucky.ShowMe(Strip.GetFactoryScript(25));
        Settle();
        Tap(Button(Lucky.wheelDialog!.dialog!, "spinButton"));
        Host.RunSeconds(6.5);
        // Segment 0 of the normal wheel pays 37,500 here, on top of the 5000 from OpenMap.
        Assert.Equal(5000 + 37500, DataManager.Data.Golds);
        Tap(Button(Lucky.wheelDialog!.dialog!, "okButton"));
        Host.RunSeconds(1.5);
        // Read after the free spin, so that the differences below belong to the super spin alone.
        int clear = DataManager.Data.boosters[1], wild = DataManager.Data.boosters[2];
        Tap(Lucky.superSpinButton!);
        Host.RunSeconds(6.5);
        Assert.Equal(clear + 6, DataManager.Data.boosters[1]);
        Assert.Equal(wild + 3, DataManager.Data.boosters[2]);
        // The super wheel reports its grant under a category of its own, which keeps it apart from
        // the free spin in the analytics.
        Assert.Contains(EventsNamed("track_item"), e => (string)e["Category"] == "dialog_super_lucky");
    }

    [Fact]
    public void The_super_spin_waits_for_the_next_opening_of_the_shop_after_a_pack_bought_in_this_one()
    {
        var main = OpenMap(level: 25, maxLevel: 24, area: 4);
        DataManager.luckyConfig.normal_percent = new[] { 0, 0, 0, 0, 0, 0, 0, 1 };
        DataManager.luckyConfig.super_percent = new[] { 0, 0, 0, 0, 0, 0, 0, 1 };
        Lucky.ShowMe(Strip.GetFactoryScript(25));
        Settle();
        Tap(Button(Lucky.wheelDialog!.dialog!, "spinButton"));
        Host.RunSeconds(6.5);
        Tap(Button(Lucky.wheelDialog!.dialog!, "okButton"));
        Host.RunSeconds(1.5);
        // Buying a pack sets the latch, which stays set until the shop is opened again. The super
        // spin is granted through the same latch and so is blocked by it.
        main.modelIAP!.GrantPack(0);
        Assert.True(Game.Services.Shop.IAPDialog.GrantLatch);
        Tap(Lucky.superSpinButton!);
        Assert.False(Lucky.isSpining);
        Host.RunSeconds(6.5);
        // Still the 2 from the free spin: the blocked tap granted nothing, even after the time a
        // spin would take.
        Assert.Equal(2, DataManager.Data.DoubleCredit);
        // The spin did not clear the latch: no second pack in the same opening.
        Assert.True(Game.Services.Shop.IAPDialog.GrantLatch);
        int golds = DataManager.Data.Golds;
        main.modelIAP!.GrantPack(0);
        Assert.Equal(golds, DataManager.Data.Golds);

        // As the next opening of the shop clears it.
        Game.Services.Shop.IAPDialog.ResetLatch();
        Tap(Lucky.superSpinButton!);
        Assert.True(Lucky.isSpining);
        Host.RunSeconds(6.5);
        // The 2 from the free spin plus 12 from segment 7 of the super wheel.
        Assert.Equal(2 + 12, DataManager.Data.DoubleCredit);
        Assert.False(Game.Services.Shop.IAPDialog.GrantLatch);
    }

    [Fact]
    public void A_level_handed_over_to_the_map_flies_the_marker_and_opens_its_confirm_dialog()
    {
        // Level 26 follows factory 4's lucky button; 27 does not.
        var main = OpenMap(level: 25, maxLevel: 26, area: 4, more: () =>
        {
            DataManager.GoToPlaying = true;
            DataManager.GoToPlayingLevel = 27;
        });
        // The request is used up when the map starts, so a later load of the map does not fly to
        // the same level again.
        Assert.False(DataManager.GoToPlaying);
        Host.RunSeconds(2.5);
        Assert.True(main.modelConfirm!.IsShown);
        Assert.Equal(27, DataManager.Data.CurrentLevel);
        Assert.Equal(4, main.areaChoose);
    }

    [Fact]
    public void Entering_the_map_on_the_level_after_an_unspun_wheel_opens_the_wheel()
    {
        // Factory 5 starts after level 29 and has its lucky button after 11 of its 21 levels.
        OpenMap(level: 41, maxLevel: 41, area: 5);
        // Levels 30 to 40 are the 11 before the button, which makes 41 the first one after it.
        Assert.Equal(41, Strip.GetFactoryScript(41)!.LevelAfterLucky);
        Assert.True(Host.RunUntil(() => Lucky.wheelDialog!.IsShown, 600));
        // The strip is still free to drag with the wheel open, unlike under the daily popup.
        Assert.True(Strip.Dragable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_outside_the_lucky_wheel_leaves_it_open_and_the_spin_goes_on_to_its_result_and_the_super_wheel(bool midSpin)
    {
        // Level 41 follows factory 5's lucky button: entering there opens the wheel.
        var main = OpenMap(level: 41, maxLevel: 41, area: 5);
        Assert.True(Host.RunUntil(() => Lucky.wheelDialog!.IsReady, 600));
        var box = Lucky.wheelDialog!.dialog!;
        // Covers both moments of the outside tap: a second into a spin, and before any spin, in
        // which case the spin is started further down.
        if (midSpin)
        {
            Tap(Button(box, "spinButton"));
            Host.RunSeconds(1);
        }
        TapOutside();
        Settle();
        Assert.True(Lucky.wheelDialog.IsShown);
        // The close button stays hidden until the super wheel is offered, so the free spin cannot
        // be skipped.
        Assert.False(Lucky.closeButton!.GameObject.ActiveSelf);
        Assert.False(main.modelConfirm!.IsShown);
        if (!midSpin) Tap(Button(box, "spinButton"));
        Host.RunSeconds(6.5);
        Assert.True(DataManager.Data.GotLucky[4]);
        Assert.True(Lucky.result!.ActiveSelf);
        Assert.False(Lucky.closeButton.GameObject.ActiveSelf);
        Tap(Button(box, "okButton"));
        Host.RunSeconds(1.5);
        Assert.Equal(LuckyScript.LuckyType.luckySpecial, Lucky.type);
        Assert.True(Lucky.superSpinButton!.GameObject.ActiveSelf);
        TapOutside();
        Settle();
        Assert.True(Lucky.wheelDialog.IsShown);
        Tap(Button(box, "closeButton"));
        Host.RunSeconds(3);
        // Only the close button ends the wheel, and after it the entry goes on to the level's
        // confirm dialog.
        Assert.True(main.modelConfirm.IsShown);
        Assert.Equal("Level 41", main.confirm.headerText!.Text);
    }

    [Fact]
    public void The_super_wheel_s_label_says_what_its_segment_grants()
    {
        // Set before the map opens, so the wheel is built and drawn from these weights from the
        // start.
        DataManager.luckyConfig.normal_percent = new[] { 0, 0, 0, 0, 0, 0, 0, 1 };
        DataManager.luckyConfig.super_percent = new[] { 0, 1, 0, 0, 0, 0, 0, 0 };
        OpenMap(level: 41, maxLevel: 41, area: 5);
        Assert.True(Host.RunUntil(() => Lucky.wheelDialog!.IsReady, 600));
        var box = Lucky.wheelDialog!.dialog!;
        Tap(Button(box, "spinButton"));
        Host.RunSeconds(6.5);
        Tap(Button(box, "okButton"));
        Host.RunSeconds(1.5);
        int clear = DataManager.Data.boosters[1], wild = DataManager.Data.boosters[2];
        Tap(Button(box, "superSpinButton"));
        Host.RunSeconds(6.5);
        Assert.Equal(clear + 6, DataManager.Data.boosters[1]);
        Assert.Equal(wild + 3, DataManager.Data.boosters[2]);
        // Single also fails if there is no label1 or more than one, so the label read is surely
        // the one for segment 1.
        var label = Lucky.specialLucky!.GetComponentsInChildren<WorldText>(true).Single(t => t.GameObject.Name == "label1");
        Assert.Equal("6 clear\n3 wild drop", label.Text);
        // The same grant is written in two forms, on two lines for the segment and joined with a
        // plus for the result; both must match what was added to the boosters.
        Assert.Equal("6 clear + 3 wild drop", Lucky.result!.GetComponent<WorldText>()!.Text);
    }

    // ---- The pager ----

    [Fact]
    public void Page_3_of_20_buttons_numbers_its_levels_41_to_60_and_passes_the_level_s_own_area()
    {
        Player(level: 41, maxLevel: 45, golds: 5000);
        DataManager.Data.lastDailyBonusDate = Epoch.CurrentDate;
        SceneManager.LoadScene(FactoriesScene.PagerName);
        Host.RunFrames(3);
        Host.RunSeconds(1.1);
        var root = new GameObject("page");
        var page = root.AddComponent<AreaCellScript>();
        var container = new GameObject("container", root.Transform).AddComponent<RectTransform>();
        page.container = container;
        for (int i = 0; i < 20; i++) FactoryTemplates.LevelButton(container.Transform, Vector2.Zero, i + 1);
        // Pages count from 1 and hold 20 levels: page 3 starts at (3 - 1) * 20 + 1 = 41.
        page.InitArea(3, MainMenuScript.this_main!.GameObject);
        var buttons = container.GetComponentsInChildren<LevelButtonScript>(true);
        Assert.Equal(41, buttons[0].MyLevel);
        Assert.Equal(60, buttons[19].MyLevel);
        // With maxLevel 45 the button at index 5 is level 46, the newest open one, and the next,
        // 47, is locked.
        Assert.False(buttons[5].IsLock);
        Assert.True(buttons[5 + 1].IsLock);
        // A page built by the test, off the pager, its buttons stacked at one point: the button is clicked.
        buttons[0].Button!.Click();
        Settle();
        var main = MainMenuScript.this_main!;
        Assert.True(main.modelConfirm!.IsShown);
        // The area comes from the level, not from the page: 41 lies on page 3 but belongs to
        // factory 5, which holds levels 30 to 50.
        Assert.Equal(5, main.areaChoose);
    }

    /// <summary>
    /// The pager's counterpart to OpenMap. It sets no area, and the daily popup is taken as already
    /// paid.
    /// </summary>
    MainMenuScript OpenPager(int level, int maxLevel, Action? more = null)
    {
        Player(level: level, maxLevel: maxLevel, golds: 5000);
        DataManager.Data.lastDailyBonusDate = Epoch.CurrentDate;
        more?.Invoke();
        SceneManager.LoadScene(FactoriesScene.PagerName);
        Host.RunFrames(3);
        Host.RunSeconds(1.1);
        return MainMenuScript.this_main!;
    }

    /// <summary>A finger dragged from the middle of the screen by dx pixels, then let go and left to settle.</summary>
    void Swipe(float dx)
    {
        var from = new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);
        Host.PointerDown(from);
        Host.RunFrames(1);
        // The way is split into ten moves with a frame after each, so the view follows a drag
        // instead of seeing one jump. A negative dx pulls the content to the left and brings up
        // the next page.
        for (int i = 1; i <= 10; i++)
        {
            Host.PointerMove(from + new Vector2(dx * i / 10f, 0));
            Host.RunFrames(1);
        }
        // Held still before letting go: the view stops where the finger left it.
        Host.RunFrames(20);
        Host.PointerUp();
        Host.RunSeconds(2);
    }

    /// <summary>The page most in view and the levels of its shown buttons.</summary>
    static (AreaCellScript Page, int[] Levels) PageInView()
    {
        // Picks the active page whose position on the screen is nearest to the middle. With no
        // active page, First throws and the test fails at that point.
        var page = EngineObject.FindAll<AreaCellScript>()
            .Where(p => p.GameObject.ActiveInHierarchy)
            .OrderBy(p => MathF.Abs(Camera.Main!.WorldToScreenPoint(p.Transform.Position).X - Engine.Screen.Width / 2f))
            .First();
        // Buttons that are switched off are left out, because a page that is not full hides those
        // it does not need.
        var levels = page.container!.GetComponentsInChildren<LevelButtonScript>(true)
            .Where(b => b.GameObject.ActiveSelf).Select(b => b.MyLevel).ToArray();
        return (page, levels);
    }

    [Fact]
    public void The_pager_s_first_page_after_the_logo_holds_levels_1_to_20_and_its_last_page_the_last_levels()
    {
        var main = OpenPager(level: 1, maxLevel: 0);
        Swipe(-Engine.Screen.Width * 0.9f);
        var (page, levels) = PageInView();
        Assert.Equal(Enumerable.Range(1, 20), levels);
        var first = page.container!.GetComponentsInChildren<LevelButtonScript>(true)[0];
        Tap(first.Button!);
        Settle();
        Assert.True(main.modelConfirm!.IsShown);
        Assert.Equal("Level 1", main.confirm.headerText!.Text);

        Tap(Button(main.modelConfirm!, "noButton"));
        Settle();
        // Twelve swipes are meant to be more than enough to reach the end; the pager stays on its
        // last page when swiped further.
        for (int i = 0; i < 12; i++) Swipe(-Engine.Screen.Width * 0.9f);
        int total = DataManager.dataConfig.totalLevel;
        (_, levels) = PageInView();
        // The last page starts after the last full twenty. With 230 levels, for example, (230 - 1)
        // % 20 = 9, so it starts at 221 and holds 10 levels; with 240 it starts at 221 and holds
        // 20.
        Assert.Equal(Enumerable.Range(total - (total - 1) % 20, (total - 1) % 20 + 1), levels);
    }

    [Theory]
    [InlineData(0, 2, null)]
    [InlineData(3, 0, "Difficulty 3")]
    public void A_level_picked_in_the_pager_shows_its_own_replay_difficulty(int picked, int current, string? shown)
    {
        // The player stands on level 25 and picks level 3 on the first page.
        var main = OpenPager(level: 25, maxLevel: 40, more: () =>
        {
            // Index 2 is the picked level 3 and index 24 the player's current level 25. Giving
            // only one of them a difficulty shows which of the two the menu reads.
            DataManager.Data.replayHardness[2] = picked;
            DataManager.Data.replayHardness[24] = current;
        });
        Swipe(-Engine.Screen.Width * 0.9f);
        var (page, _) = PageInView();
        Tap(page.container!.GetComponentsInChildren<LevelButtonScript>(true)[2].Button!);
        Settle();
        Assert.Equal("Level 3", main.confirm.headerText!.Text);
        Tap(Button(main.modelConfirm!, "yesButton"));
        Settle();
        // With no difficulty for the picked level there is no replay dialog, and the yes button
        // loads the level's area directly.
        Assert.Equal(shown != null, main.modelReplay!.IsShown);
        if (shown != null) Assert.Equal(shown, main.replayText1!.Text);
        else Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == "area_1", 300));
    }

    [Theory]
    [InlineData(1000f, 1000f, 1000f, 60f)]
    [InlineData(1000f, 1000f, 900f, 140f)]
    public void The_page_s_side_inset_grows_with_the_screen_s_cut_outs(float w, float screen, float safe, float side)
    {
        // At full safe width the inset is 60; a safe width 100 smaller raises it to 140, so
        // content keeps clear of the cut-outs.
        var l = ScrollAreaCallback.Layout(w, 1180f, screen, safe);
        Assert.Equal(side, l.Side, 2);
    }

    [Fact]
    public void A_page_too_short_for_five_rows_gets_a_vertical_spacing_of_minus_8()
    {
        // A negative spacing lets the rows move into each other a little, so that all five still
        // fit into the height.
        Assert.Equal(-8f, ScrollAreaCallback.Layout(1000f, 400f, 450f, 450f).SpacingY);
    }
}

/*
 * Exercises the scrolling factory map in a running menu scene: where it opens, which levels react
 * to taps, how the strip moves and recycles its cells, and what lookups give for factories that
 * are not live. OpenMap writes the player record first, then loads the scene and waits, since the
 * map takes its opening position from that record. Tests then go through Strip, Content and
 * ButtonOf, which look up the current menu on each use. Levels count from 1 and cells from 0;
 * itemTypeStart and itemTypeEnd bound the live cells, with the end excluded.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.Foundation.Timing;
using Game.Metagame.FactoryMap;
using Game.Metagame.MainMenu;

namespace Game.Tests.FactoryMap;

public sealed class FactoryMapTests : GameFixture
{
    public FactoryMapTests() : base(Start.Menu) { }

    MainMenuScript OpenMap(int level, int maxLevel, int area)
    {
        Player(level: level, maxLevel: maxLevel, golds: 5000);
        DataManager.Data.currentArea = area;
        // Marks today's daily bonus as taken, so its popup does not come up over the map.
        DataManager.Data.lastDailyBonusDate = Epoch.CurrentDate;
        SceneManager.LoadScene(FactoriesScene.Name);
        Host.RunFrames(3);
        Assert.Equal(FactoriesScene.Name, SceneManager.ActiveSceneName);
        Host.RunSeconds(1.1);
        return MainMenuScript.this_main!;
    }

    static LoopHorizontalFactories Strip => MainMenuScript.this_main!.loopHorizontal!;

    static RectTransform Content => Strip.m_Content!;

    static float ScreenX(Transform t) => Camera.Main!.WorldToScreenPoint(t.Position).X;

    /// <summary>
    /// Works only for a level on a live factory: GetFactoryLevelOn gives null for a pooled or
    /// unplaced one, and the call then throws.
    /// </summary>
    static LevelButtonScript ButtonOf(int level) =>
        Strip.GetFactoryLevelOn(level)!.GetLevelTransform(level)!.GetComponent<LevelButtonScript>()!;

    // ---- The authored factories ----

    [Fact]
    public void The_twelve_factories_carry_the_190_levels_of_the_area_bands()
    {
        var root = new GameObject("templates");
        var all = FactoryTemplates.Build(root.Transform);
        Assert.Equal(12, all.Count);
        // next is the first level the coming factory should hold, and factory.startLevel is one
        // less, the number of levels before it. The bands must join without gap or overlap up to
        // 190.
        int next = 1, total = 0;
        for (int i = 0; i < 12; i++)
        {
            var factory = all[FactoryTemplates.PrefabName(i)].GetComponent<FactoryScript>()!;
            Assert.Equal(MenuRules.startLevelFactories[i] - 1, factory.startLevel);
            Assert.Equal(next - 1, factory.startLevel);
            int buttons = factory.container!.GetComponentsInChildren<LevelButtonScript>(true).Length;
            total += buttons;
            next += buttons;
        }
        Assert.Equal(190, total);
        Assert.Equal(DataManager.dataConfig.totalLevel, next - 1);
    }

    // ---- Opening ----

    [Fact]
    public void The_map_opens_with_the_current_level_in_the_middle_of_the_view()
    {
        OpenMap(level: 25, maxLevel: 24, area: 4);
        var button = ButtonOf(25);
        // The last argument is a tolerance of 1 px, not a number of decimals.
        Assert.Equal(Engine.Screen.Width / 2f, ScreenX(button.Transform), 1f);
        Assert.True(Strip.GetFactoryLevelOn(25)!.marker!.GameObject.ActiveSelf);
        Assert.Equal(0, Strip.GetLevelOnScreen(25));
        Assert.Equal(3, Strip.GetCurrentFactoryIndex());
    }

    [Fact]
    public void Opening_on_the_last_factory_settles_with_its_right_edge_on_the_view_s()
    {
        OpenMap(level: 190, maxLevel: 189, area: 12);
        // Level 190 cannot stay in the middle, as no factory follows the last one to fill the
        // view's right side; the extra second lets the strip settle.
        Host.RunSeconds(1);
        var last = Strip.factoryList[11]!;
        var corners = new Vector3[4];
        RectTransform.Of(last.GameObject).GetWorldCorners(corners);
        var view = new Vector3[4];
        Strip.viewRect.GetWorldCorners(view);
        Assert.Equal(view[2].X, corners[2].X, 1f);
        Assert.Equal(12, Strip.itemTypeEnd);
    }

    /// <summary>
    /// Areas count from 1 and cells from 0 to 11, so area 0 would give cell -1 and area 13 would
    /// give cell 12; both fall back to cell 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    public void A_current_area_outside_the_factories_opens_on_the_first(int area)
    {
        OpenMap(level: 2, maxLevel: 1, area: area);
        Assert.Equal(0, Strip.itemTypeStart);
        Assert.Equal(0, InitOnFactoriesStart.StartIndex(area, 12));
        Assert.NotNull(Strip.factoryList[0]);
    }

    [Fact]
    public void Levels_above_the_next_one_are_locked_and_the_first_factory_shows_no_mark()
    {
        // With 2 as the highest level done, 3 is open and 4 is the first locked one.
        OpenMap(level: 3, maxLevel: 2, area: 1);
        Assert.False(ButtonOf(3).IsLock);
        Assert.Equal("3", ButtonOf(3).text!.Value);
        Assert.True(ButtonOf(4).IsLock);
        Assert.False(ButtonOf(4).text!.GameObject.ActiveSelf);
        Assert.False(Strip.factoryList[0]!.factoryMark!.GameObject.ActiveSelf);
        Assert.True(Strip.factoryList[1]!.factoryMark!.GameObject.ActiveSelf);
    }

    // ---- Taps ----

    [Fact]
    public void A_tap_on_an_unlocked_level_reaches_the_menu_and_a_locked_one_shows_the_lock()
    {
        var main = OpenMap(level: 25, maxLevel: 24, area: 4);
        Tap(ButtonOf(24));
        Host.RunSeconds(2.5);
        Assert.True(main.modelConfirm!.IsShown);
        Assert.Equal("Level 24", main.confirm.headerText!.Text);
        Tap(Button(main.modelConfirm!, "noButton"));
        Settle();
        Tap(ButtonOf(26));
        Settle();
        Assert.True(main.modelOK!.IsShown);
        Assert.Equal(" Level 26", main.dialogTitle!.Text);
        Assert.Equal("Complete previous\nlevel to unlock", main.description!.Text);
    }

    [Fact]
    public void Taps_do_nothing_while_a_level_is_on_its_way()
    {
        var main = OpenMap(level: 25, maxLevel: 24, area: 4);
        // While this is set, the open level and the locked one are both ignored, and CurrentLevel
        // keeps its 25.
        DataManager.GoToPlaying = true;
        Tap(ButtonOf(24));
        Tap(ButtonOf(26));
        Host.RunSeconds(2.5);
        Assert.False(main.modelConfirm!.IsShown);
        Assert.Equal(25, DataManager.Data.CurrentLevel);
        Assert.False(main.modelOK!.IsShown);
    }

    // ---- Motion ----

    [Fact]
    public void A_released_strip_keeps_0_135_of_its_speed_after_a_second_then_stops()
    {
        OpenMap(level: 60, maxLevel: 59, area: 6);
        Strip.velocity = new Vector2(-1000, 0);
        Host.RunSeconds(1.0);
        // 1000 x 0.135 = 135, within 3. After four more seconds the decay alone would leave about
        // 0.045, so the exact zero shows that the strip cuts a very small speed to nothing.
        Assert.Equal(-135f, Strip.velocity.X, 3f);
        Host.RunSeconds(4.0);
        Assert.Equal(Vector2.Zero, Strip.velocity);
    }

    /// <summary>
    /// Spreads the way evenly over the frames: 440 to 20 in 40 frames is 10.5 px each. The pointer
    /// is moving right up to the release, so the strip may run on, and callers wait a second for
    /// it.
    /// </summary>
    void Drag(float fromX, float toX, int frames = 40)
    {
        var y = Engine.Screen.Height / 2f;
        Host.PointerDown(new Vector2(fromX, y));
        Host.RunFrames(1);
        for (int i = 1; i <= frames; i++)
        {
            Host.PointerMove(new Vector2(fromX + (toX - fromX) * i / frames, y));
            Host.RunFrames(1);
        }
        Host.PointerUp();
        Host.RunFrames(1);
    }

    [Fact]
    public void Drags_follow_the_pointer_and_recycle_the_cells_they_leave()
    {
        OpenMap(level: 60, maxLevel: 59, area: 6);
        int start = Strip.itemTypeStart;
        for (int i = 0; i < 3; i++)
        {
            Drag(440, 20);
            Host.RunSeconds(1);
        }
        Assert.True(Strip.itemTypeStart > start, $"live cells still start at {start}");
        // Each live cell is one child of the content; cells that leave the view are taken out of
        // it, which keeps the count at 4 or below.
        Assert.Equal(Strip.itemTypeEnd - Strip.itemTypeStart, Content.Transform.ChildCount);
        Assert.True(Content.Transform.ChildCount <= 4);
        Assert.False(Strip.IsDragging);
        for (int i = 0; i < 3; i++)
        {
            Drag(20, 440);
            Host.RunSeconds(1);
        }
        Assert.True(Strip.itemTypeStart <= start);
        Assert.Equal(0, Strip.GetLevelOnScreen(60));
    }

    [Fact]
    public void A_drag_past_the_first_factory_stretches_like_a_rubber_band_and_springs_back()
    {
        OpenMap(level: 1, maxLevel: 0, area: 1);
        Strip.SetContentAnchoredPosition(Vector2.Zero);
        var view = Strip.viewRect;
        float viewWidth = view.Width;
        // One view width, in pixels, to the right.
        float pixels = viewWidth * Engine.Screen.Width / 800f;
        var y = Engine.Screen.Height / 2f;
        Host.PointerDown(new Vector2(10, y));
        Host.RunFrames(1);
        // This first 20 px starts the drag, and the pull is measured from x = 30, so the second
        // move adds one view width.
        Host.PointerMove(new Vector2(30, y));
        Host.RunFrames(1);
        Host.PointerMove(new Vector2(30 + pixels, y));
        Host.RunFrames(1);
        // Past the edge the content lags behind the pointer: a pull of one view width moves it by
        // only 0.355 of that width.
        Assert.Equal(0.355f * viewWidth, Content.AnchoredPosition.X, 3f);
        Host.PointerUp();
        Host.RunFrames(1);
        Host.RunSeconds(1.0);
        Assert.Equal(0f, Content.AnchoredPosition.X, 1f);
    }

    [Fact]
    public void A_drag_does_not_move_a_locked_strip_and_a_drag_ending_while_locked_is_over()
    {
        OpenMap(level: 60, maxLevel: 59, area: 6);
        var y = Engine.Screen.Height / 2f;
        Strip.Dragable = false;
        float before = Content.AnchoredPosition.X;
        Host.PointerDown(new Vector2(300, y));
        Host.RunFrames(1);
        Host.PointerMove(new Vector2(200, y));
        Host.RunFrames(1);
        Host.PointerMove(new Vector2(100, y));
        Host.RunFrames(1);
        Assert.Equal(before, Content.AnchoredPosition.X);
        Host.PointerUp();
        Host.RunFrames(1);

        // Now the lock comes in the middle of a drag. The release must still end the drag, or
        // IsDragging would stay set.
        Strip.Dragable = true;
        Host.PointerDown(new Vector2(300, y));
        Host.RunFrames(1);
        Host.PointerMove(new Vector2(250, y));
        Host.RunFrames(1);
        Assert.True(Strip.IsDragging);
        Strip.Dragable = false;
        Host.PointerUp();
        Host.RunFrames(1);
        Assert.False(Strip.IsDragging);
    }

    [Fact]
    public void While_moving_the_first_cell_stays_when_the_live_cells_reach_the_last()
    {
        OpenMap(level: 190, maxLevel: 189, area: 12);
        // With the live cells at the row's end and the strip moving, nothing is removed and the
        // size given back is 0. At rest the same call removes a cell and gives its size.
        Assert.True(Strip.itemTypeEnd >= Strip.totalCount - 1);
        int children = Content.Transform.ChildCount;
        Strip.velocity = new Vector2(-500, 0);
        Assert.Equal(0f, Strip.DeleteItemAtStart());
        Assert.Equal(children, Content.Transform.ChildCount);
        Strip.StopMovement();
        Assert.True(Strip.DeleteItemAtStart() > 0f);
    }

    [Fact]
    public void While_moving_the_last_cell_stays_while_the_first_live_cell_is_cell_0()
    {
        OpenMap(level: 1, maxLevel: 0, area: 1);
        Assert.Equal(0, Strip.itemTypeStart);
        // The mirror case at the left end: with cell 0 live and the strip moving, the last cell is
        // kept and 0 comes back.
        Strip.velocity = new Vector2(500, 0);
        Assert.Equal(0f, Strip.DeleteItemAtEnd());
    }

    [Fact]
    public void A_cell_added_at_the_left_moves_the_content_left_by_its_size()
    {
        OpenMap(level: 60, maxLevel: 59, area: 6);
        Strip.StopMovement();
        float x = Content.AnchoredPosition.X;
        int start = Strip.itemTypeStart;
        float size = Strip.NewItemAtStart();
        Assert.True(size > 0f);
        Assert.Equal(start - 1, Strip.itemTypeStart);
        // The new cell pushes the others right by its size; moving the content left by the same
        // amount keeps them where they were on screen.
        Assert.Equal(x - size, Content.AnchoredPosition.X, 0.01f);
    }

    // ---- Scroll to a cell and the edge markers ----

    [Fact]
    public void The_edge_marker_scrolls_back_to_the_current_level()
    {
        var main = OpenMap(level: 25, maxLevel: 24, area: 4);
        // 3000 units to the left puts level 25 off the left edge, which GetLevelOnScreen reports
        // as -1 and the left marker shows.
        Strip.SetContentAnchoredPosition(Content.AnchoredPosition + new Vector2(-3000, 0));
        Host.RunFrames(2);
        Assert.Equal(-1, Strip.GetLevelOnScreen(25));
        Assert.True(Strip.markerLeft!.ActiveSelf);
        Assert.False(Strip.markerRight!.ActiveSelf);
        Tap(Button(Strip.markerLeft!, "markerLeftButton"));
        Host.RunFrames(1);
        Assert.False(Strip.markerLeft!.ActiveSelf);
        Assert.True(Host.RunUntil(() => !Strip.IsScrollingToCell, 600));
        Assert.False(main.IsScrollToCenter);
        Assert.Equal(Engine.Screen.Width / 2f, ScreenX(ButtonOf(25).Transform), 2f);
        Assert.False(Strip.markerLeft!.ActiveSelf);
    }

    [Fact]
    public void A_second_scroll_replaces_the_first_and_bad_requests_are_warned_and_ignored()
    {
        var main = OpenMap(level: 25, maxLevel: 24, area: 4);
        main.IsScrollToCenter = true;
        Strip.SrollToCell(0, 500, 0);
        Host.RunFrames(3);
        Strip.SrollToCell(3, 2000, Strip.GetDiffCenterLevel(25));
        // The scroll that was replaced must not clear the flag; it is cleared when the second one
        // arrives.
        Assert.True(main.IsScrollToCenter);
        Assert.True(Host.RunUntil(() => !Strip.IsScrollingToCell, 600));
        Assert.False(main.IsScrollToCenter);

        // Cell 12 is one past the last of the twelve, and a scroll at speed 0 would never arrive.
        // Each request leaves one warning and starts no scroll.
        Strip.SrollToCell(12, 100, 0);
        Strip.SrollToCell(2, 0, 0);
        Assert.Single(Warnings("invalid index 12"));
        Assert.Single(Warnings("invalid speed 0"));
        Assert.False(Strip.IsScrollingToCell);
    }

    // ---- Lookups ----

    [Fact]
    public void Lookups_of_factories_never_placed_or_not_live_give_nothing()
    {
        OpenMap(level: 25, maxLevel: 24, area: 4);
        Assert.Null(Strip.GetFactoryScript(180));
        Assert.Equal(-1, Strip.GetFactoryIndex(180));
        Assert.Null(Strip.GetFactoryLevelOn(180));
        Assert.Equal(default, Strip.GetBounds4Item(11));
        Assert.Equal(0f, Strip.GetDiffCenterLevel(180));
        // A pooled factory is still found by level.
        Strip.SetContentAnchoredPosition(Content.AnchoredPosition + new Vector2(-6000, 0));
        Host.RunSeconds(1);
        Assert.Null(Strip.GetFactoryLevelOn(25));
        Assert.Equal(3, Strip.GetFactoryIndex(25));
        Assert.Equal(-1, Strip.GetLevelOnScreen(25));
    }

    [Fact]
    public void The_current_factory_index_stays_on_the_live_cells_far_past_their_width()
    {
        OpenMap(level: 190, maxLevel: 189, area: 12);
        // Set straight on the content with no frame run after it, so the live cells are still
        // those of the old position and the index has to be held within them.
        Strip.m_Content!.AnchoredPosition = new Vector2(-50_000, 0);
        int index = Strip.GetCurrentFactoryIndex();
        Assert.InRange(index, Strip.itemTypeStart, Strip.itemTypeEnd - 1);
    }

    [Fact]
    public void A_row_longer_than_twenty_factories_still_gets_its_pools()
    {
        // 24 names make index 22 valid. They share one template, which is enough to see the pool
        // set up on first use and the returned cell switched off.
        var source = new LoopFactoryPrefabSource { prefabNames = Enumerable.Range(0, 24).Select(i => "T" + i).ToArray() };
        var template = new GameObject("T");
        template.SetActive(false);
        source.templates = _ => template;
        var cell = source.GetObject(22);
        Assert.NotNull(cell);
        Assert.True(source.inited[22]);
        source.ReturnObject(cell!);
        Assert.False(cell!.ActiveSelf);
    }

    // ---- The record ----

    [Fact]
    public void The_map_opened_by_name_shows_the_saved_record_and_saves_it_back_on_quit()
    {
        Player(level: 40, maxLevel: 39, golds: 4321);
        DataManager.Data.currentArea = 5;
        DataManager.Save();
        // Drops the record from memory, so what the map shows has to come from the save.
        DataManager.Reset();
        GameApp.Start(FactoriesScene.Name);
        Host.RunFrames(3);
        var main = MainMenuScript.this_main!;
        Assert.Equal("4,321", main.coinText!.Text);
        Assert.Equal(Engine.Screen.Width / 2f, ScreenX(ButtonOf(40).Transform), 1f);
        DataManager.Data.Golds = 999;
        // Losing focus is what writes the record here; the reset and LoadNow then read it back
        // from the save.
        Host.SetFocus(false);
        Host.RunFrames(1);
        DataManager.Reset();
        LoadNow();
        Assert.Equal(999, DataManager.Data.Golds);
    }
}

/*
 * Checks how scenes react to the screen's shape: counters and buttons move inward when the safe
 * area shrinks, and the launcher's background covers its canvas at tall and wide sizes. The inset
 * tests record positions first, call Notch to narrow the safe area, then look the objects up again
 * and compare the shift. World positions and local UI positions are expected to move by the same
 * distance in different units.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Startup;
using Game.LevelPlay.Boards;

namespace Game.Tests.Screen;

/// <summary>Every scene moves its side menus in by the safe-area insets and covers its canvas with its background.</summary>
public sealed class SafeAreaSceneTests : GameFixture
{
    public SafeAreaSceneTests() : base(Start.Flow | Start.Scenes) { }

    // 45 pixels at each side of the 450-pixel screen: 80 of the 800 UI units.
    void Notch()
    {
        Host.SetSafeArea(new Rect(45, 0, 360, 800));
        // Frames must run for the scene to notice the new area and place its menus.
        Host.RunFrames(2);
    }

    /// <summary>
    /// Finds inactive objects too, and skips destroyed ones that may linger from an earlier scene.
    /// </summary>
    static Transform Named(string name) =>
        EngineObject.FindAll<Transform>(true).First(t => t.GameObject.Name == name && !t.GameObject.IsDestroyed);

    [Fact]
    public void A_level_moves_its_counters_pause_button_and_wild_card_pile_in_by_the_insets()
    {
        var d = StartLevel(1);
        float coin = Named("Coin icon").Position.X, pause = Named("Pause button").LocalPosition.X;
        float wild = d.wildCardObj!.Transform.Position.X;

        Notch();

        // The same inset as a world distance: 80 of 800 UI units is a tenth of the board's screen
        // width.
        float world = 80f * BoardLayout.ScreenWidth / 800f;
        Assert.Equal(coin + world, Named("Coin icon").Position.X, 3);
        // The pause button is read in local UI units, so its shift is 80 and not the world
        // distance; right-hand items move left.
        Assert.Equal(pause - 80f, Named("Pause button").LocalPosition.X, 2);
        Assert.Equal(wild - world, d.wildCardObj.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(450, 1000)]
    [InlineData(900, 800)]
    public void The_launcher_background_covers_the_canvas(int width, int height)
    {
        Host.Resize(width, height);
        SceneManager.LoadScene(GameScenes.Launcher);
        Host.RunFrames(2);

        var felt = Named("Background").GetComponent<RectTransform>()!;
        var canvas = EngineObject.FindAll<Canvas>(true).First(c => !c.GameObject.IsDestroyed);
        // Half a unit of slack on both axes allows for rounding in the layout.
        Assert.True(felt.Rect.Width >= canvas.Size.X - 0.5f && felt.Rect.Height >= canvas.Size.Y - 0.5f,
            $"the background {felt.Rect.Width:F0} x {felt.Rect.Height:F0} leaves the canvas {canvas.Size.X:F0} x {canvas.Size.Y:F0} bare");
    }
}

/// <summary>The menu moves its side menus in by the safe-area insets.</summary>
public sealed class SafeAreaMenuTests : GameFixture
{
    public SafeAreaMenuTests() : base(Start.Menu) { }

    static Transform Named(string name) =>
        EngineObject.FindAll<Transform>(true).First(t => t.GameObject.Name == name && !t.GameObject.IsDestroyed);

    void Notch()
    {
        // 45 pixels off both sides of a 450-pixel screen make 80 of 800 UI units, the shift
        // expected below.
        Host.SetSafeArea(new Rect(45, 0, 360, 800));
        Host.RunFrames(2);
    }

    [Fact]
    public void The_menu_moves_its_side_menus_in_by_the_insets()
    {
        var main = OpenMenu();
        Assert.NotNull(main);
        // Positions are stored by name before the inset is applied, as the expected values are
        // relative to them.
        var left = new[] { "coinIcon", "inboxButton" }.ToDictionary(n => n, n => Named(n).LocalPosition.X);
        var right = new[] { "optionButton", "shopButton" }.ToDictionary(n => n, n => Named(n).LocalPosition.X);

        Notch();

        foreach (var (n, x) in left) Assert.Equal(x + 80f, Named(n).LocalPosition.X, 2);
        foreach (var (n, x) in right) Assert.Equal(x - 80f, Named(n).LocalPosition.X, 2);
    }
}

/*
 * Opens the menu for a player who has just reached a level and checks that the booster hint fits
 * between the top bar and the confirm dialog. Positions are converted to the canvas's local space,
 * so text heights and fixed offsets can be added in the same units.
 */
using Engine;
using Game.Foundation.Data;

namespace Game.Tests.Playthrough;

/// <summary>What a player sees on the menu: texts that stay clear of the dialogs they explain.</summary>
public sealed class MenuLayoutTests : GameFixture
{
    public MenuLayoutTests() : base(Start.Menu) { }

    [Theory]
    [InlineData(25)]
    [InlineData(34)]
    [InlineData(41)]
    public void New_booster_hint_stays_above_the_confirm_dialog(int level)
    {
        Player(level: level, maxLevel: level - 1, golds: 50_000);
        // A booster whose level equals the player's stays locked here, because the comparison is
        // strict; that leaves it for the menu to introduce.
        for (int i = 0; i < 3; i++) DataManager.Data.boosterUnlock[i] = DataManager.dataConfig.boosterLevel![i] < level;
        var main = OpenMenu();
        Tap(main.playButton!);
        Settle();
        Assert.True(main.tutorial!.ActiveInHierarchy);
        Assert.False(string.IsNullOrEmpty(main.text2!.Text));

        var canvas = main.modelConfirm!.Transform.Parent!;
        float Local(Transform t) => canvas.InverseTransformPoint(t.Position).Y;
        float boxTop = Local(main.modelConfirm.dialog!.Transform) + 410f;
        int lines = main.text2.Text.Split('\n').Length;
        // The text block is centred on its transform: two lines at font size 30 are 72 high, so
        // the bottom lies 36 below.
        float textBottom = Local(main.text2.Transform) - lines * main.text2.FontSize * 1.2f / 2f;
        Assert.True(textBottom > boxTop, $"hint bottom {textBottom} reaches into the dialog (top {boxTop})");
        float titleTop = Local(main.tutorialText!.Transform) + main.tutorialText.FontSize * 1.2f / 2f;
        float barBottom = 640f - 42f;
        Assert.True(titleTop < barBottom, $"hint title top {titleTop} runs into the top bar ({barBottom})");
    }
}

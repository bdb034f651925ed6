using Engine;
using Game.Foundation.Data;
using Game.Metagame.MainMenu;

namespace Game.Tests.Menu;

/// <summary>The main menu never takes the level's cost below zero: coins that fell short after the confirm dialog
/// opened lead to the "Not enought coin" message, as on the factory map; a cost paid shows on the counter at once.</summary>
public sealed class PlayCostTests : GameFixture
{
    public PlayCostTests() : base(Start.Menu) { }

    MainNoMap OpenConfirmWith(int golds)
    {
        Player(level: 1, golds: golds);
        var main = OpenMenu();
        Tap(main.playButton!);
        Settle();
        Assert.True(main.canPlay);
        return main;
    }

    [Fact]
    public void Coins_spent_while_the_confirm_dialog_is_open_are_not_taken_twice()
    {
        var main = OpenConfirmWith(1000);
        Assert.True(Wallet.Spend(600));

        Tap(Button(main.modelConfirm!, "yesButton"));
        Settle();
        Settle();

        Assert.Equal(400, DataManager.Data.Golds);
        Assert.Equal(MainScene.Name, SceneManager.ActiveSceneName);
        Assert.True(main.modelOK!.IsShown);
        Assert.Equal("Not enought coin", main.description!.Text);
    }

    [Fact]
    public void Paying_for_the_level_writes_the_counter_at_once_as_the_menu_is_left()
    {
        var main = OpenConfirmWith(5000);
        Tap(Button(main.modelConfirm!, "yesButton"));
        Host.RunUntil(() => DataManager.Data.Golds == 4000, 120);
        Host.RunSeconds(0.5);
        Assert.Equal("4,000", main.coinText!.Text);
        Assert.Equal(1f, main.coinText.Transform.LocalScale.X, 3);
    }
}

#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Globalization;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.LevelPlay.Flow;
using Game.Services.Shop;

namespace Game.LevelPlay;

/// <summary>The level scene's navigation on the board controller: the end screen's exits, the pause, message and
/// congratulation dialogs, the shop hooks, and the save on focus loss and quit.</summary>
public sealed partial class deck
{
    public PauseScript? pauseDialog;
    public GameObject? modelCongratulation, dialogCongratulation;
    public GameObject? modelIAP, dialogIAP;
    public bool isAskMoreCoins;

    bool endingAttached;

    /// <summary>Hooks the ending's checks into the controller's own (once per controller).</summary>
    public void AttachEnding()
    {
        if (endingAttached) return;
        endingAttached = true;
        Reset_win_conditions();
        OutOfCardsCheck += Check_to_show_end_game;
        NotEnoughCoins += _ => ShowNotEnoughPrompt();
    }

    // The end screen's exits.

    public void Go_to_next_board() => HideEndScreenThen(DoContinue);
    public void Retry() => HideEndScreenThen(DoRetry);
    public void Replay() => HideEndScreenThen(() => playScene?.DoRetry());
    public void Quit() => HideEndScreenThen(DoQuit);

    void HideEndScreenThen(Action next)
    {
        if (my_end_screen != null) my_end_screen.hideMe(next);
        else next();
    }

    public void DoContinue() => playScene?.DoContinue();
    public void DoRetry() => playScene?.DoRetry();
    public void DoQuit() => playScene?.DoQuit();

    // Pause and shop.

    public void ShowPauseDialog()
    {
        if (game_end) return;
        pauseDialog?.showMe();
    }

    public void ShowIAPDialog()
    {
        if (game_end) return;
        modelIAP?.GetComponent<IAPDialog>()?.ShowMe();
    }

    /// <summary>"Not enought coin", whose OK leads to the shop.</summary>
    public void ShowNotEnoughPrompt()
    {
        isAskMoreCoins = true;
        if (dialogTitle != null) dialogTitle.Text = "Level " + Record.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        if (descriptionOK != null) descriptionOK.Text = "Not enought coin";
        PanelOf(modelOK)?.MoveIn();
    }

    /// <summary>A level dialog's framework component: its shows and hides go through it, so that its guards hold.</summary>
    static PanelDialog? PanelOf(GameObject? model) => model?.GetComponent<PanelDialog>();

    public void OnOKButtonClicked()
    {
        Breadcrumb.Log();
        if (isAskMoreCoins && modelIAP?.GetComponent<IAPDialog>() is { } shop && modelOK?.GetComponent<PanelDialog>() is { } message)
        {
            isAskMoreCoins = false;
            shop.ChangeDialogToMe(message);
            return;
        }
        isAskMoreCoins = false;
        PanelOf(modelOK)?.MoveOut();
    }

    public void showCongratulationDialog()
    {
        var unlock = Record.factoryUnlock;
        if (unlock is { Length: > 0 } && !unlock[^1])
        {
            unlock[^1] = true;
            Record.CollectNow = true;
        }
        if (modelCongratulation == null || dialogCongratulation == null)
        {
            // No congratulation in the scene: straight to the menu rather than a level with no way out.
            DoQuit();
            return;
        }
        PanelOf(modelCongratulation)?.MoveIn();
    }

    public void OnOkCongratulationClicked()
    {
        Breadcrumb.Log();
        PanelOf(modelCongratulation)?.MoveOut(() => playScene?.DoQuit());
    }

    // Hooks of the shop after a grant.

    public void UpdateFreeUndo()
    {
        DataManager.CalculateUndoFee();
        Update_undo_button(true);
    }

    public void UpdateFreeFiveCard() => freeFiveCardButton?.Show_me();

    public void UpdateFreeWildCard() => wildCardObj?.GetComponent<WildCard>()?.updateWildCard();

    // The save on focus loss and quit is the level scene's (PlaySceneScript); a return restarts the time bonus.
    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) Record.timeBonusCoinBegin = Epoch.CurrentSeconds;
    }
}

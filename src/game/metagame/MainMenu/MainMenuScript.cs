using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Sound;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Metagame.FactoryMap;

namespace Game.Metagame.MainMenu;

/// <summary>The factory-map menu of "Factories1": the strip of factories, the coin counter, the edge markers that
/// bring the current level back, the picks of the level buttons and the lock dialog.</summary>
public sealed class MainMenuScript : Behaviour, IFactoryMapMenu
{
    public static MainMenuScript? this_main;

    public LoopHorizontalFactories? loopHorizontal;
    public WorldText? coinText;
    public PanelDialog? modelOK;
    public WorldText? dialogTitle;
    public WorldText? description;

    public bool IsScrollToCenter { get; set; }

    /// <summary>The last level the player picked on the map, for callers that watch it.</summary>
    public (int Area, int Level)? LastPick { get; private set; }

    static DataInfo Data => DataManager.Data;

    protected override void Awake()
    {
        DialogAction.NumDialogShown = 0;
        this_main = this;
    }

    protected override void Start() => WriteCoins();

    protected override void OnDestroy()
    {
        if (this_main == this) this_main = null;
    }

    bool Locked => loopHorizontal != null && !loopHorizontal.Dragable;

    void WriteCoins()
    {
        if (coinText != null) coinText.Text = Data.Golds.ToString("N0");
    }

    public void GoPlay(int area, int level)
    {
        if (Locked) return;
        LastPick = (area, level);
    }

    public void ShowLockDialog(int area, int level)
    {
        if (Locked || modelOK == null || modelOK.IsShown) return;
        if (dialogTitle != null) dialogTitle.Text = " Level " + level;
        if (description != null) description.Text = "Complete previous\nlevel to unlock";
        modelOK.MoveIn();
    }

    public void OnOKButtonClicked()
    {
        Breadcrumb.Log();
        if (modelOK != null && modelOK.IsShown) modelOK.MoveOut();
    }

    /// <summary>The edge markers: back to the current level.</summary>
    public void OnMarkerButtonClicked()
    {
        Breadcrumb.Log();
        if (loopHorizontal == null) return;
        int level = Data.CurrentLevel;
        int index = loopHorizontal.GetFactoryIndex(level);
        if (index < 0) return;
        IsScrollToCenter = true;
        loopHorizontal.SrollToCell(index, 2000f, loopHorizontal.GetDiffCenterLevel(level));
    }

    public void PlaySoundButton() => SoundManager.instance.PlaySoundButton();

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) DataManager.SaveOnApplicationQuit();
        else Data.timeBonusCoinBegin = Epoch.CurrentSeconds;
    }

    protected override void OnApplicationQuit() => DataManager.SaveOnApplicationQuit();
}

using Engine;
using Game.Foundation.Ui;

namespace Game.LevelPlay.Ending;

/// <summary>The end screen's dim panel and box as a dialog of the framework, so that its shows and hides keep the
/// open and closing guards. A tap outside is the end screen's to judge (only a cancellable prompt returns to play),
/// so the panel itself never closes on one.</summary>
public sealed class EndScreenPanel : PanelDialog
{
    /// <summary>The panel on the end screen's model, made the first time it is asked for.</summary>
    public static PanelDialog Of(GameObject model, GameObject dialog)
    {
        if (model.GetComponent<PanelDialog>() is { } existing) return existing;
        var panel = model.AddComponent<EndScreenPanel>();
        panel.model = model;
        panel.dialog = dialog;
        return panel;
    }

    protected override void HideIfClickedOutside() { }
}

/*
 * Creates the harvest's whole object tree in one call and hands it to HarvestScript by filling its
 * public fields, with the two buttons wired to its click methods. The candy and the floating text
 * are built as inactive templates, which the script copies into the containers made here. The
 * button is left hidden and the timer face on, until HarvestScript.Start chooses from the saved
 * record, so Build has to run before Start.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Dialog;
using Game.Foundation.Ui;

namespace Game.Metagame.Harvest;

/// <summary>Builds the harvest's button (timer and ready faces), its dialog and the flights' containers.</summary>
public static class HarvestUi
{
    /// <summary>
    /// The holder's place; the button sits inside it at (0, 10), so the script can slide the button
    /// by its local height alone.
    /// </summary>
    public static readonly Vector2 ButtonAt = new(270, 470);

    /// <summary>The guard against taps goes under the menu's tutorial overlay, so that it goes with it.</summary>
    public static void Build(HarvestScript h, Component menu, Transform c, GameObject iconGold, GameObject? tutorial = null)
    {
        var holder = UiKit.Node("harvest", c, ButtonAt, -2f);
        var button = UiKit.Button("harvestButton", holder.Transform, "button_orange", new Vector2(0, 10), new Vector2(210, 96), "", 0, h.OnHarvestButtonClicked);
        h.harvestButton = button;
        // Also the target of a new producer's flying mark.
        h.icon = UiKit.Picture("icon", button.Transform, "Textures/Candy/candy_1", new Vector2(-66, 2), new Vector2(72, 72), -0.1f);
        h.timerContainer = UiKit.Node("timer", button.Transform, new Vector2(30, 0), -0.1f);
        h.timerText = UiKit.Label("timerText", h.timerContainer.Transform, "60:00", new Vector2(0, 2), 34, Color.White);
        // Shares its spot with the timer, so the script turns one off when it turns the other on.
        h.nowContainer = UiKit.Node("now", button.Transform, new Vector2(30, 0), -0.1f);
        UiKit.Label("nowText", h.nowContainer.Transform, "READY!", new Vector2(0, 2), 32, Color.White);
        h.nowContainer.SetActive(false);
        // The holder stays active while the button is hidden, since the fountain's container hangs
        // under the holder and not under the button.
        holder.SetActive(true);
        button.GameObject.SetActive(false);
        // Just behind the harvest button (and over the offer's gift button): while its tutorial shows, taps reach
        // the harvest button and nothing else on the map.
        h.tutorialGuard = UiKit.Node("tutorialGuard", c, Vector2.Zero, -2.1f);
        UiKit.BlockTaps(h.tutorialGuard, new Vector2(3000, 3000));
        h.tutorialGuard.SetActive(false);
        // Without a tutorial object the guard stays directly under c, and just the script's own
        // calls switch it.
        if (tutorial != null) h.tutorialGuard.Transform.SetParent(tutorial.Transform, true);

        // The fountain's x runs from about -170 to 39; with the 66 added that is -104 to 105
        // around the holder, the width of the 210-wide button.
        h.floatCandyContainer = UiKit.Node("floatCandyContainer", holder.Transform, new Vector2(66, 40), 0.5f);
        h.floatCandy = UiKit.Node("floatCandy", c, Vector2.Zero, -45f);
        UiKit.Picture("picture", h.floatCandy.Transform, "Textures/Candy/candy_1", Vector2.Zero, new Vector2(40, 40));
        // A template: CandyCopy activates each copy, the original stays off.
        h.floatCandy.SetActive(false);
        h.flyingCollectContainer = UiKit.Node("flyingCollectContainer", c, Vector2.Zero, -45f);
        // Replaces the script's default, so the collect stream starts outside the left edge of the
        // real canvas.
        h.flyingCollectSize = new Vector2(UiKit.CanvasWidth, UiKit.CanvasHeight);
        h.iconGold = iconGold;

        // Under the harvest button: the texts rise towards it, clear of the coin counter.
        h.floatTextContainer = UiKit.Node("floatTextContainer", c, new Vector2(270, 250), -46f);
        var text = UiKit.Node("floatText", c, Vector2.Zero, -46f);
        var script = text.AddComponent<HarvestFloatText>();
        // This caption is what the base amount shows, because SetText skips an empty name.
        script.factoryName = UiKit.Label("factoryName", text.Transform, "Base", new Vector2(0, 22), 26, Color.White);
        // SetOpacity fades an outline only when its width is above 0, as it is here and for the
        // bonus below.
        script.factoryName.OutlineWidth = 2f;
        script.factoryName.OutlineColor = new Color(0.3f, 0.1f, 0.2f);
        script.factoryBonus = UiKit.Label("factoryBonus", text.Transform, "+0", new Vector2(0, -10), 34, UiKit.Gold);
        script.factoryBonus.OutlineWidth = 2f;
        script.factoryBonus.OutlineColor = new Color(0.3f, 0.1f, 0.2f);
        text.SetActive(false);
        h.floatText = text;

        var d = PanelDialog.Create<PanelDialog>("HarvestDialog", c, new Vector2(640, 700), DialogLayer.Harvest);
        h.harvestDialog = d;
        var box = d.dialog!.Transform;
        UiKit.Label("title", box, "HARVEST", new Vector2(0, 280), 56, UiKit.TextDark);
        UiKit.Label("subtitle", box, "Your factories made candies!", new Vector2(0, 210), 28, UiKit.TextDark);
        h.dialog_icons = new SpriteRenderer[12];
        for (int i = 0; i < 12; i++)
        {
            // Two rows of six: i = 7 gives column 1 and row 1, at (-135, 10). The columns run from
            // -225 to 225, centred on the box.
            var at = new Vector2(-225 + 90 * (i % 6), 110 - 100 * (i / 6));
            UiKit.Picture("slot" + i, box, "Textures/UI/circle", at, new Vector2(84, 84), -0.05f).Color = new Color(1f, 0.93f, 0.75f);
            // Kept for InitDialog, which recolours the icons by index, so entry i must stay
            // factory i + 1. The circles behind them are not kept.
            h.dialog_icons[i] = UiKit.Picture("icon" + i, box, $"Textures/Candy/candy_{i + 1}", at, new Vector2(64, 64), -0.1f);
        }
        UiKit.Picture("coin", box, "Textures/UI/coin", new Vector2(-110, -110), new Vector2(72, 72), -0.1f);
        // The sample amount is overwritten by InitDialog before the dialog moves in.
        h.dialog_total = UiKit.Label("total", box, "2,000", new Vector2(20, -110), 54, UiKit.TextDark);
        var collect = UiKit.Button("collectButton", box, "button_green", new Vector2(0, -245), new Vector2(300, 104), "COLLECT", 44, h.OnCollectButtonClicked);
        // A menu without the interface is passed over; the button works the same, as its click
        // goes to the script.
        if (menu is IHarvestCollectTarget target) target.SetCollectButton(collect);
    }
}

/// <summary>The menu that keeps the harvest dialog's collect button (the collect tutorial points at it).</summary>
public interface IHarvestCollectTarget
{
    /// <summary>
    /// Called during Build, before the dialog has been opened.
    /// </summary>
    void SetCollectButton(MenuButton button);
}

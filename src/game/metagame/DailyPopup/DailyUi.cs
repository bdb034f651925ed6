/*
 * Assembles the daily popup's objects in code and hands them to a DailyRewardScript, which then
 * runs the show and pays. The result is returned hidden; ShowMe on the script opens it.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Dialog;
using Game.Foundation.Ui;

namespace Game.Metagame.DailyPopup;

/// <summary>Builds the daily popup: a darkening over the map and a panel with a bouncing gift and the day's reward.</summary>
public static class DailyUi
{
    public static DailyRewardScript Build(GameObject menu, Transform c, GameObject iconGold, GameObject flyGold)
    {
        var holder = UiKit.Node("dailyReward", c, Vector2.Zero, DialogLayers.Depth(DialogLayer.Daily));
        var script = holder.AddComponent<DailyRewardScript>();
        var model = UiKit.Node("modelDaily", holder.Transform, Vector2.Zero, 0f);
        var dim = UiKit.Picture("dim", model.Transform, "Textures/UI/dim_panel", Vector2.Zero, new Vector2(4000, 4000), 1f);
        dim.Color = new Color(0, 0, 0, 0.7f);
        // As large as the dimming picture, so taps beside the panel are caught too.
        UiKit.BlockTaps(model, new Vector2(4000, 4000));
        var panel = UiKit.Sliced("dailyPanel", model.Transform, "Textures/UI/dialog_box", Vector2.Zero, new Vector2(600, 640), 48, 48, 48, 48, -0.5f);
        UiKit.Label("title", panel.Transform, "DAILY REWARD", new Vector2(0, 240), 52, UiKit.TextDark);
        var anim = UiKit.Node("spineAnim", panel.Transform, new Vector2(0, 40), -0.1f);
        var skeleton = anim.AddComponent<SkeletonAnimation>();
        // Registered under the script's own constants: its Subscribe looks the animation up by
        // that name, and it is the end of this animation that triggers the payout.
        skeleton.AddAnimation(DailyRewardScript.AnimationName, DailyRewardScript.AnimationSeconds);
        // Gives candy_1, 3, 5, 7 and 9 at x -120 to 120 in steps of 60, the second and fourth 30
        // higher.
        for (int i = 0; i < 5; i++)
            UiKit.Picture("candy" + i, anim.Transform, $"Textures/Candy/candy_{i * 2 + 1}", new Vector2(-120 + 60 * i, (i % 2) * 30), new Vector2(96, 96), -0.01f * i);
        // ShowMe rewrites this text and the ticket text from the configuration.
        script.coinsText = UiKit.Label("coinsText", panel.Transform, "+3,000", new Vector2(0, -110), 56, UiKit.Gold);
        script.coinsText.OutlineWidth = 3f;
        script.coinsText.OutlineColor = new Color(0.4f, 0.2f, 0.05f);
        script.freeText = UiKit.Label("freeText", panel.Transform, "+2 free tickets", new Vector2(0, -200), 34, UiKit.TextDark);
        script.modelDaily = model;
        script.dailyReward = panel;
        script.spineAnim = anim;
        script.skeletonGraphic = skeleton;
        script.iconGold = iconGold;
        script.flyGold = flyGold;
        script.menuObject = menu;
        // Only the model is hidden; the holder with the script stays active, and ShowMe turns the
        // model on.
        model.SetActive(false);
        return script;
    }
}

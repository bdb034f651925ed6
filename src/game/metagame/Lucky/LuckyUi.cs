/*
 * Creates the lucky wheel's dialog and stores its parts in the LuckyScript whose methods the
 * buttons call. Build makes one wheel with two sets of labels, normal and super, over the same
 * eight coloured discs, then the ring of lights, a pointer kept apart from the wheel, the result
 * labels, the buttons and the pictures used for flights. The faces and the result labels both take
 * their wording from SegmentText, so a segment and its result agree. The super face, the lights,
 * the results and the later buttons start inactive, so the wheel opens on the normal face with the
 * spin button.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Config;
using Game.Foundation.Dialog;
using Game.Foundation.Ui;
using Game.LevelPlay;
using Game.LevelPlay.Boosters;

namespace Game.Metagame.Lucky;

/// <summary>Builds the wheel's dialog: the wheel with its eight segments, the pointer, the lights, the results,
/// the buttons and the flight templates.</summary>
public static class LuckyUi
{
    public const float Radius = 150f;

    /// <summary>
    /// Indexed by segment number, so it needs an entry for each of the eight discs that Build
    /// draws.
    /// </summary>
    static readonly Color[] SegmentColours =
    {
        new(0.9f, 0.22f, 0.21f), new(0.99f, 0.85f, 0.21f), new(0.26f, 0.63f, 0.28f), new(0.12f, 0.53f, 0.9f),
        new(0.56f, 0.14f, 0.67f), new(0.98f, 0.55f, 0.0f), new(0f, 0.67f, 0.76f), new(0.85f, 0.11f, 0.38f),
    };

    /// <summary>Where segment k sits: k eighths clockwise from the top.</summary>
    public static Vector2 SegmentAt(int k, float radius)
    {
        // Angles grow anticlockwise, so subtracting 45 degrees per step goes clockwise: k = 0
        // gives 90 degrees (straight up), k = 2 gives 0 degrees (right).
        float a = (90f - 45f * k) * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    /// <summary>
    /// The harvest reward has no amount in its text, and a kind without a case of its own shows the
    /// bare number.
    /// </summary>
    public static string RewardText(LuckyScript.LuckyReward kind, int a) => kind switch
    {
        LuckyScript.LuckyReward.luckyCoins => a.ToString("N0"),
        LuckyScript.LuckyReward.luckyDoubleCredits => "x2 credit " + a,
        LuckyScript.LuckyReward.luckyFreeRounds => a + " tickets",
        LuckyScript.LuckyReward.luckyCollect => "harvest",
        LuckyScript.LuckyReward.luckyRemoveBooster => a + " remove",
        LuckyScript.LuckyReward.luckyClearBooster => a + " clear",
        LuckyScript.LuckyReward.luckyWildDropBooster => a + " wild drop",
        LuckyScript.LuckyReward.luckyWildCard => a + " wild",
        LuckyScript.LuckyReward.luckyMoreFiveCard => a + " +5 cards",
        _ => a.ToString(),
    };

    static string SegmentText(DataConfigManager.LuckyWheelConfig config, LuckyScript.LuckyType type, int k)
    {
        // Kinds and amounts are parallel arrays: entry i of one belongs to entry i of the other,
        // so the amounts must be at least as long as the kinds.
        var kinds = LuckyRules.Kinds(type)[k];
        var amounts = LuckyRules.Amounts(config, type)[k]!;
        // A kind granted twice shows once with its amounts added (3 clear + 3 clear grants 6 clear).
        var sums = new List<(LuckyScript.LuckyReward Kind, int Amount)>();
        for (int i = 0; i < kinds.Length; i++)
        {
            // A kind keeps the line of its first appearance: clear 3, remove 1, clear 3 becomes "6
            // clear" and then "1 remove".
            int at = sums.FindIndex(p => p.Kind == kinds[i]);
            if (at < 0) sums.Add((kinds[i], amounts[i]));
            else sums[at] = (kinds[i], sums[at].Amount + amounts[i]);
        }
        return string.Join("\n", sums.Select(p => RewardText(p.Kind, p.Amount)));
    }

    public static void Build(LuckyScript l, Transform c, GameObject iconGold, GameObject flyGold)
    {
        var d = PanelDialog.Create<PanelDialog>("LuckyDialog", c, new Vector2(660, 860), DialogLayer.Lucky);
        l.wheelDialog = d;
        // The wheel closes only through its own buttons: a tap outside would lose a spin's result or the super offer.
        d.IsBeingBusy = true;
        var box = d.dialog!.Transform;
        var config = LuckyRules.Checked(Game.Foundation.Data.DataManager.luckyConfig);
        l.normalHead = UiKit.Label("normalHead", box, "LUCKY WHEEL", new Vector2(0, 360), 54, UiKit.TextDark).GameObject;
        l.specialHead = UiKit.Label("specialHead", box, "SUPER WHEEL", new Vector2(0, 360), 54, new Color(0.7f, 0.1f, 0.4f)).GameObject;

        var wheelAt = new Vector2(0, 60);
        // The node's children step down in Z from the rim at 0 through the discs, the hub and the
        // labels to the lights at -0.2, which keeps the labels over the discs.
        l.wheel = UiKit.Node("wheel", box, wheelAt, -0.1f);
        UiKit.Picture("rim", l.wheel.Transform, "Textures/UI/circle", Vector2.Zero, new Vector2(420, 420)).Color = new Color(0.45f, 0.25f, 0.1f);
        for (int k = 0; k < 8; k++)
        {
            // With its centre 118 out and a radius of 75, a disc reaches 193, inside the rim's
            // 210. Neighbouring centres lie about 90 apart, so the discs overlap and close the
            // ring.
            var dot = UiKit.Picture("segment" + k, l.wheel.Transform, "Textures/UI/circle", SegmentAt(k, 118), new Vector2(150, 150), -0.01f);
            dot.Color = SegmentColours[k];
        }
        UiKit.Picture("hub", l.wheel.Transform, "Textures/UI/circle", Vector2.Zero, new Vector2(70, 70), -0.05f).Color = Color.White;
        l.normalLucky = Face("normalLucky", l.wheel.Transform, config, LuckyScript.LuckyType.luckyNormal);
        l.specialLucky = Face("specialLucky", l.wheel.Transform, config, LuckyScript.LuckyType.luckySpecial);
        // Both faces lie on the same spot of the same wheel, so one must be hidden while the other
        // shows.
        l.specialLucky.SetActive(false);

        for (int j = 0; j < 8; j++)
        {
            // Octant j: the pointer at 45 j degrees rests on segment (8 - j) mod 8.
            int k = (8 - j) % 8;
            // Light j counts anticlockwise while segments count clockwise: j = 1 gives k = 7, up
            // and to the left, where a pointer turned by 45 degrees points.
            var at = SegmentAt(k, 200);
            var tri = UiKit.Picture("tris" + j, l.wheel.Transform, "Textures/UI/circle", at, new Vector2(40, 40), -0.2f);
            tri.Color = new Color(1f, 1f, 0.6f);
            l.tris[j] = tri.GameObject;
            // Turns the outward vector a quarter anticlockwise, scales it to length 1 and then to
            // 30. At the top, (0, 200) gives (-30, 0), so the left ball sits at x = -30. The
            // divisor must match the radius passed to SegmentAt.
            var side = new Vector2(-at.Y, at.X) / 200f * 30f;
            var left = UiKit.Picture("ballsLeft" + j, l.wheel.Transform, "Textures/UI/circle", at + side, new Vector2(18, 18), -0.2f);
            var right = UiKit.Picture("ballsRight" + j, l.wheel.Transform, "Textures/UI/circle", at - side, new Vector2(18, 18), -0.2f);
            left.Color = right.Color = new Color(1f, 0.95f, 0.4f);
            l.ballsLeft[j] = left.GameObject;
            l.ballsRight[j] = right.GameObject;
            tri.GameObject.SetActive(false);
            left.GameObject.SetActive(false);
            right.GameObject.SetActive(false);
        }

        // A child of the box, not of the wheel, so that it can turn about the same centre while
        // the wheel stands still.
        l.pointer = UiKit.Node("pointer", box, wheelAt, -0.4f);
        var needle = UiKit.Picture("needle", l.pointer.Transform, "Textures/Factory/arrow_right", new Vector2(0, 120), new Vector2(54, 72));
        // The picture is a right arrow; the quarter turn makes it point up, so an unturned pointer
        // shows segment 0.
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        UiKit.Picture("cap", l.pointer.Transform, "Textures/UI/circle", Vector2.Zero, new Vector2(48, 48), -0.1f).Color = new Color(0.95f, 0.4f, 0.2f);

        l.youWin = UiKit.Label("youWin", box, "YOU WIN", new Vector2(0, -200), 40, new Color(0.1f, 0.5f, 0.2f)).GameObject;
        l.youWin.SetActive(false);
        for (int k = 0; k < 8; k++)
        {
            // The results share one place below the wheel, so at most one should be active at a
            // time. Line breaks become " + " to keep a double reward on one line.
            l.normalResult[k] = UiKit.Label("normalResult" + k, box, SegmentText(config, LuckyScript.LuckyType.luckyNormal, k).Replace("\n", " + "),
                new Vector2(0, -250), 36, UiKit.TextDark).GameObject;
            l.specialResult[k] = UiKit.Label("specialResult" + k, box, SegmentText(config, LuckyScript.LuckyType.luckySpecial, k).Replace("\n", " + "),
                new Vector2(0, -250), 36, UiKit.TextDark).GameObject;
            l.normalResult[k].SetActive(false);
            l.specialResult[k].SetActive(false);
        }
        // The spin, OK and super spin buttons sit on the same spot, so showing one means hiding
        // the others.
        l.spinButton = UiKit.Button("spinButton", box, "button_green", new Vector2(0, -330), new Vector2(280, 100), "SPIN", 46, l.OnSpinButtonClicked);
        l.okButton = UiKit.Button("okButton", box, "button_blue", new Vector2(0, -330), new Vector2(240, 96), "OK", 44, l.OnOkButtonClicked);
        l.superSpinButton = UiKit.Button("superSpinButton", box, "button_red", new Vector2(0, -330), new Vector2(320, 100), "SUPER SPIN", 40,
            l.OnSuperSpinButtonClicked);
        l.superSpinFooter = UiKit.Label("superSpinFooter", box, "Spin the super wheel!", new Vector2(0, -260), 30, UiKit.TextDark).GameObject;
        var close = UiKit.IconButton("closeButton", box, "Textures/UI/close_button", new Vector2(290, 400), new Vector2(80, 80), l.OnCloseButtonClicked);
        close.Transform.LocalPosition = close.Transform.LocalPosition with { Z = -0.3f };
        l.closeButton = close;
        l.okButton.GameObject.SetActive(false);
        l.superSpinButton.GameObject.SetActive(false);
        l.superSpinFooter.SetActive(false);
        close.GameObject.SetActive(false);

        l.iconGold = iconGold;
        l.flyGold = flyGold;
        l.fly5Card = Template(c, "fly5Card", "Textures/Cards/card_back");
        // The sprite indexes follow the order of boosterSprite: 0 remove, 1 clear, 2 wild drop.
        // Reordering that array would swap the flying pictures.
        l.flyClear = Template(c, "flyClear", BoosterScript.boosterSprite[1]);
        l.flyRemove = Template(c, "flyRemove", BoosterScript.boosterSprite[0]);
        l.flyWildDrop = Template(c, "flyWildDrop", BoosterScript.boosterSprite[2]);
        l.flyTicket = Template(c, "flyTicket", "Textures/UI/star");
        l.flyWildCard = Template(c, "flyWildCard", "Textures/Cards/wild_card");
        l.flyCollect = Template(c, "flyCollect", "Textures/Candy/candy_1");
    }

    /// <summary>
    /// Groups eight labels under one node, so that switching that node swaps the whole face.
    /// </summary>
    static GameObject Face(string name, Transform wheel, DataConfigManager.LuckyWheelConfig config, LuckyScript.LuckyType type)
    {
        var face = UiKit.Node(name, wheel, Vector2.Zero, -0.1f);
        for (int k = 0; k < 8; k++)
            UiKit.Label("label" + k, face.Transform, SegmentText(config, type, k), SegmentAt(k, 130), 22, Color.White).OutlineWidth = 2f;
        return face;
    }

    /// <summary>
    /// The template hangs under c rather than the dialog, so hiding the dialog does not hide
    /// pictures placed beside it, and it stays inactive itself.
    /// </summary>
    static GameObject Template(Transform c, string name, string path)
    {
        var t = UiKit.Picture(name, c, path, Vector2.Zero, new Vector2(56, 56), -50f);
        t.SortingOrder = 5;
        t.GameObject.SetActive(false);
        return t.GameObject;
    }
}

/*
 * Drives the small panels that slide in when the stock runs out, and the lines of the goals
 * window. An EndGame panel slides between two heights measured from anchorBaseY, and Shown follows
 * the last order given, not the end of the slide. Its my_id decides both what it displays and
 * which deck method a click calls. A goal_toggle is set up once with text and pictures, after
 * which only its done mark changes.
 */
using System.Globalization;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;

namespace Game.LevelPlay.Ending;

/// <summary>One of the three out-of-cards panels: give up (0), five more cards (1) or three more cards (other).</summary>
public sealed class EndGame : Behaviour
{
    /// <summary>
    /// Heights relative to anchorBaseY: with a base of -300 the panel rests at -295 when shown and
    /// -440 when hidden.
    /// </summary>
    public const float ShownY = 5f, HiddenY = -140f;

    public GameObject? highlight;
    public Transform?[] cards = [];
    public WorldText? text;
    public int my_id;
    public GameObject? freeFiveCard;
    public WorldText? freeFiveCardText;
    public GameObject? vipBox;
    public PlaySceneScript? play;
    /// <summary>Local y of anchored y 0 (canvas units).</summary>
    public float anchorBaseY;

    /// <summary>True from a slide-in until the next slide-out.</summary>
    public bool Shown { get; private set; }

    public float AnchoredY => Transform.LocalPosition.Y - anchorBaseY;

    public void Show_me()
    {
        // Only the five-card panel has a badge and fee, and they may have changed since it was
        // last shown.
        if (my_id == 1) RefreshTexts();
        Shown = true;
        // A slide still running would pull the panel towards its old goal, so it is stopped first.
        Tween.Kill(Transform);
        Tween.MoveLocalY(Transform, anchorBaseY + ShownY, 0.5f).OnComplete(() => deck.this_deck?.OnAfterShowFiveCardButton());
        int n = cards.Length;
        // Fans the cards up to 40 degrees: two cards turn to 20 and 40, four to 10, 20, 30 and 40.
        // Other counts stay unturned.
        if (n is 2 or 4)
            for (int i = 0; i < n; i++)
                if (cards[i] is { } c) Tween.RotateLocalTo(c, new System.Numerics.Vector3(0, 0, 40f * (i + 1) / n), 0.5f);
    }

    public void HideMe()
    {
        Shown = false;
        Tween.Kill(Transform);
        Tween.MoveLocalY(Transform, anchorBaseY + HiddenY, 0.5f);
        int n = cards.Length;
        if (n is 2 or 4)
            foreach (var c in cards)
                if (c != null) Tween.RotateLocalTo(c, System.Numerics.Vector3.Zero, 0.5f);
    }

    /// <summary>The five-card panel's badge and fee.</summary>
    public void RefreshTexts()
    {
        // The order sets the precedence: the unused VIP offer first, then owned free items, then
        // the coin fee. Without a play scene the VIP offer is passed over.
        if (play != null && !play.VipFiveCardsUsed)
        {
            freeFiveCard?.SetActive(false);
            vipBox?.SetActive(true);
            return;
        }
        vipBox?.SetActive(false);
        int items = DataManager.Data.FreeFiveCard;
        if (items > 0)
        {
            freeFiveCard?.SetActive(true);
            if (freeFiveCardText != null) freeFiveCardText.Text = items.ToString(CultureInfo.InvariantCulture);
            if (text != null) text.Text = "Free";
        }
        else
        {
            freeFiveCard?.SetActive(false);
            // Grouped the same way in every culture, so 1500 reads 1,500.
            if (text != null) text.Text = DataManager.MoreCardFee.ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    public void Click_me()
    {
        Breadcrumb.Log();
        var d = deck.this_deck;
        if (d == null) return;
        switch (my_id)
        {
            case 0: d.EndGame(); break;
            case 1: d.FreeFiveCard(); break;
            default: d.FreeThreeCard(); break;
        }
        // Runs after whichever offer was chosen; without a deck the click has already returned.
        d.EndTutorial();
    }
}

/// <summary>One line of the goals window.</summary>
public sealed class goal_toggle : Behaviour
{
    public WorldText? my_name;
    public GameObject? my_toggle;
    public SpriteRenderer? image_on, image_off;
    public Sprite? toggle_on, toggle_off, star_on, star_off;

    public bool IsOn { get; private set; }

    /// <summary>
    /// The star pictures replace the toggle pictures when use_star is set; the initial mark goes
    /// through Done, so IsOn and the picture agree from the start.
    /// </summary>
    public void Setup(string name, bool done, bool use_star)
    {
        if (image_on != null) image_on.Sprite = use_star ? star_on : toggle_on;
        if (image_off != null) image_off.Sprite = use_star ? star_off : toggle_off;
        if (my_name != null) my_name.Text = name;
        Done(done);
    }

    public void Done(bool done)
    {
        IsOn = done;
        my_toggle?.SetActive(done);
    }
}

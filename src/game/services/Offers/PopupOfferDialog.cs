/*
 * Fills an offer dialog's texts from the popup configuration. Bind comes first and looks up the
 * parts by name; UpdatePopupOffer then reads the current offer number and writes what that offer
 * shows, going on to UpdatePopupWinner for offers 5 to 7.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Downloads;
using Game.Foundation.Ui;

namespace Game.Services.Offers;

/// <summary>The view of an offer's dialog from its bundle: its coin, double-credit, time and footer texts and the
/// winner tiers' headers. Texts the bundle leaves out are skipped.</summary>
public sealed class PopupOfferDialog : Behaviour
{
    /// <summary>
    /// The same levels at which OfferRules opens factories 3, 6 and 9; the footer quotes them, so
    /// they change together.
    /// </summary>
    public static readonly int[] winnerLevels = { 20, 70, 130 };
    public const int MaxHeaders = 3;

    public PanelDialog? model;
    public GameObject? dialog;
    public MenuButton? button;
    public WorldText? coinsText, doubleText, timeText, footerText;
    public GameObject[] headers = [];
    public int popupIndex = -1;

    public void Bind(BuiltTemplate built)
    {
        model = built.Dialog;
        dialog = model?.dialog;
        button = built.Get<MenuButton>("button");
        coinsText = built.Get<WorldText>("coinsText");
        doubleText = built.Get<WorldText>("doubleText");
        timeText = built.Get<WorldText>("timeText");
        footerText = built.Get<WorldText>("footerText");
        var list = new List<GameObject>();
        // Stops at the first missing number: with header0 and header2 only header0 is kept.
        for (int i = 0; i < MaxHeaders && built.Find("header" + i) is { } h; i++) list.Add(h);
        headers = list.ToArray();
    }

    public void UpdatePopupOffer()
    {
        int p = PopupOfferScript.Instance.OfferPopupIndex;
        popupIndex = p;
        // Offers outside 1 to 7, the starter's 0 included, leave the texts as built.
        if (p < 1 || p > 7) return;
        var config = DataManager.popupConfig;
        if (p == 3) return;
        if (coinsText != null) coinsText.Text = At(config.popupCoinReward, p).ToString("N0");
        if (p == 1) return;
        if (doubleText != null) doubleText.Text = At(config.popupDoubleCredit, p).ToString();
        if (p >= 5) UpdatePopupWinner();
    }

    public void UpdatePopupWinner()
    {
        // Offers 5, 6, 7 become tiers 3, 2, 1. Offer 7 reads "Play Level 70 to unlock tier 2";
        // offer 5 gets an empty footer.
        int t = 8 - popupIndex;
        string footer = t <= 2 ? string.Format("Play Level {0} to unlock tier {1}", winnerLevels[t], t + 1) : "";
        foreach (var h in headers) h.SetActive(false);
        if (t >= 1 && headers.Length >= t) headers[t - 1].SetActive(true);
        if (footerText != null) footerText.Text = footer;
    }

    /// <summary>
    /// A missing or short array gives 0, which is then shown.
    /// </summary>
    static int At(int[]? values, int i) => values != null && i >= 0 && i < values.Length ? values[i] : 0;
}

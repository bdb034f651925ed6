/*
 * Runs one popup offer at a time through a single holder object that outlives scene loads.
 * ActivePopupOffer records the index and starts a countdown if the offer has a schedule slot;
 * SetPopupOffer then builds the button and dialog from the templates, which must be assigned
 * before it is called. The countdown writes the remaining time into both placed objects and, at
 * zero, DisablePopupOffer clears everything and asks the live menu for another offer after a
 * delay. OfferPopupIndex decides whether an offer is active, whether or not anything is placed.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Downloads;
using Game.Foundation.Timing;
using Game.Foundation.Ui;
using Game.Services.Analytics;

namespace Game.Services.Offers;

/// <summary>
/// The active popup offer for the whole run: its index, the templates of its bundle, the countdown of a scheduled
/// offer, and the button and dialog it places in the live menu.
/// </summary>
public sealed class PopupOfferScript : Behaviour
{
    public const string ObjectName = "PopupOfferScript";
    public const float NextOfferDelay = 3f;
    public static readonly Vector3 FarAway = new(9999999, 9999999, 9999999);

    static PopupOfferScript? instance;

    public OfferTemplate? modelOffer, offerPackage, offerButton;
    public int OfferPopupIndex = OfferRules.NoOffer;
    public BuiltTemplate? popupButton, popupDialog;
    public PanelDialog? model;
    public GameObject? dialog;
    /// <summary>
    /// Seconds left. StopCountdown leaves the value as it was, so it only means something while
    /// countdown is not null.
    /// </summary>
    public int timeRemain;

    Routine? countdown;

    /// <summary>An active offer ended (its countdown, a grant, or a new pick): the shops give its cell back.</summary>
    public static event Action? Ended;

    public static PopupOfferScript Instance
    {
        get
        {
            // Tests for a live object rather than null, so a holder that was destroyed is replaced
            // on the next access.
            if (!instance.IsAlive())
            {
                var go = new GameObject(ObjectName);
                go.Transform.Position = FarAway;
                instance = go.AddComponent<PopupOfferScript>();
                DontDestroyOnLoad(go);
            }
            return instance!;
        }
    }

    /// <summary>Forgets the holder (a test starting clean).</summary>
    public static void Reset()
    {
        if (instance.IsAlive()) Destroy(instance!.GameObject);
        instance = null;
    }

    public bool IsPopupActive => OfferPopupIndex >= 0;

    /// <summary>The menus' word for an active offer.</summary>
    public bool IsActive => IsPopupActive;

    /// <summary>
    /// An index outside the configured offers ends the current offer without looking for another. A
    /// valid one only sets the index and countdown; nothing is placed until SetPopupOffer runs.
    /// </summary>
    public void ActivePopupOffer(int index)
    {
        int offers = DataManager.popupConfig.popupOfferBase?.Length ?? 0;
        if (index < 0 || index >= offers)
        {
            DisablePopupOffer(false);
            return;
        }
        OfferPopupIndex = index;
        CheckToCountDownSchedulePopup();
    }

    public void CheckToCountDownSchedulePopup()
    {
        StopCountdown();
        var schedule = DataManager.scheduleConfig;
        int slot = OfferRules.SlotOf(schedule, OfferPopupIndex);
        // An offer without a schedule slot runs with no countdown, so time never ends it.
        if (slot < 0) return;
        timeRemain = Epoch.GetTimeRemain(At(schedule.popupBegin, slot), At(schedule.popupDura, slot));
        countdown = StartRoutine(CountDownEverySecond());
    }

    IEnumerator CountDownEverySecond()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            CountDownTime();
            // The tick may have ended the offer and cleared the index; without this check the loop
            // would go on ticking.
            if (!IsPopupActive) yield break;
        }
    }

    /// <summary>
    /// Counts down first, then tests: from 2 the next tick shows 1 second, and the tick after
    /// reaches 0 and ends the offer without writing a text.
    /// </summary>
    public void CountDownTime()
    {
        timeRemain--;
        if (timeRemain <= 0)
        {
            DisablePopupOffer(true);
            return;
        }
        var text = Epoch.GetTimeStringHHMMSS(timeRemain);
        if (popupButton?.Get<WorldText>("timeText") is { } b) b.Text = text;
        if (popupDialog?.Get<WorldText>("timeText") is { } d) d.Text = text;
    }

    void StopCountdown()
    {
        countdown?.Stop();
        countdown = null;
    }

    public void DisablePopupOffer(bool tryNext)
    {
        // Read before the index is cleared below, so that Ended is raised only if an offer was
        // really active. Its handlers run once the state is already empty.
        bool wasActive = IsPopupActive;
        StopCountdown();
        RemovePlaced();
        OfferPopupIndex = OfferRules.NoOffer;
        modelOffer = offerPackage = offerButton = null;
        if (wasActive) Ended?.Invoke();
        if (tryNext)
            new Sequence().AppendInterval(NextOfferDelay).AppendCallback(TryToGetNextPopupOffer).SetOwner(GameObject);
    }

    void RemovePlaced()
    {
        if (popupButton?.Root.IsAlive() == true) Destroy(popupButton.Root);
        // Held in a local because popupDialog is set to null below, while the closing callback may
        // still need the object to destroy.
        var placed = popupDialog?.Root;
        // An open dialog closes first, so the count of open dialogs stays true.
        if (model != null && model.IsShown) model.MoveOut(() => Destroy(placed));
        else if (placed.IsAlive()) Destroy(placed);
        popupButton = popupDialog = null;
        model = null;
        dialog = null;
    }

    /// <summary>
    /// The menu is looked up when the delay is over, not when it starts; with no live menu then,
    /// nothing happens.
    /// </summary>
    public void TryToGetNextPopupOffer() => OfferMenus.Live()?.TryToGetNextPopupOffer();

    /// <summary>The scheduled offer due now, or -1: slots in order, skipping one taken today and offer 3.</summary>
    public int GetSchedulePopupOfferActived()
    {
        var schedule = DataManager.scheduleConfig;
        var ids = schedule.popupOfferId ?? [];
        var taken = DataManager.Data.HadBuySchedulePopup ?? [];
        for (int i = 0; i < ids.Length; i++)
        {
            // A slot beyond the end of the taken list counts as not taken.
            if (i < taken.Length && taken[i] != 0) continue;
            if (ids[i] == OfferRules.NeverScheduled) continue;
            if (IsOnDayOfWeek(At(schedule.weekDays, i)) && Epoch.IsInTime(At(schedule.popupBegin, i), At(schedule.popupDura, i)))
                return ids[i];
        }
        return OfferRules.NoOffer;
    }

    public bool IsOnDayOfWeek(string weekDays) => OfferRules.IsOnDayOfWeek(weekDays, Epoch.GetDayOfWeek());

    /// <summary>
    /// The schedule's arrays may be shorter than the list of offers; a missing entry reads as empty
    /// text, or as 0 in the overload below, instead of throwing.
    /// </summary>
    static string At(string[]? values, int i) => values != null && i < values.Length ? values[i] ?? "" : "";

    static int At(int[]? values, int i) => values != null && i < values.Length ? values[i] : 0;

    /// <summary>Places the offer's button and dialog in the live menu.</summary>
    public void SetPopupOffer()
    {
        var menu = OfferMenus.Live();
        if (menu == null || offerButton == null || modelOffer == null) return;
        // Clears the earlier button and dialog first, so repeated calls do not stack copies. The
        // return above leaves them in place.
        RemovePlaced();
        if (menu.PopupOfferHolder is { } holder)
        {
            popupButton = offerButton.Instantiate(holder, -0.5f);
            popupButton.Root.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
            popupButton.Root.SetActive(false);
        }
        if (menu.PopupDialogParent is { } parent)
        {
            popupDialog = modelOffer.Instantiate(parent, DialogLayer.PopupOffer);
            var view = popupDialog.Root.AddComponent<PopupOfferDialog>();
            view.Bind(popupDialog);
            view.UpdatePopupOffer();
            model = popupDialog.Dialog;
            dialog = model?.dialog;
            popupDialog.Root.SetActive(false);
            foreach (var (button, action) in popupDialog.Buttons)
                button.Clicked = action switch
                {
                    "get" => OnPopupOfferButtonClicked,
                    "close" => ClosePopupOfferDialog,
                    _ => null,
                };
        }
        if (popupButton != null)
        {
            // Falls back to the first button inside the template when the root itself has none.
            var button = popupButton.RootButton ?? popupButton.Buttons.Select(b => b.Button).FirstOrDefault();
            if (button != null) button.Clicked = ShowPopupOfferDialog;
            var t = popupButton.Root.Transform;
            // Starts at zero width and height, stays so for 1 second, then grows to full size in
            // half a second.
            t.LocalScale = new Vector3(0f, 0f, 1f);
            popupButton.Root.SetActive(true);
            new Sequence().AppendInterval(1f).Append(Tween.Scale(t, 1f, 0.5f).SetEase(Ease.InOutSine)).SetOwner(t);
        }
        // Fills in the time at once instead of waiting for the next tick. The countdown test keeps
        // out a value left over from an earlier scheduled offer.
        if (timeRemain > 0 && countdown != null)
        {
            var text = Epoch.GetTimeStringHHMMSS(timeRemain);
            if (popupButton?.Get<WorldText>("timeText") is { } b) b.Text = text;
            if (popupDialog?.Get<WorldText>("timeText") is { } d) d.Text = text;
        }
    }

    public void ShowPopupOfferDialog()
    {
        Breadcrumb.Log();
        AnalyticsController.GetInstance().TrackEventClick("scene_menu", "Popup Button");
        model?.MoveIn();
    }

    /// <summary>
    /// Opens the dialog without the breadcrumb and click event that a player's tap records.
    /// </summary>
    public void ForceShowPopupOfferDialog() => model?.MoveIn();

    public void ForceHidePopupOfferDialog() => model?.MoveOut();

    void ClosePopupOfferDialog() => model?.MoveOut();

    public void OnPopupOfferButtonClicked()
    {
        Breadcrumb.Log();
        AnalyticsController.GetInstance().TrackEventClick("dialog_popup_offer", "Get Button");
        var shop = OfferMenus.Live()?.Shop;
        // With a shop in the live menu, the open dialog is handed to it to make the change;
        // otherwise the dialog just closes.
        if (shop != null && model != null) shop.ChangeDialogToMeFromPopupOffer(model);
        else model?.MoveOut();
    }
}

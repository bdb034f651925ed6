/*
 * Takes a level's result from the first star to the player's next step. UpdateFinalInfo fixes the
 * amounts and End_screen_type the title and buttons; both come before a show method, because the
 * count-ups read levelCleared and finalScoreLevel. A win then runs as a chain of callbacks:
 * ShowStar, AnimateStar, ShowEndScreenWithSoundWin, one of two count-ups, and Choosing. A loss
 * moves the panel in directly with its amounts already written. Buttons pass control back to the
 * deck, while isBeingBusy decides whether Update may dismiss the dialog on an outside press.
 */
#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Flight;
using Game.Foundation.Sound;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Foundation.Ui;

namespace Game.LevelPlay.Ending;

/// <summary>
/// The level's end dialog: the stars and coin count-up of a win with its collect, video and double-credit
/// choices, or the "END GAME?" / "YOU LOSE" prompt with Retry and Quit. A touch outside a cancellable prompt
/// returns to play.
/// </summary>
public sealed class end_screen : Behaviour
{
    public const string TitleEndGame = "END GAME?";
    public const string TitleYouLose = "YOU LOSE";
    public const string CategoryWin = "dialog_level_completed";
    /// <summary>
    /// Sent verbatim as the analytics category, so editing the text would split the loss events
    /// into two groups.
    /// </summary>
    public const string CategoryFail = "dailog_level_fail";

    public WorldText? end_screen_name;
    public GameObject? tree_star_element;
    public GameObject?[] stars = [];
    public GameObject?[] starsOn = [];
    public WorldText? creditText;
    public WorldText? levelText;
    public WorldText? final_score;
    public GameObject? doubleCredit;
    public WorldText? doubleCreditText;
    public WorldText? AdsText;
    public WorldText? normalText;
    public GameObject? adsRedCircle, adsVipCircle, normalVipCircle;
    public GameObject? replay_button, continue_button, retry_button, quit_button, ads_Button, normal_button;
    public GameObject? modelPanel, dialog;
    /// <summary>The model and box as a framework dialog: every show and hide goes through it.</summary>
    public PanelDialog? panel;
    /// <summary>The box picture, whose height follows the layout.</summary>
    public Transform? boxImage;
    /// <summary>
    /// While true, a press outside the box is ignored. Wins set it for the whole showing; losses
    /// set it to the opposite of allowCancel.
    /// </summary>
    public bool isBeingBusy;
    public GameObject? topLayer;
    public Transform? iconGold;
    public GameObject? flyGold;
    public int multAd = 4;
    public int multNormal = 2;
    /// <summary>
    /// The level-clear reward alone, C in the examples below. UpdateFinalInfo sets it, with 0 for a
    /// loss.
    /// </summary>
    public int levelCleared;
    /// <summary>
    /// R in the examples below: the level-clear reward plus the credit, so C = 100 and credit 40
    /// give R = 140. Labels, payouts and analytics all derive from it.
    /// </summary>
    public int finalScoreLevel;
    /// <summary>Rest y of the star group over the board, and its rise before the dialog (canvas units).</summary>
    public float starRestY, starRiseY = 130f;

    // The win's bonus went into the record at the ending decision (CreditWin); the count-up only shows it.
    bool winCredited, doubleCreditTaken;

    /// <summary>Raised when the reward coins have been paid and the player picks a way out (tests, screenshots).</summary>
    public event Action? Choosing;

    static deck? Deck => deck.this_deck;

    /// <summary>
    /// Built on first use from modelPanel and dialog when no panel was assigned, then kept, so both
    /// objects must be set before the first show or hide.
    /// </summary>
    PanelDialog Panel => panel ??= EndScreenPanel.Of(modelPanel!, dialog!);
    static AnalyticsController Analytics => AnalyticsController.GetInstance();
    static DataInfo Data => DataManager.Data;

    /// <summary>
    /// Invariant culture keeps the grouping the same on every device: 12345 becomes "12,345".
    /// </summary>
    public static string N0(int v) => v.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The configured multipliers replace the field defaults here, so a count-up started before
    /// Start would show the defaults.
    /// </summary>
    protected override void Start()
    {
        multAd = DataManager.vipConfig.multiply_result_coins_ads;
        multNormal = DataManager.vipConfig.multiply_result_coins;
    }

    protected override void Update() => HideIfClickedOutside();

    bool HowToPlayDone => deck.TutorialFlag(deck.StepHowToPlay);

    /// <summary>Title and buttons of a win or a loss.</summary>
    public void End_screen_type(bool win)
    {
        // Re-arms the one-exit guard. Without this call before a new showing, Retry, Quit,
        // Continue and Replay would stay dead after their first use.
        exitTaken = false;
        tree_star_element?.SetActive(false);
        foreach (var b in new[] { replay_button, continue_button, retry_button, quit_button, ads_Button, normal_button }) b?.SetActive(false);
        if (win)
        {
            // With a double credit there is nothing to choose: all buttons stay hidden until
            // OnAfterDoDoubleCredit reveals Continue.
            if (!DoublesWin)
            {
                SetBoxHeight(330f);
                ads_Button?.SetActive(true);
                normal_button?.SetActive(true);
                adsRedCircle?.SetActive(false);
                adsVipCircle?.SetActive(true);
                normalVipCircle?.SetActive(true);
            }
            SetTitle("");
        }
        else
        {
            retry_button?.SetActive(true);
            // Until the how-to-play tutorial is done Quit stays hidden, and Retry moves to the
            // centre to stand alone.
            if (HowToPlayDone) quit_button?.SetActive(true);
            else if (retry_button != null) retry_button.Transform.LocalPosition = retry_button.Transform.LocalPosition with { X = 0f };
            SetTitle(TitleEndGame);
        }
    }

    public void SetTitleYouLose() => SetTitle(TitleYouLose);

    /// <summary>
    /// CreditWin may have spent the last item, leaving a count of 0 although this win is doubled.
    /// Its remembered choice therefore outranks the live count, which only decides when CreditWin
    /// has not run.
    /// </summary>
    bool DoublesWin => winCredited ? doubleCreditTaken : Data.DoubleCredit > 0;

    /// <summary>Credits a win's bonus at the ending decision, taking a double-credit item when one is held:
    /// the level-clear reward, or with the item that reward and R more. Returns the coins to add.</summary>
    public int CreditWin(int credit, int star)
    {
        // The result must equal what the count-up later hands to PayBonus. With C = 100 and credit
        // 40, the plain win returns 100; with the item it returns 2 * 100 + 40 = 240, which is C +
        // R. A negative credit counts as 0, as in UpdateFinalInfo.
        winCredited = true;
        doubleCreditTaken = Data.DoubleCredit > 0;
        if (doubleCreditTaken) Data.DoubleCredit -= 1;
        int cleared = DataManager.GetLevelCleared(star);
        return doubleCreditTaken ? 2 * cleared + Math.Max(credit, 0) : cleared;
    }

    // A credited bonus only reaches the counter; uncredited (the screen used on its own) it is paid now.
    void PayBonus(int coins)
    {
        if (winCredited) Deck?.ShowCoins(coins);
        else Deck?.Update_score(coins);
    }

    void SetTitle(string title)
    {
        if (end_screen_name != null) end_screen_name.Text = title;
    }

    /// <summary>Box height in canvas units, its width kept; the touch-outside bounds follow.</summary>
    public void SetBoxHeight(float height)
    {
        if (boxImage == null) return;
        var sprite = boxImage.GetComponent<SpriteRenderer>()?.Sprite;
        float spriteHeight = sprite?.Size.Y ?? 1f;
        // The scale is relative to the sprite: a picture 660 high asked for 330 gets Y scale 0.5.
        // Without a sprite the size is taken as 1, so the scale equals the height.
        boxImage.LocalScale = boxImage.LocalScale with { Y = height / spriteHeight };
        if (dialog?.GetComponent<BoxCollider2D>() is { } collider)
            collider.Size = new Vector2((sprite?.Size.X ?? 1f) * boxImage.LocalScale.X, height);
    }

    /// <summary>
    /// Inverse of SetBoxHeight, which lets the double-credit tween start from the height currently
    /// on screen.
    /// </summary>
    public float BoxHeight => boxImage == null ? 0f : boxImage.LocalScale.Y * (boxImage.GetComponent<SpriteRenderer>()?.Sprite?.Size.Y ?? 1f);

    public void UpdateFinalInfo(bool win, int credit, int star)
    {
        if (credit < 0) credit = 0;
        // The star count must be the one given to CreditWin, or the counter would end on a
        // different sum from the one credited.
        if (win) levelCleared = DataManager.GetLevelCleared(star);
        else
        {
            tree_star_element?.SetActive(false);
            levelCleared = 0;
        }
        finalScoreLevel = levelCleared + credit;
        SetText(creditText, N0(credit));
        SetText(levelText, "0");
        // A win starts at 0 because the count-up fills it in; a loss has no count-up, so its total
        // is written at once.
        SetText(final_score, win ? "0" : N0(finalScoreLevel));
        SetText(doubleCreditText, "");
    }

    static void SetText(WorldText? t, string s)
    {
        if (t != null) t.Text = s;
    }

    // Stars.

    public void ShowStar(int winStar)
    {
        var group = tree_star_element;
        if (group == null)
        {
            // With no star group there is nothing to animate, and the dialog must still open, so
            // the chain skips to its next step.
            ShowEndScreenWithSoundWin();
            return;
        }
        var t = group.Transform;
        // Undoes the rise left by an earlier showing before the group grows from almost nothing to
        // 1.2 and settles at 1.
        t.LocalPosition = t.LocalPosition with { Y = starRestY };
        t.LocalScale = new Vector3(0.001f, 0.001f, 1f);
        foreach (var s in starsOn) s?.SetActive(false);
        GameObject.SetActive(true);
        group.SetActive(true);
        var seq = new Sequence().SetOwner(GameObject);
        seq.Append(Tween.Scale(t, 1.2f, 0.6f).SetEase(Ease.OutSine));
        seq.Append(Tween.Scale(t, 1f, 0.4f).SetEase(Ease.OutSine));
        seq.AppendCallback(() => AnimateStar(winStar));
    }

    /// <summary>
    /// Each earned star is a copy that starts six times too large and transparent, then shrinks
    /// onto its place while fading in. The lit star itself stays hidden until its copy lands.
    /// </summary>
    public void AnimateStar(int n)
    {
        int count = 0;
        for (int i = 0; i < n && i < stars.Length && i < starsOn.Length; i++)
        {
            var on = starsOn[i];
            if (on == null) continue;
            var ghost = Instantiate(on, on.Transform.Parent);
            var gt = ghost.Transform;
            gt.LocalScale = on.Transform.LocalScale * 6f;
            foreach (var c in ghost.GetComponentsInChildren<IColored>()) c.Color = c.Color.WithAlpha(0f);
            ghost.SetActive(true);
            // The loop variable is shared by the callbacks, which run after the loop has ended;
            // this copy keeps each star's own number for its sound.
            int index = i;
            var seq = new Sequence().SetOwner(ghost);
            // Counts stars actually animated, not the index, so a missing one leaves no gap. Three
            // stars start at 0, 0.6 and 1.2 seconds.
            seq.AppendInterval(0.6f * count);
            seq.Append(Tween.Scale(gt, on.Transform.LocalScale, 0.6f).SetEase(Ease.InOutSine));
            seq.Join(Tween.FadeTree(ghost, 1f, 0.6f).SetEase(Ease.InOutSine));
            seq.AppendCallback(() => OnAfterAnimateStar(ghost, on, index));
            count++;
        }
        var rise = new Sequence().SetOwner(GameObject);
        // Waits for the last landing: three stars finish at 0.6 * 3 = 1.8 seconds. With n = 0 the
        // group rises at once.
        rise.AppendInterval(0.6f * n);
        if (tree_star_element != null) rise.Append(Tween.MoveLocalY(tree_star_element.Transform, starRestY + starRiseY, 0.4f));
        rise.AppendCallback(ShowEndScreenWithSoundWin);
    }

    public void OnAfterAnimateStar(GameObject ghost, GameObject star, int index)
    {
        SoundManager.instance.PlaySoundStar(index);
        Destroy(ghost);
        star.SetActive(true);
    }

    // Win.

    public void ShowEndScreenWithSoundWin()
    {
        // Set before the panel moves in, so a press outside can't cancel a win.
        isBeingBusy = true;
        Action next = CounterFinalScore;
        if (DoublesWin)
        {
            ads_Button?.SetActive(false);
            normal_button?.SetActive(false);
            // The choice buttons are hidden again here because End_screen_type may have shown
            // them.
            next = DoDoubleCredit;
        }
        GameObject.SetActive(true);
        Panel.MoveIn(next, true, -26f);
    }

    public void CounterFinalScore()
    {
        topLayer?.SetActive(true);
        SoundManager.instance.PlaySoundCoinCounterLoop();
        int r = finalScoreLevel;
        var seq = new Sequence().SetOwner(GameObject);
        seq.Append(CountTo(levelText, 0, levelCleared, 1f));
        seq.Join(CountTo(final_score, 0, r, 1f));
        // With R = 140 and the default multipliers 2 and 4, the total ends at 140, the normal
        // label at 280 and the video label at 140 * 2 * 4 = 1120.
        seq.Join(CountTo(normalText, 0, r * multNormal, 1f));
        seq.Join(CountTo(AdsText, 0, r * multNormal * multAd, 1f));
        seq.AppendCallback(OnAfterCounterFinalScore);
    }

    /// <summary>
    /// The completion step writes the exact end value, so the text doesn't depend on where the last
    /// tween update fell.
    /// </summary>
    static Tween CountTo(WorldText? text, int from, int to, float duration) =>
        Tween.Int(from, to, duration, v => SetText(text, N0(v))).OnComplete(() => SetText(text, N0(to)));

    public void OnAfterCounterFinalScore()
    {
        SoundManager.instance.PlaySoundCoinCounterEnd();
        Analytics.TrackEventCoinRewarded(CategoryWin, "Coins Reward", finalScoreLevel);
        // Only the level-clear part is passed on, matching CreditWin without an item, while the
        // analytics event above reports the whole R.
        PayBonus(levelCleared);
        FlyFrom(final_score?.Transform, 30, null);
        Choosing?.Invoke();
    }

    public void DoDoubleCredit()
    {
        Analytics.TrackEventItem(CategoryWin, "item_used", "sink_item", "", "double_credit", 1);
        topLayer?.SetActive(true);
        // CreditWin has already taken the item when it ran; taking it again would cost two. The
        // label below is built after this, so it shows what remains: 3 held gives "2 left".
        if (!winCredited) Data.DoubleCredit -= 1;
        doubleCredit?.SetActive(true);
        if (doubleCreditText != null)
        {
            doubleCreditText.Color = doubleCreditText.Color.WithAlpha(0f);
            doubleCreditText.Text = string.Format(CultureInfo.InvariantCulture, "Double Credit! ({0} left)", Data.DoubleCredit);
        }
        SoundManager.instance.PlaySoundCoinCounterLoop();
        int r = finalScoreLevel;
        var seq = new Sequence().SetOwner(GameObject);
        seq.Append(CountTo(levelText, 0, levelCleared, 1f));
        seq.Join(CountTo(final_score, 0, r, 1f));
        seq.AppendInterval(0.2f);
        // Second stage, after a 0.2 second pause: the total runs from R to 2 * R, for example 140
        // to 280, while the box resizes and the caption fades in alongside.
        seq.Append(CountTo(final_score, r, 2 * r, 1f));
        if (boxImage != null)
        {
            var box = boxImage;
            seq.Join(Tween.To(() => BoxHeight, SetBoxHeight, 330f, 1f).SetOwner(box.GameObject));
        }
        if (doubleCreditText != null) seq.Join(Tween.Fade(doubleCreditText, 1f, 1f));
        seq.AppendCallback(OnAfterDoDoubleCredit);
    }

    public void OnAfterDoDoubleCredit()
    {
        SoundManager.instance.PlaySoundCoinCounterEnd();
        Analytics.TrackEventCoinRewarded(CategoryWin, "Double Credit", 2 * finalScoreLevel);
        // C + R, the same sum CreditWin returns with an item: 100 + 140 = 240. The credit of 40
        // makes up the rest of the 280 shown.
        PayBonus(levelCleared + finalScoreLevel);
        FlyFrom(final_score?.Transform, 30, null);
        replay_button?.SetActive(false);
        if (continue_button != null)
        {
            continue_button.Transform.LocalPosition = continue_button.Transform.LocalPosition with { X = 0f };
            continue_button.SetActive(true);
        }
        Choosing?.Invoke();
    }

    /// <summary>Coins fly to the wallet icon; the callback runs once the last lands, or at once when none can fly.</summary>
    void FlyFrom(Transform? from, int coins, Action? callback)
    {
        if (from == null || iconGold == null || flyGold == null || topLayer == null || coins <= 0)
        {
            callback?.Invoke();
            return;
        }
        FlyingCoin.FlyCoins(from, iconGold, flyGold, topLayer.Transform, coins, callback);
    }

    public void OnNormalButtonClicked()
    {
        Breadcrumb.Log();
        // The buttons' colliders serve as the guard here instead of TakeExit; switching both off
        // at the first tap also blocks the other choice.
        if (!ChoiceButtonsUsable) return;
        SetChoiceButtons(false);
        Analytics.TrackEventClick(CategoryWin, "Continue Button");
        Analytics.TrackEventCoinRewarded(CategoryWin, "Continue", finalScoreLevel);
        Deck?.Update_score(finalScoreLevel);
        FlyFrom(normal_button?.Transform, 30, null);
        // Doesn't wait for the coins: the score is updated before the flight starts, so the flight
        // is only for show.
        Deck?.Go_to_next_board();
    }

    public void OnAdsButtonClicked()
    {
        Breadcrumb.Log();
        if (!ChoiceButtonsUsable) return;
        SetChoiceButtons(false);
        var d = Deck;
        if (d == null)
        {
            // No deck means no video can be requested, so the failure path runs directly and makes
            // the buttons usable again.
            OnFailShowRewardAds();
            return;
        }
        d.ClaimVideoBonus(CategoryWin, AfterShowRewardAds, OnFailShowRewardAds);
    }

    void SetChoiceButtons(bool on)
    {
        foreach (var b in new[] { ads_Button, normal_button })
            if (b?.GetComponent<BoxCollider2D>() is { } hit) hit.Enabled = on;
    }

    /// <summary>
    /// Only a collider that exists and is disabled blocks a choice; a missing button or collider
    /// counts as usable.
    /// </summary>
    public bool ChoiceButtonsUsable => ads_Button?.GetComponent<BoxCollider2D>() is not { Enabled: false };

    public void AfterShowRewardAds()
    {
        int r = finalScoreLevel;
        Analytics.TrackEventCoinRewarded(CategoryWin, "Watch vip X4", 4 * r);
        // With the default multipliers the video label shows 8 * R; 7 * R is that amount less the
        // R already counted, so R = 140 adds 980.
        Deck?.Update_score(7 * r);
        // The flight's end moves on; with nothing to fly (no coins, no icon) it moves on at once.
        FlyFrom(ads_Button?.Transform, 7 * r, GoToNextBoard);
    }

    /// <summary>
    /// Reached after a missing or cancelled video, so the player can try again or take the normal
    /// reward.
    /// </summary>
    public void OnFailShowRewardAds() => SetChoiceButtons(true);

    bool exitTaken;

    /// <summary>One way out per showing: a second tap on a leaving button does nothing.</summary>
    bool TakeExit()
    {
        if (exitTaken) return false;
        exitTaken = true;
        return true;
    }

    public void GoToNextBoard()
    {
        topLayer?.SetActive(false);
        Deck?.Go_to_next_board();
    }

    public void OnContinueButtonClicked()
    {
        Breadcrumb.Log();
        if (!TakeExit()) return;
        Deck?.Go_to_next_board();
    }

    public void OnReplayButtonClicked()
    {
        Breadcrumb.Log();
        if (!TakeExit()) return;
        Deck?.Replay();
    }

    // Loss.

    public void ShowEndScreenWithSoundLose(bool allowCancel)
    {
        // The loss texts are already in place, so MoveIn gets no callback.
        GameObject.SetActive(true);
        Panel.MoveIn(null, false);
        isBeingBusy = !allowCancel;
    }

    public void ChangeDialogToMe(GameObject? modelOut, GameObject? dialogOut, bool allowCancel)
    {
        GameObject.SetActive(true);
        // Swaps straight from the outgoing dialog when it has a PanelDialog, raising topLayer
        // through the callback. Otherwise this panel simply moves in and topLayer is left as it
        // was.
        if (modelOut?.GetComponent<PanelDialog>() is { } outPanel && dialogOut != null)
            PanelDialog.Swap(outPanel, Panel, () => topLayer?.SetActive(true), true, false);
        else Panel.MoveIn(null, false);
        isBeingBusy = !allowCancel;
    }

    public void OnRetryButtonClicked()
    {
        Breadcrumb.Log();
        if (!TakeExit()) return;
        Analytics.TrackEventClick(CategoryFail, "Retry Button");
        if (finalScoreLevel > 0) Analytics.TrackEventCoinRewarded(CategoryFail, "Retry Level", finalScoreLevel);
        // The hardness is updated before the deck restarts the level. Quit does the same, so
        // leaving also counts as a loss.
        DataManager.UpdateLevelHardnessWhenLose();
        Deck?.Retry();
    }

    public void OnQuitButtonClicked()
    {
        Breadcrumb.Log();
        if (!TakeExit()) return;
        Analytics.TrackEventClick(CategoryFail, "Quit Button");
        if (finalScoreLevel > 0) Analytics.TrackEventCoinRewarded(CategoryFail, "Quit Level", finalScoreLevel);
        DataManager.UpdateLevelHardnessWhenLose();
        Deck?.Quit();
    }

    public void Show_end_screen(bool show, bool allowCancel)
    {
        MultiAdsController.GetInstance().HideBannerAd();
        if (!show)
        {
            // Switches the object off at once, with no move-out; hideMe is the animated way to
            // close.
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        Panel.MoveIn(null, true);
        isBeingBusy = !allowCancel;
    }

    public void hideMe(Action? action)
    {
        MultiAdsController.GetInstance().HideBannerAd();
        // Not open, there is nothing to wait for; on its way out, the exit that started the hide goes on alone.
        if (Panel.IsShown) Panel.MoveOut(() => action?.Invoke(), true);
        else if (modelPanel is not { ActiveSelf: true }) action?.Invoke();
        tree_star_element?.SetActive(false);
    }

    /// <summary>A press outside the box of a cancellable prompt, while it is the only dialog open, returns to play.</summary>
    public void HideIfClickedOutside()
    {
        // Needs exactly one open dialog, so a press meant for a message on top, such as the
        // no-video one, doesn't also dismiss this prompt.
        if (DialogAction.NumDialogShown != 1 || modelPanel is not { ActiveSelf: true } || isBeingBusy) return;
        if (!Input.PointerHeld || dialog is not { ActiveSelf: true }) return;
        if (DialogUi.ContainsScreenPoint(dialog, Input.PointerPosition)) return;
        // PointerHeld can stay true over many frames; setting the flag first makes one press
        // cancel only once.
        isBeingBusy = true;
        topLayer?.SetActive(false);
        Deck?.CancelEndGame();
    }
}

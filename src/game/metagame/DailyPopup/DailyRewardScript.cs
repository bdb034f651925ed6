using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Flight;
using Game.Foundation.Timing;

namespace Game.Metagame.DailyPopup;

/// <summary>What the daily popup asks of the map menu.</summary>
public interface IDailyRewardMenu
{
    /// <summary>The popup is over: the strip may be dragged again.</summary>
    void SetDragable(bool dragable);
}

/// <summary>
/// The map's daily popup: a panel grows, its animation plays once, and when the animation completes the day's
/// coins and tickets of the configuration are paid together, the coins flying to the counter; then it fades away.
/// </summary>
public sealed class DailyRewardScript : Behaviour
{
    public const string AnimationName = "animation";
    public const float AnimationSeconds = 1.5f;

    public GameObject? modelDaily;
    public GameObject? dailyReward;
    public GameObject? spineAnim;
    public WorldText? coinsText;
    public WorldText? freeText;
    public GameObject? iconGold;
    public GameObject? flyGold;
    public GameObject? menuObject;
    public SkeletonAnimation? skeletonGraphic;
    bool shown;

    /// <summary>Times the popup has paid in this scene.</summary>
    public int Payouts { get; private set; }

    static DataInfo Data => DataManager.Data;

    IDailyRewardMenu? Menu => menuObject.IsAlive() ? menuObject!.GetComponent<IDailyRewardMenu>() : null;

    SkeletonAnimation? subscribed;

    // The playback's handlers, taken once the scene has handed over the animation.
    void Subscribe()
    {
        skeletonGraphic ??= spineAnim?.GetComponent<SkeletonAnimation>();
        if (skeletonGraphic == null || subscribed == skeletonGraphic) return;
        if (!skeletonGraphic.HasAnimation(AnimationName)) skeletonGraphic.AddAnimation(AnimationName, AnimationSeconds);
        skeletonGraphic.OnComplete += OnAnimationComplete;
        subscribed = skeletonGraphic;
    }

    protected override void Start()
    {
        Subscribe();
        if (dailyReward != null) dailyReward.Transform.LocalScale = new System.Numerics.Vector3(0f);
        if (coinsText != null) coinsText.Transform.LocalScale = new System.Numerics.Vector3(0f);
    }

    /// <summary>Grows the panel, then plays the animation; its end pays.</summary>
    public void ShowMe()
    {
        Subscribe();
        var config = DataManager.dataConfig;
        // The texts say what is paid.
        if (coinsText != null) coinsText.Text = "+" + config.dailyBonusCoin.ToString("N0");
        if (freeText != null) freeText.Text = "+" + config.dailyBonusTicket + " free tickets";
        if (!shown)
        {
            shown = true;
            DialogAction.NumDialogShown++;
        }
        modelDaily?.SetActive(true);
        dailyReward?.SetActive(true);
        spineAnim?.SetActive(true);
        if (dailyReward != null)
            Tween.Scale(dailyReward.Transform, 1f, 1f).SetEase(Ease.InOutSine)
                .OnComplete(() => skeletonGraphic?.SetAnimation(AnimationName, false));
        if (coinsText != null) Tween.Scale(coinsText.Transform, 1f, 1f).SetDelay(1f).SetEase(Ease.InOutSine);
    }

    void OnAnimationComplete(TrackEntry entry)
    {
        if (entry.AnimationName != AnimationName) return;
        Payout();
    }

    /// <summary>Pays the day's tickets and coins at once, then fades the popup away.</summary>
    public void Payout()
    {
        var config = DataManager.dataConfig;
        Menu?.SetDragable(true);
        Data.FreeTicket += config.dailyBonusTicket;
        Data.lastDailyBonusDate = Epoch.CurrentDate;
        Payouts++;
        Wallet.Add(config.dailyBonusCoin);
        DataManager.SaveProgress();
        var seq = new Sequence();
        if (skeletonGraphic != null) seq.Append(Tween.Fade(skeletonGraphic, 0f, 1f).SetEase(Ease.InOutSine));
        seq.AppendCallback(FlyCoinsFromText).AppendInterval(0.5f);
        if (coinsText != null)
        {
            seq.Append(Tween.Fade(coinsText, 0f, 0.5f).SetEase(Ease.InOutSine))
                .Join(Tween.Scale(coinsText.Transform, 0f, 0.5f).SetEase(Ease.InOutSine));
        }
        seq.AppendCallback(ResetPopup).SetOwner(GameObject);
    }

    void FlyCoinsFromText()
    {
        if (coinsText != null) FlyCoins(coinsText.Transform);
    }

    public void FlyCoins(Transform tran)
    {
        if (flyGold == null || iconGold == null || modelDaily == null) return;
        FlyingCoin.FlyCoins(tran, iconGold.Transform, flyGold, modelDaily.Transform, 30, null);
    }

    void ResetPopup()
    {
        modelDaily?.SetActive(false);
        dailyReward?.SetActive(false);
        if (skeletonGraphic != null) skeletonGraphic.Color = skeletonGraphic.Color with { A = 1f };
        if (coinsText != null)
        {
            coinsText.Color = coinsText.Color with { A = 1f };
            coinsText.Transform.LocalScale = new System.Numerics.Vector3(0f);
        }
        if (dailyReward != null) dailyReward.Transform.LocalScale = new System.Numerics.Vector3(0f);
        if (shown)
        {
            shown = false;
            DialogAction.NumDialogShown = Math.Max(0, DialogAction.NumDialogShown - 1);
        }
    }
}

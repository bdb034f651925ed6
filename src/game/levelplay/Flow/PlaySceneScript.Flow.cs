/*
 * Opens the level with a fading cover and closes it the same way. Start prepares the background
 * and progress display and begins the opening; when that ends, the music starts and the counters
 * are reset. DoContinue, DoRetry and DoQuit first record the destination in DataManager, then run
 * the closing transition, which may show an interstitial and finally loads a scene. The recorded
 * GoToPlaying value decides which one, so it must be set before the transition starts.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Sound;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.Services.Ads;

namespace Game.LevelPlay;

/// <summary>The level scene's frame: opening and closing transitions, background, the level's menu, and the
/// hand-over of the next level to the menu scene.</summary>
public sealed partial class PlaySceneScript
{
    public SpriteRenderer? background;
    /// <summary>
    /// Lower bounds, in descending order, matched by index with backgroundLevel.
    /// </summary>
    public int[] levelBacground = [90, 50, 0];
    public string[] backgroundLevel = ["Textures/playing_bg3", "Textures/playing_bg2", "Textures/playing_bg"];
    /// <summary>The transition's cover; its size runs from 0 (closed) to 1000 (open).</summary>
    public SpriteRenderer? mask;
    public Vector2 maskSize;
    public GameObject? waitingPanel;
    public Component? waitingRun;
    public MenuButton? optionButton, iapButton;
    public float tutorialInterval = 0.2f;
    public float elapsedTimeTutorial = 0.2f;
    public bool ReadyForCheckTutorial { get; set; }

    public const float MaskOpen = 1000f;
    public const float TransitionTime = 1f;

    /// <summary>
    /// Set by the first closing transition and not cleared again in this class, so the scene closes
    /// once.
    /// </summary>
    bool leaving;

    /// <summary>The scene asked the engine to load next (tests).</summary>
    public string? NextScene { get; private set; }

    public Rect MaskRect => new(-maskSize.X / 2f, -maskSize.Y / 2f, maskSize.X, maskSize.Y);

    protected override void Start()
    {
        DialogAction.NumDialogShown = 0;
        DataManager.IsShowDialog = false;
        SetBackground();
        tutorialInterval = 0.2f;
        elapsedTimeTutorial = 0.2f;
        foreach (var s in starFull) s?.SetActive(false);
        foreach (var b in starProgress) b?.SetWidth(0f);
        // Covers a deck whose ending is not attached yet; for one already attached the call does
        // nothing.
        if (deck.this_deck is { } d) d.AttachEnding();
        DoCircleTransitionIn();
    }

    /// <summary>
    /// Returns the first index whose threshold is strictly below the level. With 90, 50, 0: level
    /// 91 gives 0, level 90 gives 1 and level 50 gives 2. If none is below, the result is 0.
    /// </summary>
    public static int BackgroundIndex(int[] thresholds, int level)
    {
        for (int i = 0; i < thresholds.Length; i++)
            if (thresholds[i] < level) return i;
        return 0;
    }

    /// <summary>
    /// The upper clamp keeps the index valid when there are more thresholds than pictures.
    /// </summary>
    public string BackgroundFor(int level) => backgroundLevel[Math.Min(BackgroundIndex(levelBacground, level), backgroundLevel.Length - 1)];

    public void SetBackground()
    {
        if (background == null) return;
        // Reuses the current pixels per unit so that the new picture has the same scale. If
        // loading yields null, the old picture stays.
        var sprite = Assets.LoadSprite(BackgroundFor(DataManager.Data.CurrentLevel), background.Sprite?.PixelsPerUnit ?? 100f);
        if (sprite != null) background.Sprite = sprite;
    }

    /// <summary>
    /// Turns size into opacity: 0 gives alpha 1, 250 gives 0.75 and 1000 gives 0. Once fully open
    /// the renderer is disabled as well.
    /// </summary>
    void SetMask(Vector2 size)
    {
        maskSize = size;
        if (mask != null)
        {
            mask.Color = mask.Color.WithAlpha(1f - Math.Clamp(size.X / MaskOpen, 0f, 1f));
            mask.Enabled = size.X < MaskOpen;
        }
    }

    public void DoCircleTransitionIn()
    {
        SoundManager.instance.PlaySoundCircleIn();
        // Closes the cover at once, so the tween starts from 0 whatever size was stored before.
        SetMask(Vector2.Zero);
        Tween.To(() => maskSize, SetMask, new Vector2(MaskOpen, MaskOpen), TransitionTime).SetOwner(GameObject).OnComplete(OnAfterTransitIn);
    }

    public void OnAfterTransitIn()
    {
        SoundManager.instance.PlayMusic(DataManager.musicArea);
        ResetCounters();
    }

    public void SetTutorialHowToWinInterval() => tutorialInterval = 1f;

    // Leaving the level.

    public void DoContinue()
    {
        // After the last level there is nothing to load: the congratulation is shown and no
        // transition starts, so leaving stays false and the dialog's OK can still quit.
        int next = DataManager.Data.CurrentLevel + 1;
        if (next > DataManager.dataConfig.totalLevel)
        {
            deck.this_deck?.showCongratulationDialog();
            return;
        }
        DataManager.GoToPlaying = true;
        DataManager.GoToPlayingLevel = next;
        DoCircleTransitionOut(false);
    }

    public void DoRetry()
    {
        DataManager.GoToPlaying = true;
        DataManager.GoToPlayingLevel = DataManager.Data.CurrentLevel;
        // Retry and Quit pass true and so go through the interstitial; Continue passes false and
        // skips it.
        DoCircleTransitionOut(true);
    }

    public void DoQuit()
    {
        DataManager.GoToPlaying = false;
        DoCircleTransitionOut(true);
    }

    /// <summary>Closes the scene; one exit per scene, so a second tap cannot ask for a second load.</summary>
    public void DoCircleTransitionOut(bool show)
    {
        if (leaving) return;
        leaving = true;
        SoundManager.instance.PlaySoundCircleOut();
        Tween.To(() => maskSize, SetMask, Vector2.Zero, TransitionTime).SetOwner(GameObject).OnComplete(() => OnAfterTransitOut(show));
    }

    public void OnAfterTransitOut(bool show)
    {
        // The load waits for the ad's callback. Without an ad the same method is called directly,
        // so both ways end alike.
        if (show) MultiAdsController.GetInstance().ShowInterstitial(deck.CategoryPlaying, OnAfterShowInterstitialEnd);
        else OnAfterShowInterstitialEnd();
    }

    public void OnAfterShowInterstitialEnd()
    {
        if (DataManager.GoToPlaying) PlayingAnotherLevel();
        else Load(GameScenes.MainScene);
    }

    /// <summary>The scene after Continue or Retry: level 1 before the how-to-play step is done replays the area scene.</summary>
    public static string SceneAfterPlayingAnotherLevel()
    {
        var data = DataManager.Data;
        if (data.CurrentLevel == 1 && !deck.TutorialFlag(deck.StepHowToPlay))
            return GameScenes.AreaScene(data.currentArea);
        return GameScenes.MainScene;
    }

    public void PlayingAnotherLevel() => Load(SceneAfterPlayingAnotherLevel());

    void Load(string scene)
    {
        // Recorded before the load call, so the requested name can be read afterwards.
        NextScene = scene;
        SceneManager.LoadScene(scene);
    }

    /// <summary>A win switches the level's menu off for the rest of the scene.</summary>
    public void DisableMenu()
    {
        if (optionButton != null) optionButton.Interactable = false;
        if (iapButton != null) iapButton.Interactable = false;
        var d = deck.this_deck;
        if (d == null) return;
        d.HidePanels();
        d.Update_undo_button(false);
        // The wild card slides away over half a second, while its box below is hidden and moved at
        // once.
        if (d.wildCardObj != null) Tween.MoveY(d.wildCardObj.Transform, deck.WildCardHiddenY, 0.5f);
        if (d.wildCardBox != null)
        {
            d.wildCardBox.GameObject.SetActive(false);
            d.wildCardBox.Position = d.wildCardBox.Position with { Y = deck.WildCardHiddenY };
        }
    }

    public void PlaySoundButton() => SoundManager.instance.PlaySoundButton();
}

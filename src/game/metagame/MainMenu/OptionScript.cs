/*
 * Builds the options dialog and keeps its two switches in step with the saved settings. Build lays
 * out the panel once and wires the buttons; MenuDialogs.Build stores the result in the menu, whose
 * options button opens it through ShowMe. The dialog holds no switch state of its own: SoundOff
 * and MusicOff in DataManager.Data are the truth, and each click handler flips its flag first,
 * then has the matching Show method redraw from it.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Sound;
using Game.Foundation.Ui;
using Game.Services.Ads;
using Game.Services.Analytics;

namespace Game.Metagame.MainMenu;

/// <summary>The options dialog: sound and music switches and the version line.</summary>
public sealed class OptionScript : PanelDialog
{
    public MainNoMap? mainnomap;
    public SpriteRenderer? soundImage;
    public SpriteRenderer? musicImage;
    public WorldText? versionText;
    public MenuButton? soundButton;
    public MenuButton? musicButton;
    public MenuButton? closeButton;

    public static OptionScript Build(Transform parent)
    {
        var d = Create<OptionScript>("OptionDialog", parent, new Vector2(560, 600), DialogLayer.Options);
        var box = d.dialog!.Transform;
        UiKit.Label("title", box, "OPTIONS", new Vector2(0, 230), 52, UiKit.TextDark);
        // The caption is empty because the picture and label below are added as children of the
        // button, so their positions count from its centre and they move with it.
        d.soundButton = UiKit.Button("soundButton", box, "button_blue", new Vector2(-110, 60), new Vector2(180, 180), "", 0, d.OnSoundButtonClicked);
        d.soundImage = UiKit.Picture("soundImage", d.soundButton.Transform, "Textures/Icon/sound_icon", new Vector2(0, 14), new Vector2(110, 110), -0.1f);
        UiKit.Label("soundLabel", d.soundButton.Transform, "SOUND", new Vector2(0, -60), 26, Color.White);
        d.musicButton = UiKit.Button("musicButton", box, "button_blue", new Vector2(110, 60), new Vector2(180, 180), "", 0, d.OnMusicButtonClicked);
        d.musicImage = UiKit.Picture("musicImage", d.musicButton.Transform, "Textures/Icon/music_icon", new Vector2(0, 14), new Vector2(110, 110), -0.1f);
        UiKit.Label("musicLabel", d.musicButton.Transform, "MUSIC", new Vector2(0, -60), 26, Color.White);
        // Left empty here; Start writes the version and build number into it.
        d.versionText = UiKit.Label("version", box, "", new Vector2(0, -105), 24, UiKit.TextDark);
        d.closeButton = UiKit.Button("closeButton", box, "button_green", new Vector2(0, -210), new Vector2(240, 90), "CLOSE", 36, d.OnCloseButtonCliced);
        return d;
    }

    public static int GetVersionCode() => AppInfo.BuildNumber;

    protected override void Start()
    {
        if (versionText != null) versionText.Text = "Version " + AppInfo.Version + "- Build " + GetVersionCode();
        ShowSoundButton();
        // This does more than set the picture: it also starts or stops the music, so the saved
        // choice takes effect when the dialog starts, before any tap.
        ShowMusicButton();
    }

    public void ShowMe()
    {
        // No rectangle ad is shown beside it, so it opens centred.
        if (IsShown) return;
        MoveIn();
    }

    void ShowSoundButton()
    {
        if (soundImage != null)
            soundImage.Sprite = Assets.LoadSprite(DataManager.Data.SoundOff ? "Textures/Icon/mute_icon" : "Textures/Icon/sound_icon", 1f);
    }

    void ShowMusicButton()
    {
        // The flag is negative: true means silence. The music calls stand outside the null checks
        // on the picture, so playback follows the flag even when there is no image to change.
        if (DataManager.Data.MusicOff)
        {
            if (musicImage != null) musicImage.Sprite = Assets.LoadSprite("Textures/Icon/music_off_icon", 1f);
            SoundManager.instance.StopMusic();
        }
        else
        {
            if (musicImage != null) musicImage.Sprite = Assets.LoadSprite("Textures/Icon/music_icon", 1f);
            SoundManager.instance.PlayMusic(DataManager.musicMain);
        }
    }

    public void OnSoundButtonClicked()
    {
        Breadcrumb.Log();
        AnalyticsController.GetInstance().TrackEventClick("dialog_setting", "Sound Button");
        DataManager.Data.SoundOff = !DataManager.Data.SoundOff;
        // Tested after the flip, so switching sound on answers with a click and switching it off
        // stays silent.
        if (!DataManager.Data.SoundOff) SoundManager.instance.PlaySoundButton();
        ShowSoundButton();
    }

    public void OnMusicButtonClicked()
    {
        Breadcrumb.Log();
        AnalyticsController.GetInstance().TrackEventClick("dialog_setting", "Music Button");
        DataManager.Data.MusicOff = !DataManager.Data.MusicOff;
        ShowMusicButton();
    }

    public void OnCloseButtonCliced()
    {
        // A tap while the dialog is hidden or marked busy is dropped; setting the mark before
        // MoveOut keeps a quick second tap from starting another close.
        if (!IsShown || IsBeingBusy) return;
        MultiAdsController.GetInstance().HideRectangleAd();
        IsBeingBusy = true;
        MoveOut(OnAfterMoveOut);
    }
}

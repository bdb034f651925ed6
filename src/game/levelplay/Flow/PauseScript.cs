/*
 * Runs the pause dialog on top of PanelDialog. The two switches flip flags in the saved data and
 * then redraw their icons from those flags, so data and picture stay in step. Continue and Quit
 * share the busy flag: the first accepted click sets it and later ones are ignored until showMe
 * clears it.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Sound;
using Game.Services.Ads;
using Game.Foundation.Ui;

namespace Game.LevelPlay.Flow;

/// <summary>The pause dialog: music and sound switches, Continue, and Quit through the "END GAME?" prompt. A touch
/// outside its box closes it.</summary>
public sealed class PauseScript : PanelDialog
{
    public const string SoundIcon = "Textures/Icon/sound_icon", MuteIcon = "Textures/Icon/mute_icon";
    public const string MusicIcon = "Textures/Icon/music_icon", MusicOffIcon = "Textures/Icon/music_off_icon";

    public SpriteRenderer? soundImage, musicImage;

    static DataInfo Data => DataManager.Data;

    protected override void Start()
    {
        SetSound();
        SetMusic();
    }

    public void showMe()
    {
        // Continue and Quit leave the flag set, so without this reset neither would respond the
        // next time the dialog opens.
        IsBeingBusy = false;
        ShowMeWithBanner(350f, 0f, null);
    }

    public void SetSound() => SetIcon(soundImage, Data.SoundOff ? MuteIcon : SoundIcon);

    /// <summary>
    /// Also starts or stops the music itself, so calling it is more than a redraw of the icon.
    /// </summary>
    public void SetMusic()
    {
        if (Data.MusicOff)
        {
            SetIcon(musicImage, MusicOffIcon);
            SoundManager.instance.StopMusic();
        }
        else
        {
            SetIcon(musicImage, MusicIcon);
            SoundManager.instance.PlayMusic(DataManager.musicArea);
        }
    }

    static void SetIcon(SpriteRenderer? image, string path)
    {
        if (image == null) return;
        // Keeps the scale of the current sprite so that the icon does not change size; 1 is used
        // when there is none yet.
        image.Sprite = Assets.LoadSprite(path, image.Sprite?.PixelsPerUnit ?? 1f);
    }

    public void OnMusicButtonClicked()
    {
        Breadcrumb.Log();
        Data.MusicOff = !Data.MusicOff;
        SetMusic();
    }

    public void OnSoundButtonClicked()
    {
        Breadcrumb.Log();
        Data.SoundOff = !Data.SoundOff;
        // Tested after the flip, so switching sound on gives an audible click and switching it off
        // stays silent.
        if (!Data.SoundOff) SoundManager.instance.PlaySoundButton();
        SetSound();
    }

    public void OnContinueClicked()
    {
        Breadcrumb.Log();
        if (IsBeingBusy || model is not { ActiveSelf: true }) return;
        MultiAdsController.GetInstance().HideRectangleAd();
        IsBeingBusy = true;
        MoveOut(OnAfterMoveOut);
    }

    public void OnQuitButtonClicked()
    {
        Breadcrumb.Log();
        if (IsBeingBusy || model is not { ActiveSelf: true }) return;
        MultiAdsController.GetInstance().HideRectangleAd();
        IsBeingBusy = true;
        deck.this_deck?.QuitGameFromPause(model, dialog);
    }
}

/*
 * Runs the pause dialog: it flips the sound and music settings in DataManager.Data and opens and
 * closes the dialog through LevelDialogs. showMe clears IsBeingBusy, refreshes both switches and
 * starts the move in. Continue, Quit or a touch outside the box then sets the flag, which keeps
 * Update from closing the dialog again while it is on its way out.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The pause dialog: music and sound switches, Continue, and Quit through the "END GAME?" prompt. A touch
/// outside its box closes it.</summary>
public sealed class PauseScript : Behaviour
{
    public const string SoundIcon = "Textures/Icon/sound_icon", MuteIcon = "Textures/Icon/mute_icon";
    public const string MusicIcon = "Textures/Icon/music_icon", MusicOffIcon = "Textures/Icon/music_off_icon";

    public GameObject? model, dialog;
    public SpriteRenderer? soundImage, musicImage;
    /// <summary>The box picture, the bounds of the touch-outside test.</summary>
    public Transform? boxImage;
    /// <summary>
    /// Guards only Update; the button handlers do not test it. It stays true until the next showMe.
    /// </summary>
    public bool IsBeingBusy { get; set; }

    static DataInfo Data => DataManager.Data;

    protected override void Start()
    {
        SetSound();
        SetMusic();
    }

    public void showMe()
    {
        IsBeingBusy = false;
        GameObject.SetActive(true);
        SetSound();
        SetMusic();
        LevelDialogs.MoveIn(model, dialog, null, true, 0f);
    }

    public void SetSound() => SetIcon(soundImage, Data.SoundOff ? MuteIcon : SoundIcon);

    /// <summary>
    /// Sets playback as well as the icon, so Start and showMe also start or stop the music.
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
        // Keeps the old sprite's pixels per unit so the new icon has the same scale, or uses 100
        // when there was none.
        image.Sprite = Assets.LoadSprite(path, image.Sprite?.PixelsPerUnit ?? 100f);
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
        // Tested after the flip, so the click is heard when sound is switched on and not when it
        // is switched off.
        if (!Data.SoundOff) SoundManager.instance.PlaySoundButton();
        SetSound();
    }

    public void OnContinueClicked()
    {
        Breadcrumb.Log();
        MultiAdsController.GetInstance().HideRectangleAd();
        IsBeingBusy = true;
        LevelDialogs.MoveOut(model, dialog, null, true);
    }

    public void OnQuitButtonClicked()
    {
        Breadcrumb.Log();
        MultiAdsController.GetInstance().HideRectangleAd();
        IsBeingBusy = true;
        deck.this_deck?.QuitGameFromPause(model, dialog);
    }

    protected override void Update()
    {
        // With a second dialog counted, a touch outside this box may belong to that one, so
        // nothing closes.
        if (IsBeingBusy || LevelDialogs.NumDialogShown != 1 || model is not { ActiveSelf: true } || dialog is not { ActiveSelf: true }) return;
        if (!Input.PointerHeld || Camera.Main is not { } cam) return;
        var p = cam.ScreenToWorldPoint(Input.PointerPosition);
        var c = (boxImage ?? dialog.Transform).Position;
        var s = boxImage?.LossyScale ?? Vector3.One;
        // The edge counts as inside. A box 3.7 wide centred on x 0 takes touches from -1.85 to
        // 1.85.
        if (MathF.Abs(p.X - c.X) <= s.X / 2f && MathF.Abs(p.Y - c.Y) <= s.Y / 2f) return;
        IsBeingBusy = true;
        LevelDialogs.MoveOut(model, dialog, null, true);
    }
}

using Engine;

namespace Game;

/// <summary>The menu's sounds, honouring the switches of the player record. Music state is kept here so the
/// menus agree on whether the menu loop plays.</summary>
public static class MenuSound
{
    public const string MusicMain = "SoundOgg/soundBgmMenu";
    public const string ButtonClip = "SoundOgg/soundButton";

    /// <summary>The music loop playing now, or null.</summary>
    public static string? PlayingMusic { get; private set; }

    /// <summary>One-shot clips played, newest last (what a listener would have heard).</summary>
    public static List<string> Played { get; } = new();

    public static void Reset()
    {
        PlayingMusic = null;
        Played.Clear();
    }

    public static void PlayMusic(string clip)
    {
        if (DataManager.Data.MusicOff || PlayingMusic == clip) return;
        PlayingMusic = clip;
    }

    public static void StopMusic() => PlayingMusic = null;

    public static void PlayOneShot(string clip)
    {
        if (DataManager.Data.SoundOff) return;
        Played.Add(clip);
        if (Played.Count > 64) Played.RemoveAt(0);
    }

    public static void PlayButton() => PlayOneShot(ButtonClip);

    public static void PlayCoinFly() => PlayOneShot("SoundOgg/soundCoinFly");

    public static void PlayCircleIn() => SoundManager.instance.PlaySoundCircleIn();

    public static void PlayCircleOut() => SoundManager.instance.PlaySoundCircleOut();
}

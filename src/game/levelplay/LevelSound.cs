namespace Game;

/// <summary>
/// The level's sound cues. Each names its clip under "SoundOgg/"; the sound player plays them once it is
/// attached through <see cref="Player"/>, and a level without one stays silent.
/// </summary>
public static class LevelSound
{
    public const string CardGet = "soundCardGet";
    public const string WrongCard = "soundWrongCard";
    public const string FlipDeck = "soundFlipDeck";
    public const string MissCard = "soundMissCard";
    public const string Undo = "soundUndo";
    public const string LevelIntro = "soundLevelIntro";
    public const string TakeWildCard = "soundTakeWildCard";
    public const string ExcessCard = "soundExcessCard";
    public const string StarSmall = "soundStarSmall";

    /// <summary>Plays a clip at a pitch; null until a sound player is attached.</summary>
    public static Action<string, float>? Player;

    /// <summary>Every cue as it is played, for listeners such as tests.</summary>
    public static event Action<string>? Played;

    public static void Play(string clip, float pitch = 1f)
    {
        Played?.Invoke(clip);
        Player?.Invoke(clip, pitch);
    }

    /// <summary>The card-take sound rises with the streak: pitch 1 + 0.1 × (streak − 1).</summary>
    public static void PlayCardGet() => Play(CardGet, 1f + 0.1f * (DataManager.Streak - 1));

    public static void Reset()
    {
        Player = null;
        Played = null;
    }
}

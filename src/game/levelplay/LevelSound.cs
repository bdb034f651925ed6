using Game.Foundation.Data;
using Game.Foundation.Sound;
namespace Game.LevelPlay;

/// <summary>
/// The level's sound cues, each named after its clip under "SoundOgg/" and played through the named operation
/// of <see cref="SoundManager"/> (or through <see cref="Player"/> when one is attached instead).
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
    public const string Up = "soundUp";
    public const string Down = "soundDown";
    public const string Tick = "soundTick";
    public const string Explode = "soundExplode";
    public const string Wrapping = "soundWrapping";
    public const string Lollipop = "soundLollipop";
    public const string Swim = "soundSwim";
    public const string Combo = "soundCombo";
    public const string EndDeck = "soundEndDeck";
    public const string Remove3 = "soundRemove3";
    public const string Clear = "soundClear";
    public const string WildDrop = "soundWildDrop";

    /// <summary>Plays a clip at a pitch in place of the sound manager.</summary>
    public static Action<string, float>? Player;

    /// <summary>Every cue as it is played, for listeners such as tests.</summary>
    public static event Action<string>? Played;

    public static void Play(string clip, float pitch = 1f)
    {
        Played?.Invoke(clip);
        if (Player != null)
        {
            Player(clip, pitch);
            return;
        }
        var sound = SoundManager.instance;
        switch (clip)
        {
            case CardGet: sound.PlaySoundCardGet(); break;
            case WrongCard: sound.PlaySoundWrongCard(); break;
            case FlipDeck: sound.PlaySoundFlipDeck(); break;
            case MissCard: sound.PlaySoundMissCard(); break;
            case Undo: sound.PlaySoundUndo(); break;
            case LevelIntro: sound.PlaySoundLevelIntro(); break;
            case TakeWildCard: sound.PlaySoundTakeWildCard(); break;
            case ExcessCard: sound.PlaySoundExcessCard(); break;
            case StarSmall: sound.PlaySoundStarSmall(); break;
            case Up: sound.PlaySoundUp(); break;
            case Down: sound.PlaySoundDown(); break;
            case Tick: sound.PlaySoundTick(); break;
            case Explode: sound.PlaySoundExplode(); break;
            case Wrapping: sound.PlaySoundWrapping(); break;
            case Lollipop: sound.PlaySoundLollipop(); break;
            case Swim: sound.PlaySoundSwim(); break;
            case Combo: sound.PlaySoundCombo(); break;
            case EndDeck: sound.PlaySoundEndDeck(); break;
            case Remove3: sound.PlaySoundRemove3(); break;
            case Clear: sound.PlaySoundClear(); break;
            case WildDrop: sound.PlaySoundWildDrop(); break;
        }
    }

    /// <summary>The card-take sound rises with the streak: pitch 1 + 0.1 × (streak − 1).</summary>
    public static void PlayCardGet() => Play(CardGet, 1f + 0.1f * (DataManager.Streak - 1));

    public static void Reset()
    {
        Player = null;
        Played = null;
    }
}

/*
 * Holds the game's sound clips in static fields that SoundManager reads at the moment it plays
 * them. LoadSound fills the fields through Load, which turns a failed load into null, and then
 * runs the callback; ResetSounds empties them again. A new clip needs a field, a line in LoadSound
 * and a place in the ResetSounds chain.
 */
using Engine;

namespace Game.Foundation.Data;

public static partial class DataManager
{
    /// <summary>
    /// Null until LoadSound has run, and still null after it for a clip that failed. The asset
    /// names differ from the field names here: soundBgmMenu and soundBgmArea1.
    /// </summary>
    public static AudioClip? musicMain, musicArea;
    public static AudioClip? soundLevelIntro, soundButton, soundCircleIn, soundCircleOut, soundUndo, soundFlipDeck,
        soundCardGet, soundWrongCard, soundMissCard, soundLollipop, soundUp, soundDown, soundTick, soundExplode,
        soundWrapping, soundSwim, soundWildDrop, soundRemove3, soundClear, soundTakeWildCard, soundWin, soundLose,
        soundCoinFly, soundCoinCounter_loop, soundCoinCounter_end, soundLuckyWheel, soundStarSmall, soundCollect,
        soundCombo, soundExcessCard, soundWhoosh, soundEndDeck;
    /// <summary>
    /// Has its three slots from the start, so an index from 0 to 2 is valid before loading and
    /// simply yields null.
    /// </summary>
    public static AudioClip?[] soundStars = new AudioClip?[3];

    /// <summary>Loads the 37 clips one after the other, then calls back once. A missing clip stays none.</summary>
    public static void LoadSound(Action? action)
    {
        // All loading happens within this call, so the callback runs before LoadSound returns, and
        // it can rely on every field having been assigned, if only to null.
        musicMain = Load("soundBgmMenu");
        musicArea = Load("soundBgmArea1");
        soundLevelIntro = Load("soundLevelIntro");
        soundButton = Load("soundButton");
        soundCircleIn = Load("soundCircleIn");
        soundCircleOut = Load("soundCircleOut");
        soundUndo = Load("soundUndo");
        soundFlipDeck = Load("soundFlipDeck");
        soundCardGet = Load("soundCardGet");
        soundWrongCard = Load("soundWrongCard");
        soundMissCard = Load("soundMissCard");
        soundLollipop = Load("soundLollipop");
        soundUp = Load("soundUp");
        soundDown = Load("soundDown");
        soundTick = Load("soundTick");
        soundExplode = Load("soundExplode");
        soundWrapping = Load("soundWrapping");
        soundSwim = Load("soundSwim");
        soundWildDrop = Load("soundWildDrop");
        soundRemove3 = Load("soundRemove3");
        soundClear = Load("soundClear");
        soundTakeWildCard = Load("soundTakeWildCard");
        soundWin = Load("soundWin");
        soundLose = Load("soundLose");
        soundCoinFly = Load("soundCoinFly");
        soundCoinCounter_loop = Load("soundCoinCounter_loop");
        soundCoinCounter_end = Load("soundCoinCounter_end");
        soundLuckyWheel = Load("soundLuckyWheel");
        soundStarSmall = Load("soundStarSmall");
        soundCollect = Load("soundCollect");
        soundCombo = Load("soundCombo");
        // Replaces the whole array instead of filling the old one; code that kept a reference to
        // the earlier array would not see these clips.
        soundStars = new[] { Load("soundStar1"), Load("soundStar2"), Load("soundStar3") };
        soundExcessCard = Load("soundExcessCard");
        soundWhoosh = Load("soundWhoosh");
        soundEndDeck = Load("soundEndDeck");
        action?.Invoke();
    }

    static AudioClip? Load(string name)
    {
        // An exception that escaped from here would end LoadSound midway, leaving the later fields
        // unassigned and the callback uncalled.
        try
        {
            return Assets.LoadClip("SoundOgg/" + name);
        }
        catch (Exception e)
        {
            // A broken clip plays as silence; the rest still loads.
            Log.Warning($"Sound clip SoundOgg/{name} could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>No clips (a test starting clean).</summary>
    public static void ResetSounds()
    {
        musicMain = musicArea = soundLevelIntro = soundButton = soundCircleIn = soundCircleOut = soundUndo = soundFlipDeck =
            soundCardGet = soundWrongCard = soundMissCard = soundLollipop = soundUp = soundDown = soundTick = soundExplode =
                soundWrapping = soundSwim = soundWildDrop = soundRemove3 = soundClear = soundTakeWildCard = soundWin = soundLose =
                    soundCoinFly = soundCoinCounter_loop = soundCoinCounter_end = soundLuckyWheel = soundStarSmall = soundCollect =
                        soundCombo = soundExcessCard = soundWhoosh = soundEndDeck = null;
        // A fresh array, not null, because SoundManager.PlaySoundStar reads its Length without a
        // null check.
        soundStars = new AudioClip?[3];
    }
}

/*
 * Plays music, one looping effect and overlapping one-shot sounds from a single object that the
 * instance getter builds on first use. Music and the loop each own a fixed source. A one-shot goes
 * from PlayEffect to PlaySoundPool, which first lets CheckInUse reclaim finished sources, then
 * takes an idle source or adds one, and leaves the actual start to PlayEffectCoroutine a frame
 * later. Until that start, the starting set keeps the waiting source from being reclaimed.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Foundation.Data;

namespace Game.Foundation.Sound;

/// <summary>
/// The persistent sound player: looping music, one looping effect and a pool of one-shot sources, honouring
/// the music and sound switches of the player record.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const float MusicVolume = 0.4f;

    static SoundManager? mInstance;

    /// <summary>
    /// Both sources are assigned in the instance getter only, so a SoundManager must be obtained
    /// there; one added to an object directly would have neither.
    /// </summary>
    AudioSource musicSource = null!;
    AudioSource loopSource = null!;
    /// <summary>
    /// A one-shot source sits either here, idle, or in the inuse list, and moves between the two
    /// without being destroyed. The pool therefore grows to the largest number of sounds that
    /// overlapped.
    /// </summary>
    readonly Queue<AudioSource> audioSources = new();
    readonly LinkedList<AudioSource> inuse = new();
    /// <summary>
    /// Emptied list nodes kept for reuse, so that a repeated sound need not allocate a new node.
    /// </summary>
    readonly Queue<LinkedListNode<AudioSource>> nodePool = new();
    // Sources asked to play that start next frame; not yet playing, but not free either.
    readonly HashSet<AudioSource> starting = new();
    int lastCheckFrame = -1;

    public static SoundManager instance
    {
        get
        {
            // A destroyed player fails this check as well, so the next access builds a new one
            // with an empty pool.
            if (mInstance.IsAlive()) return mInstance;
            var go = new GameObject("SoundManager");
            go.Transform.LocalPosition = new Vector3(9999999, 9999999, 9999999);
            var player = go.AddComponent<SoundManager>();
            mInstance = player;
            player.musicSource = go.AddComponent<AudioSource>();
            player.musicSource.Loop = true;
            player.loopSource = go.AddComponent<AudioSource>();
            player.loopSource.Loop = true;
            DontDestroyOnLoad(go);
            return player;
        }
    }

    /// <summary>One-shot sources made so far (idle and in use).</summary>
    public int PoolSize => audioSources.Count + inuse.Count;

    public AudioSource MusicSource => musicSource;
    public AudioSource LoopSource => loopSource;

    static DataInfo Data => DataManager.Data;

    public void PlayMusic(AudioClip? clip)
    {
        if (Data.MusicOff) return;
        // A clip that is already playing carries on from where it is, while the same clip after a
        // stop starts again. A null clip ends the current music and starts nothing.
        if (musicSource.Clip != clip) musicSource.Stop();
        else if (musicSource.IsPlaying) return;
        musicSource.Clip = clip;
        musicSource.Volume = MusicVolume;
        if (clip != null) musicSource.Play();
    }

    public void StopMusic()
    {
        if (musicSource.IsPlaying) musicSource.Stop();
    }

    public void PlayEffect(AudioClip? clip, float vol = 1f, float pitch = 1f)
    {
        if (Data.SoundOff) return;
        PlaySoundPool(clip, vol, pitch);
    }

    public void PlayEffectLoop(AudioClip? clip, float vol = 1f, float pitch = 1f)
    {
        if (Data.MusicOff) return;
        if (loopSource.Clip != clip) loopSource.Stop();
        else if (loopSource.IsPlaying) return;
        loopSource.Clip = clip;
        loopSource.Volume = vol;
        loopSource.Pitch = pitch;
        StartRoutine(PlayEffectCoroutine(loopSource));
    }

    public void PlayEndEffectLoop(AudioClip? clip, float vol = 1f, float pitch = 1f)
    {
        // The stop comes before the sound switch is looked at in PlayEffect, so a playing loop
        // ends even when the closing sound is muted or null.
        if (loopSource.IsPlaying) loopSource.Stop();
        if (clip != null) PlayEffect(clip, vol, pitch);
    }

    void PlaySoundPool(AudioClip? clip, float vol, float pitch)
    {
        CheckInUse();
        var source = audioSources.Count > 0 ? audioSources.Dequeue() : GameObject.AddComponent<AudioSource>();
        if (nodePool.Count > 0)
        {
            var node = nodePool.Dequeue();
            node.Value = source;
            // AddLast throws for a node that still belongs to a list; nodes in nodePool were
            // detached by CheckInUse before they were queued.
            inuse.AddLast(node);
        }
        else
        {
            inuse.AddLast(source);
        }
        source.Clip = clip;
        source.Volume = vol;
        source.Pitch = pitch;
        // Must be registered before the next sweep: the source is not playing yet, so CheckInUse
        // would otherwise hand it to another sound. With a null clip it is held for the frame,
        // plays nothing and is reclaimed by a later sweep.
        starting.Add(source);
        StartRoutine(PlayEffectCoroutine(source));
    }

    void CheckInUse()
    {
        // One sweep per frame is enough, so several sounds requested in the same frame share it.
        // Sweeps run only when a one-shot is requested; until then finished sources stay in inuse.
        if (lastCheckFrame == Time.FrameCount) return;
        lastCheckFrame = Time.FrameCount;
        var node = inuse.First;
        while (node != null)
        {
            // Read before the removal, because Remove clears the node's links and the walk would
            // stop there.
            var next = node.Next;
            if (!node.Value.IsPlaying && !starting.Contains(node.Value))
            {
                inuse.Remove(node);
                audioSources.Enqueue(node.Value);
                nodePool.Enqueue(node);
            }
            node = next;
        }
    }

    IEnumerator PlayEffectCoroutine(AudioSource source)
    {
        // Waits one frame, then drops the mark and starts the clip in the same step, so no sweep
        // can fall between the two. For loopSource, which is never in the set, the removal does
        // nothing.
        yield return null;
        starting.Remove(source);
        if (source.Clip != null) source.Play();
    }

    public void PlaySoundLevelIntro() => PlayEffect(DataManager.soundLevelIntro);
    public void PlaySoundButton() => PlayEffect(DataManager.soundButton);

    // The circle clips are loaded but never played.
    public void PlaySoundCircleIn() { }
    public void PlaySoundCircleOut() { }

    public void PlaySoundUndo() => PlayEffect(DataManager.soundUndo);
    public void PlaySoundFlipDeck() => PlayEffect(DataManager.soundFlipDeck);

    public void PlaySoundCardGet()
    {
        if (Data.SoundOff) return;
        // Pitch rises by 0.1 with each step of the streak: a streak of 1 plays at 1.0, a streak of
        // 4 at 1.3. Going straight to the pool bypasses PlayEffect, hence the switch check above.
        PlaySoundPool(DataManager.soundCardGet, 1f, 1f + 0.1f * (DataManager.Streak - 1));
    }

    public void PlaySoundWrongCard() => PlayEffect(DataManager.soundWrongCard);
    public void PlaySoundMissCard() => PlayEffect(DataManager.soundMissCard);
    public void PlaySoundLollipop() => PlayEffect(DataManager.soundLollipop);
    public void PlaySoundUp() => PlayEffect(DataManager.soundUp);
    public void PlaySoundDown() => PlayEffect(DataManager.soundDown);
    public void PlaySoundTick() => PlayEffect(DataManager.soundTick);
    public void PlaySoundExplode() => PlayEffect(DataManager.soundExplode);
    public void PlaySoundWrapping() => PlayEffect(DataManager.soundWrapping);
    public void PlaySoundSwim() => PlayEffect(DataManager.soundSwim);
    public void PlaySoundWildDrop() => PlayEffect(DataManager.soundWildDrop);
    public void PlaySoundRemove3() => PlayEffect(DataManager.soundRemove3);
    public void PlaySoundClear() => PlayEffect(DataManager.soundClear);
    public void PlaySoundTakeWildCard() => PlayEffect(DataManager.soundTakeWildCard);

    public void PlaySoundWin()
    {
        // Music stops even when sound effects are off, and nothing here starts it again.
        StopMusic();
        PlayEffect(DataManager.soundWin);
    }

    public void PlaySoundLose()
    {
        StopMusic();
        PlayEffect(DataManager.soundLose);
    }

    public void PlaySoundCoinFly() => PlayEffect(DataManager.soundCoinFly);
    public void PlaySoundCoinCounterLoop() => PlayEffectLoop(DataManager.soundCoinCounter_loop);
    public void PlaySoundCoinCounterEnd() => PlayEndEffectLoop(DataManager.soundCoinCounter_end);
    public void PlaySoundLuckyWheel() => PlayEffect(DataManager.soundLuckyWheel);
    public void PlaySoundStarSmall() => PlayEffect(DataManager.soundStarSmall);
    public void PlaySoundCollect() => PlayEffect(DataManager.soundCollect);
    public void PlaySoundCombo() => PlayEffect(DataManager.soundCombo);

    /// <summary>Index 0 to 2; any other plays nothing.</summary>
    public void PlaySoundStar(int index)
    {
        // The bound comes from the current array, which loading and resetting replace; an empty
        // slot passes the check and plays silence.
        if (index < 0 || index >= DataManager.soundStars.Length) return;
        PlayEffect(DataManager.soundStars[index]);
    }

    public void PlaySoundExcessCard() => PlayEffect(DataManager.soundExcessCard);
    public void PlaySoundWhoosh() => PlayEffect(DataManager.soundWhoosh);
    public void PlaySoundEndDeck() => PlayEffect(DataManager.soundEndDeck);
}

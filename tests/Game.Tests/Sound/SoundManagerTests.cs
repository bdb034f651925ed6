/*
 * Checks the sound player through the voices it starts on a FakeSoundDevice. The clips, settings
 * and device sit in statics, so the constructor sets them up afresh and Dispose puts them back.
 * Music starts within the call, but an effect starts a frame later, so the tests run frames
 * between asking for an effect and looking at the device.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Sound;

namespace Game.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly FakeSoundDevice device = new();
    readonly SoundManager player;

    public SoundManagerTests()
    {
        DataManager.Reset();
        // The device has to be in place before LoadSound, since the clips are loaded through it.
        Audio.Device = device;
        DataManager.LoadSound(null);
        player = SoundManager.instance;
    }

    public void Dispose()
    {
        host.Dispose();
        DataManager.ResetSounds();
        DataManager.Reset();
        // The statics outlive this test, so without this the next one would play into this test's
        // device.
        Audio.Device = new NullAudioDevice();
    }

    [Fact]
    public void Loads_every_clip_once_and_calls_back_once()
    {
        int calls = 0;
        device.Unreadable.Add("SoundOgg/soundTick");
        Audio.Device = device;
        // The constructor has already loaded the clips once, so this load must also turn soundTick
        // from a clip into null.
        DataManager.LoadSound(() => calls++);
        Assert.Equal(1, calls);
        Assert.Equal("SoundOgg/soundBgmMenu", DataManager.musicMain!.Name);
        Assert.Equal("SoundOgg/soundStar3", DataManager.soundStars[2]!.Name);
        Assert.Null(DataManager.soundTick);
        // A missing clip plays as silence.
        player.PlaySoundTick();
        // An effect would need a frame to start, so checking at once would prove nothing.
        host.RunFrames(2);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void The_player_is_one_object_kept_across_scenes()
    {
        SceneManager.Register("a", () => { });
        SceneManager.LoadScene("a");
        host.RunFrames(1);
        Assert.Same(player, SoundManager.instance);
        Assert.True(player.GameObject.IsKept);

        player.PlayMusic(DataManager.musicMain);
        SceneManager.Register("b", () => { });
        SceneManager.LoadScene("b");
        host.RunFrames(2);
        Assert.True(player.MusicSource.IsPlaying);
        // Still the first voice: the music carried on through the scene change instead of starting
        // again.
        Assert.Single(device.Voices);
    }

    [Fact]
    public void Music_is_not_restarted_by_the_same_clip_and_switches_to_another()
    {
        player.PlayMusic(DataManager.musicMain);
        player.PlayMusic(DataManager.musicMain);
        Assert.Single(device.Voices);
        Assert.Equal(0.4f, player.MusicSource.Volume);
        player.PlayMusic(DataManager.musicArea);
        Assert.Equal("SoundOgg/soundBgmArea1", player.MusicSource.Clip!.Name);
        Assert.True(device.Voices[0].Stopped);
        Assert.True(player.MusicSource.IsPlaying);
    }

    [Fact]
    public void Music_off_silences_music_and_the_counter_loop_but_not_effects()
    {
        // The counter loop follows the music switch, not the effects switch; the next test shows
        // the other half.
        DataManager.Data.MusicOff = true;
        player.PlayMusic(DataManager.musicMain);
        player.PlaySoundCoinCounterLoop();
        player.PlaySoundButton();
        host.RunFrames(2);
        Assert.Equal(new[] { "SoundOgg/soundButton" }, device.PlayedClips);
    }

    [Fact]
    public void Sound_off_silences_effects_but_not_music_nor_the_counter_loop()
    {
        DataManager.Data.SoundOff = true;
        player.PlayMusic(DataManager.musicMain);
        player.PlaySoundCoinCounterLoop();
        player.PlaySoundCardGet();
        player.PlaySoundWhoosh();
        host.RunFrames(2);
        Assert.Equal(new[] { "SoundOgg/soundBgmMenu", "SoundOgg/soundCoinCounter_loop" }, device.PlayedClips);
        player.PlaySoundCoinCounterEnd();
        host.RunFrames(2);
        Assert.False(player.LoopSource.IsPlaying);
        // Still the two voices from before: with sound off, ending the counter stops the loop and
        // starts no effect.
        Assert.Equal(2, device.Voices.Count);
    }

    [Fact]
    public void Win_and_lose_stop_the_music_even_when_sounds_are_off()
    {
        DataManager.Data.SoundOff = true;
        player.PlayMusic(DataManager.musicArea);
        player.PlaySoundWin();
        Assert.False(player.MusicSource.IsPlaying);
        // Started again so that the last check depends on PlaySoundLose and not on the stop
        // already made by PlaySoundWin.
        player.PlayMusic(DataManager.musicArea);
        player.PlaySoundLose();
        Assert.False(player.MusicSource.IsPlaying);
    }

    [Fact]
    public void Circle_sounds_are_silent()
    {
        player.PlaySoundCircleIn();
        player.PlaySoundCircleOut();
        host.RunFrames(2);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void Effects_start_one_frame_later_and_finished_sources_are_reused()
    {
        player.PlaySoundButton();
        player.PlaySoundUndo();
        Assert.Empty(device.Voices);
        host.RunFrames(1);
        Assert.Equal(new[] { "SoundOgg/soundButton", "SoundOgg/soundUndo" }, device.PlayedClips);
        // Both effects overlap, so each holds a source of its own.
        Assert.Equal(2, player.PoolSize);

        device.FinishAll();
        // The frame after the voices end lets the player see their sources as free before the next
        // requests.
        host.RunFrames(1);
        player.PlaySoundUp();
        player.PlaySoundDown();
        host.RunFrames(1);
        Assert.Equal(2, player.PoolSize);

        // Two still playing: a third request needs a new source.
        player.PlaySoundTick();
        // The pool grows during the request itself; no frame has run since.
        Assert.Equal(3, player.PoolSize);
    }

    [Fact]
    public void Effects_asked_in_two_consecutive_frames_both_play_once()
    {
        player.PlaySoundButton();
        host.RunFrames(1);
        // Leaves one free source in the pool, the one both later requests could pick.
        device.FinishAll();
        host.RunFrames(1);

        // Asked from the frame's updates, as the game asks: the first waits a frame to start, and the second,
        // a frame later, must not take its source.
        var asks = new Queue<Action>(new Action[] { player.PlaySoundUp, player.PlaySoundDown });
        // Each update takes one request, so the two fall in consecutive frames; once the queue is
        // empty further updates do nothing.
        new GameObject("asker").AddComponent<Asker>().Next = () => { if (asks.Count > 0) asks.Dequeue()(); };
        host.RunFrames(4);

        Assert.Equal(new[] { "SoundOgg/soundButton", "SoundOgg/soundUp", "SoundOgg/soundDown" }, device.PlayedClips);
    }

    /// <summary>
    /// The cases fit 0.9 + 0.1 × streak: a streak of 5 gives 0.9 + 0.5 = 1.4, and 0 gives 0.9. The
    /// streak must be set before the sound is asked for.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0f)]
    [InlineData(5, 1.4f)]
    [InlineData(0, 0.9f)]
    public void Card_take_pitch_follows_the_streak(int streak, float pitch)
    {
        DataManager.Streak = streak;
        player.PlaySoundCardGet();
        host.RunFrames(1);
        Assert.Equal(pitch, device.Voices.Single().Pitch, 4);
    }

    /// <summary>
    /// Valid indexes are 0 to 2, so these are the nearest values on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Star_sounds_outside_the_three_play_nothing(int index)
    {
        player.PlaySoundStar(index);
        host.RunFrames(1);
        Assert.Empty(device.Voices);
    }

    sealed class Asker : Behaviour
    {
        public Action? Next;
        /// <summary>
        /// Next is still null between AddComponent and the assignment, hence the null check.
        /// </summary>
        protected override void Update() => Next?.Invoke();
    }
}

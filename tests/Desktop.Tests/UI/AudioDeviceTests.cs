/*
 * Plays clips through the engine's audio device while a window is open and follows IsPlaying
 * through play, stop, natural end, looping and destruction. One object carries two sources, one
 * for short clips and one for looping music that has to outlast them. Log text is gathered
 * throughout and searched at the end for reported failures.
 */
using Desktop.Host;
using Engine;
using Xunit.Abstractions;

namespace Desktop.Tests.UI;

/// <summary>Runs against Raylib's null output when the CI's empty sound-library stubs are on the library path.</summary>
public sealed class AudioDeviceTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose() => Log.ConsoleLevel = LogLevel.Info;

    [WindowFact]
    public void ClipsPlayStopAndLoopOnTheWindowsAudioDevice()
    {
        Log.ConsoleLevel = LogLevel.Error;
        var lines = new List<string>();
        // Subscribed before the window opens, so messages from its start-up are gathered too; the
        // lock covers messages logged from other threads.
        Log.Written += (_, t) => { lock (lines) lines.Add(t); };
        using var host = new WindowHost(200, 300, "audio", paced: false);
        output.WriteLine($"audio device: {Audio.Device.GetType().Name}");

        var clip = Assets.LoadClip("SoundOgg/soundButton");
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.01f, 3f);
        // A second load of the same path must return the same instance, not a fresh copy.
        Assert.Same(clip, Assets.LoadClip("SoundOgg/soundButton"));
        var music = Assets.LoadClip("SoundOgg/soundBgmMenu");
        Assert.NotNull(music);
        Assert.Equal(10f, music.Length, 1);

        var go = new GameObject("sound");
        var sfx = go.AddComponent<AudioSource>();
        sfx.Clip = clip;
        sfx.Volume = 0.5f;
        sfx.Pitch = 1.2f;
        sfx.Play();
        Assert.True(sfx.IsPlaying);
        sfx.Stop();
        Assert.False(sfx.IsPlaying);

        var bgm = go.AddComponent<AudioSource>();
        bgm.Clip = music;
        bgm.Loop = true;
        bgm.Volume = 0.4f;
        bgm.Play();
        for (int i = 0; i < 30; i++) host.RunFrame();
        Assert.True(bgm.IsPlaying);

        // A short clip ends by itself (the null output is paced in real time).
        var tick = Assets.LoadClip("SoundOgg/soundTick")!;
        sfx.Clip = tick;
        sfx.Play();
        // The deadline is the clip's length plus 5 seconds, so a clip that never ends fails the
        // assertion below instead of hanging the run.
        var until = DateTime.UtcNow.AddSeconds(tick.Length + 5);
        while (sfx.IsPlaying && DateTime.UtcNow < until)
        {
            host.RunFrame();
            Thread.Yield();
        }
        Assert.False(sfx.IsPlaying);
        Assert.True(bgm.IsPlaying);
        EngineObject.Destroy(go);
        host.RunFrame();
        // The music loops and would not end by itself, so only destroying its object can have
        // stopped it.
        Assert.False(bgm.IsPlaying);
        Assert.DoesNotContain(lines, l => l.Contains("could not"));
    }
}

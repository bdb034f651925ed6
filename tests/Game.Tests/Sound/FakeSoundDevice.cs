/*
 * Stands in for the audio device so that sound tests can see which clips were started, in what
 * order and with which settings. Play puts a FakeVoice in the list and returns the same object, so
 * later volume, pitch and stop calls by the player show up there.
 */
using Engine;

namespace Game.Tests.Sound;

/// <summary>An audio device that records what plays; a voice plays until the test ends it or it is stopped.</summary>
public sealed class FakeSoundDevice : IAudioDevice
{
    /// <summary>
    /// Voices are only added, so the count is the number of starts, not of voices still playing.
    /// </summary>
    public readonly List<FakeVoice> Voices = new();
    public HashSet<string> Unreadable { get; } = new();

    public AudioClip? LoadClip(string fullPath, string name) => Unreadable.Contains(name) ? null : new AudioClip(name, 1f);

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var voice = new FakeVoice(clip.Name, volume, pitch, loop);
        Voices.Add(voice);
        return voice;
    }

    public IEnumerable<string> PlayedClips => Voices.Select(v => v.Clip);

    /// <summary>Every one-shot voice ends.</summary>
    public void FinishAll()
    {
        // The loop flag is not looked at, so looping voices end too.
        foreach (var v in Voices) v.Finished = true;
    }

    public sealed class FakeVoice(string clip, float volume, float pitch, bool loop) : IAudioVoice
    {
        public string Clip { get; } = clip;
        public float Volume { get; private set; } = volume;
        public float Pitch { get; private set; } = pitch;
        public bool Loop { get; } = loop;
        public bool Finished { get; set; }
        public bool Stopped { get; private set; }
        /// <summary>
        /// Time does not end a voice; only one of the two flags does.
        /// </summary>
        public bool IsPlaying => !Stopped && !Finished;
        public void SetVolume(float v) => Volume = v;
        public void SetPitch(float p) => Pitch = p;
        public void Stop() => Stopped = true;
    }
}

using Engine;

namespace Game.Tests.Sound;

/// <summary>A device that records what plays; a one-shot stays playing until the test ends it.</summary>
public sealed class FakeSoundDevice : ISoundDevice
{
    public readonly List<FakeSource> Sources = new();
    public readonly List<(string Clip, float Volume, float Pitch)> Played = new();
    public HashSet<string> Missing { get; } = new();

    public SoundClip? LoadClip(string path) => Missing.Contains(path) ? null : new SoundClip(path);

    public ISoundSource AddSource(GameObject owner)
    {
        var source = new FakeSource(this);
        Sources.Add(source);
        return source;
    }

    public IEnumerable<string> PlayedClips => Played.Select(p => p.Clip);

    public sealed class FakeSource(FakeSoundDevice device) : ISoundSource
    {
        public SoundClip? Clip { get; set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;
        public bool IsPlaying { get; set; }
        public int Starts { get; private set; }

        public void Play()
        {
            IsPlaying = true;
            Starts++;
            device.Played.Add((Clip?.Path ?? "", Volume, Pitch));
        }

        public void Stop() => IsPlaying = false;
    }
}

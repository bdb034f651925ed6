using Engine;

namespace Game;

/// <summary>A loaded sound clip.</summary>
public sealed class SoundClip
{
    public SoundClip(string path, object? handle = null)
    {
        Path = path;
        Handle = handle;
    }

    public string Path { get; }

    /// <summary>The device's own clip.</summary>
    public object? Handle { get; }

    public override string ToString() => Path;
}

/// <summary>One audio source: a clip, loop, volume and pitch, play and stop.</summary>
public interface ISoundSource
{
    SoundClip? Clip { get; set; }
    bool Loop { get; set; }
    float Volume { get; set; }
    float Pitch { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Stop();
}

/// <summary>Where clips come from and sources play.</summary>
public interface ISoundDevice
{
    /// <summary>The clip at a resource path ("SoundOgg/soundButton"), or none when it is missing.</summary>
    SoundClip? LoadClip(string path);

    /// <summary>A new source on the object.</summary>
    ISoundSource AddSource(GameObject owner);
}

/// <summary>The device the sound player uses; silent until the host gives it a real one.</summary>
public static class SoundDevice
{
    public static ISoundDevice Current { get; set; } = new SilentSoundDevice();
}

/// <summary>Plays nothing: clips load by name, sources never play.</summary>
public sealed class SilentSoundDevice : ISoundDevice
{
    public SoundClip? LoadClip(string path) => new(path);

    public ISoundSource AddSource(GameObject owner) => new SilentSource();

    sealed class SilentSource : ISoundSource
    {
        public SoundClip? Clip { get; set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;
        public bool IsPlaying => false;
        public void Play() { }
        public void Stop() { }
    }
}

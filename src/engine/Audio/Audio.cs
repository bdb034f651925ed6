using System.Buffers.Binary;

namespace Engine;

/// <summary>A loaded sound. Handle is the audio device's own object.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, object? handle = null)
    {
        Name = name;
        Length = length >= 0f && float.IsFinite(length) ? length : 0f;
        Handle = handle;
    }

    /// <summary>The content path it was loaded by.</summary>
    public string Name { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }
    public object? Handle { get; }
}

/// <summary>One clip sounding on the device.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void Stop();
}

/// <summary>What the host offers for sound.</summary>
public interface IAudioDevice
{
    /// <summary>Loads a clip file; null when it cannot be read.</summary>
    AudioClip? LoadClip(string fullPath, string name);

    /// <summary>Starts a clip; looping voices play until stopped.</summary>
    IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Once a frame, for streaming and clean-up.</summary>
    void Update() { }
}

/// <summary>The audio device in use; the host sets it before the first scene.</summary>
public static class Audio
{
    static IAudioDevice device = new NullAudioDevice();

    public static IAudioDevice Device
    {
        get => device;
        set
        {
            device = value ?? new NullAudioDevice();
            Assets.ForgetClips();
        }
    }

    /// <summary>Master volume, 0 to 1, applied to every source.</summary>
    public static float Volume { get; set; } = 1f;

    internal static void Update()
    {
        try { device.Update(); }
        catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>
/// Silence that keeps time: a voice counts as playing for its clip's length (scaled by pitch) of unscaled game
/// time, so sources behave the same with or without a sound card. Clip lengths come from the OGG headers.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public AudioClip? LoadClip(string fullPath, string name)
    {
        var length = OggInfo.ReadLength(fullPath);
        return length == null ? null : new AudioClip(name, length.Value);
    }

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop) => new Voice(clip, pitch, loop);

    sealed class Voice(AudioClip clip, float pitch, bool loop) : IAudioVoice
    {
        readonly double start = Time.UnscaledElapsedPrecise;
        bool stopped;

        public bool IsPlaying => !stopped && (loop || Time.UnscaledElapsedPrecise - start < clip.Length / Math.Max(0.01f, pitch));
        public void SetVolume(float volume) { }
        public void SetPitch(float value) => pitch = value;
        public void Stop() => stopped = true;
    }
}

internal static class OggInfo
{
    /// <summary>Seconds of an OGG Vorbis file: the last page's granule position over the sample rate; null when unreadable.</summary>
    public static float? ReadLength(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < 58 || bytes[0] != 'O' || bytes[1] != 'g' || bytes[2] != 'g' || bytes[3] != 'S') return null;
            // First page holds the identification header: 27-byte page header, segment table, then "\x01vorbis".
            int segments = bytes[26];
            int id = 27 + segments;
            if (id + 16 > bytes.Length || bytes[id] != 1 || bytes[id + 1] != 'v') return null;
            uint rate = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(id + 12));
            if (rate == 0) return null;
            for (int i = bytes.Length - 27; i >= 0; i--)
            {
                if (bytes[i] != 'O' || bytes[i + 1] != 'g' || bytes[i + 2] != 'g' || bytes[i + 3] != 'S') continue;
                long granule = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(i + 6));
                return granule > 0 ? (float)(granule / (double)rate) : 0f;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

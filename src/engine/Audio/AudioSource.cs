namespace Engine;

/// <summary>Plays one clip at a time on its object: loop, volume, pitch, mute.</summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? clip;
    IAudioVoice? voice;
    float volume = 1f, pitch = 1f;
    bool mute;

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>Loads the clip by content path (see Assets.LoadClip).</summary>
    public string? ClipPath
    {
        get => clip?.Name;
        set => clip = value == null ? null : Assets.LoadClip(value);
    }

    public bool Loop { get; set; }

    /// <summary>Starts playing when the object first becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            voice?.SetVolume(Effective);
        }
    }

    /// <summary>Speed and pitch factor, 1 as recorded.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsFinite(value) && value > 0f ? Math.Clamp(value, 0.05f, 4f) : 1f;
            voice?.SetPitch(pitch);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            voice?.SetVolume(Effective);
        }
    }

    float Effective => mute ? 0f : volume * Math.Clamp(Audio.Volume, 0f, 1f);

    public bool IsPlaying => voice != null && voice.IsPlaying;

    /// <summary>Starts the clip from its beginning (stopping what this source played).</summary>
    public void Play()
    {
        Stop();
        if (clip == null) return;
        try { voice = Audio.Device.Play(clip, Effective, pitch, Loop); }
        catch (Exception e)
        {
            Log.Warning($"Sound {clip.Name} could not be played: {e.Message}");
            voice = null;
        }
    }

    public void Stop()
    {
        var v = voice;
        voice = null;
        v?.Stop();
    }

    protected internal override void Start()
    {
        if (PlayOnAwake && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        var t = (AudioSource)template;
        clip = t.clip;
        volume = t.volume;
        pitch = t.pitch;
        mute = t.mute;
        Loop = t.Loop;
        PlayOnAwake = t.PlayOnAwake;
    }
}

using Engine;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// Sound through Raylib: one-shot clips play as aliases of a loaded sound (so one clip can overlap itself), looping
/// clips stream from their file so the loop has no seam. Without a sound device it falls back to the engine's
/// silent device, which keeps time, and says so once.
/// </summary>
internal sealed class RaylibAudio : IAudioDevice, IDisposable
{
    readonly List<Voice> voices = new();
    readonly List<Sound> sounds = new();
    readonly Dictionary<string, ClipData?> reloaded = new();
    bool disposed;

    RaylibAudio() { }

    /// <summary>The window's audio device, or the silent one when none can be opened.</summary>
    public static IAudioDevice Open()
    {
        // A machine without a sound card stays without one: ask the sound system once per run.
        if (unavailable) return new NullAudioDevice();
        KeepSoundLibrariesLoaded();
        QuietSoundLibrary();
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                // Half a second a stream buffer (the default is a thirtieth): a loop that sleeps between frames
                // at rest still fills a looping clip in time.
                Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
                return new RaylibAudio();
            }
            Log.Warning("No sound device: the game runs silently");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"No sound device ({e.Message}): the game runs silently");
        }
        unavailable = true;
        return new NullAudioDevice();
    }

    static bool unavailable;

    const int StreamBufferFrames = 24000;

    /// <summary>The system sound library writes each failed probe of a missing card to the terminal (some forty
    /// lines); the one line that matters is ours. Its errors go to a handler that drops them.</summary>
    static unsafe void QuietSoundLibrary()
    {
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&DropSoundLibraryError);
    }

    // The library's handler is variadic; the leading arguments are all it needs to be called safely.
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    static void DropSoundLibraryError(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
    static bool librariesHeld;

    /// <summary>
    /// Holds the system sound libraries open for the whole run. The audio layer unloads a library whose device
    /// failed to open (ALSA present, no sound card), and the process then crashed now and then, most likely in
    /// hooks the library left behind; our own reference keeps it mapped. Empty stand-ins simply fail to load here.
    /// </summary>
    static void KeepSoundLibrariesLoaded()
    {
        if (librariesHeld || !OperatingSystem.IsLinux()) return;
        librariesHeld = true;
        foreach (var name in new[] { "libasound.so.2", "libpulse.so.0", "libpulse-simple.so.0", "libjack.so.0" })
            System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out _);
    }

    public AudioClip? LoadClip(string fullPath, string name)
    {
        var sound = Raylib.LoadSound(fullPath);
        if (!Raylib.IsSoundValid(sound) || sound.FrameCount == 0) return null;
        sounds.Add(sound);
        float length = sound.Stream.SampleRate == 0 ? 0f : sound.FrameCount / (float)sound.Stream.SampleRate;
        return new AudioClip(name, length, new ClipData(this, fullPath, sound));
    }

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (disposed || clip.Handle is not ClipData data) return new NullAudioDevice().Play(clip, volume, pitch, loop);
        // A clip kept from an earlier device: its sound is gone; load it again on this one.
        if (data.Owner != this)
        {
            if (!reloaded.TryGetValue(data.Path, out var again))
            {
                again = LoadClip(data.Path, clip.Name)?.Handle as ClipData;
                reloaded[data.Path] = again;
            }
            if (again == null) return new NullAudioDevice().Play(clip, volume, pitch, loop);
            data = again;
        }
        Voice v;
        if (loop)
        {
            var music = Raylib.LoadMusicStream(data.Path);
            if (!Raylib.IsMusicValid(music)) return new NullAudioDevice().Play(clip, volume, pitch, loop);
            music.Looping = true;
            v = new Voice(this, music);
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
        }
        else
        {
            var alias = Raylib.LoadSoundAlias(data.Sound);
            v = new Voice(this, alias);
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.PlaySound(alias);
        }
        voices.Add(v);
        return v;
    }

    public void Update()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.IsMusic && !v.Stopped) Raylib.UpdateMusicStream(v.Music);
            if (!v.IsPlaying)
            {
                v.Release();
                voices.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices) v.Release();
        voices.Clear();
        foreach (var s in sounds) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    sealed record ClipData(RaylibAudio Owner, string Path, Sound Sound);

    sealed class Voice : IAudioVoice
    {
        readonly RaylibAudio owner;
        readonly Sound alias;
        bool released;

        public Voice(RaylibAudio owner, Sound alias)
        {
            this.owner = owner;
            this.alias = alias;
        }

        public Voice(RaylibAudio owner, Music music)
        {
            this.owner = owner;
            Music = music;
            IsMusic = true;
        }

        public Music Music { get; }
        public bool IsMusic { get; }
        public bool Stopped { get; private set; }

        public bool IsPlaying => !Stopped && !released && !owner.disposed &&
                                 (IsMusic ? Raylib.IsMusicStreamPlaying(Music) : Raylib.IsSoundPlaying(alias));

        public void SetVolume(float volume)
        {
            if (released || owner.disposed) return;
            if (IsMusic) Raylib.SetMusicVolume(Music, volume);
            else Raylib.SetSoundVolume(alias, volume);
        }

        public void SetPitch(float pitch)
        {
            if (released || owner.disposed) return;
            if (IsMusic) Raylib.SetMusicPitch(Music, pitch);
            else Raylib.SetSoundPitch(alias, pitch);
        }

        public void Stop()
        {
            if (Stopped || released || owner.disposed) return;
            Stopped = true;
            if (IsMusic) Raylib.StopMusicStream(Music);
            else Raylib.StopSound(alias);
        }

        public void Release()
        {
            if (released) return;
            released = true;
            if (IsMusic) Raylib.UnloadMusicStream(Music);
            else Raylib.UnloadSoundAlias(alias);
        }
    }
}

using Engine;

namespace QV
{
    /// <summary>One sound channel of the player: what it needs of the engine's audio sources.</summary>
    public interface IAudioChannel
    {
        bool Loop { set; }
        bool Mute { set; }
        object? Clip { get; set; }
        void Play();
        void PlayOneShot(object clip, float volume);
    }

    /// <summary>The SDK's ready-made player: one looping music channel and one channel for one-shot sounds.
    /// Silent until the music and sound switches are turned on.</summary>
    public sealed class AudioPlayer : Behaviour
    {
        static AudioPlayer? _sharedInstance;

        /// <summary>Makes the player's channels on its object (the engine's audio sources once they exist).</summary>
        public static Func<GameObject, IAudioChannel> ChannelFactory { get; set; } = _ => new Internal.SilentAudioChannel();

        bool _isMusicEnabled;
        bool _isSoundEnabled;
        float _bgmVolume;
        float _sfxVolume;
        IAudioChannel _bgmSource = null!;
        IAudioChannel _oneShotSfxSource = null!;

        public static AudioPlayer Instance
        {
            get
            {
                if (_sharedInstance.IsAlive()) return _sharedInstance;
                var go = new GameObject("AudioPlayer");
                DontDestroyOnLoad(go);
                _sharedInstance = go.AddComponent<AudioPlayer>();
                return _sharedInstance;
            }
        }

        protected override void Awake()
        {
            _bgmSource = ChannelFactory(GameObject);
            _oneShotSfxSource = ChannelFactory(GameObject);
            _bgmSource.Loop = true;
            _bgmSource.Mute = !_isMusicEnabled;
        }

        public bool IsMusicEnabled
        {
            get => _isMusicEnabled;
            set
            {
                if (_isMusicEnabled == value) return;
                _isMusicEnabled = value;
                _bgmSource.Mute = !value;
            }
        }

        public bool IsSoundEnabled
        {
            get => _isSoundEnabled;
            set => _isSoundEnabled = value;
        }

        public float MusicVolume
        {
            get => _bgmVolume;
            set
            {
                if (!Mathf.Approximately(_bgmVolume, value)) _bgmVolume = value;
            }
        }

        public float SoundVolume
        {
            get => _sfxVolume;
            set
            {
                if (!Mathf.Approximately(_sfxVolume, value)) _sfxVolume = value;
            }
        }

        public void PlayMusic(object clip)
        {
            if (Equals(_bgmSource.Clip, clip)) return;
            _bgmSource.Clip = clip;
            _bgmSource.Play();
        }

        public void PlaySound(object clip, float volume)
        {
            if (_isSoundEnabled) _oneShotSfxSource.PlayOneShot(clip, volume);
        }

        /// <summary>Forgets the shared player (tests start clean).</summary>
        internal static void Reset() => _sharedInstance = null;
    }
}

namespace QV.Internal
{
    /// <summary>A channel that keeps its state and plays nothing.</summary>
    public sealed class SilentAudioChannel : IAudioChannel
    {
        public bool Loop { get; set; }
        public bool Mute { get; set; }
        public object? Clip { get; set; }
        public void Play() { }
        public void PlayOneShot(object clip, float volume) { }
    }
}

/*
 * Checks which calls AudioPlayer makes on its audio channels, using a recording Channel in place
 * of real output. The player is one shared instance, so each test starts from AudioPlayer.Reset
 * with a factory that collects the channels, and Dispose resets it again and puts a silent factory
 * back. Tests must read Instance before they index _channels, because creating the player is what
 * fills the list.
 */
using Engine;
using QV;

namespace Sdk.Tests;

public class AudioPlayerTests : SdkTest
{
    sealed class Channel : IAudioChannel
    {
        public readonly List<string> Calls = new();
        public bool Looping;
        public bool Muted;
        public object? Current;

        public bool Loop { set { Looping = value; Calls.Add("loop " + value); } }
        public bool Mute { set { Muted = value; Calls.Add("mute " + value); } }
        public object? Clip { get => Current; set { Current = value; Calls.Add("clip " + value); } }
        public void Play() => Calls.Add("play");
        public void PlayOneShot(object clip, float volume) => Calls.Add($"once {clip} {volume}");
    }

    /// <summary>
    /// Filled in creation order: index 0 is the music channel and index 1 the sound channel.
    /// </summary>
    readonly List<Channel> _channels = new();

    public AudioPlayerTests()
    {
        AudioPlayer.Reset();
        AudioPlayer.ChannelFactory = _ =>
        {
            var c = new Channel();
            _channels.Add(c);
            return c;
        };
    }

    public override void Dispose()
    {
        AudioPlayer.Reset();
        AudioPlayer.ChannelFactory = _ => new QV.Internal.SilentAudioChannel();
        base.Dispose();
    }

    [Fact]
    public void A_fresh_player_is_silent_until_the_switches_are_on()
    {
        var player = AudioPlayer.Instance;
        Assert.Same(player, AudioPlayer.Instance);
        Assert.Equal("AudioPlayer", player.GameObject.Name);
        var (music, sounds) = (_channels[0], _channels[1]);
        Assert.True(music.Looping);
        Assert.True(music.Muted);
        player.PlaySound("tap", 0.5f);
        // A sound played while the switch is off is dropped, not kept for later: once the switch
        // is on, the log holds just the second tap.
        Assert.Empty(sounds.Calls);
        player.IsSoundEnabled = true;
        player.PlaySound("tap", 0.5f);
        Assert.Equal(["once tap 0.5"], sounds.Calls);
        player.IsMusicEnabled = true;
        Assert.False(music.Muted);
        music.Calls.Clear();
        player.IsMusicEnabled = true;
        // Setting the switch to the value it already has must not touch the channel.
        Assert.Empty(music.Calls);
    }

    [Fact]
    public void Playing_the_music_that_plays_does_not_restart_it()
    {
        var player = AudioPlayer.Instance;
        var music = _channels[0];
        // Drops the loop and mute calls made during set-up, so the list holds just what PlayMusic
        // does.
        music.Calls.Clear();
        player.PlayMusic("theme");
        player.PlayMusic("theme");
        Assert.Equal(["clip theme", "play"], music.Calls);
        player.PlayMusic("other");
        Assert.Equal(["clip theme", "play", "clip other", "play"], music.Calls);
    }

    [Fact]
    public void Volumes_are_stored_and_the_player_survives_scene_loads()
    {
        var player = AudioPlayer.Instance;
        player.MusicVolume = 0.25f;
        player.SoundVolume = 0.75f;
        Assert.Equal((0.25f, 0.75f), (player.MusicVolume, player.SoundVolume));
        SceneManager.Register("next", () => new GameObject("x"));
        SceneManager.LoadScene("next");
        Game.RunFrames(2);
        Assert.Same(player, AudioPlayer.Instance);
        Assert.True(player.IsAlive());
    }
}

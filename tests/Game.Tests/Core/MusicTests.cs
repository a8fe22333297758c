/*
 * Checks what MusicState.Apply asks of the platform for the hub scene as the pause state, the
 * settings and the ad flag change, and that the three MusicPlayer clips resolve to real files. The
 * fake Player keeps the arguments of the last PlayMusic call alone, so each check of it comes
 * after a fresh Apply.
 */
using CardRunner.Game.Tests.Run;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

public class MusicTests
{
    sealed class Player : IPlatformServices
    {
        /// <summary>
        /// Overwritten by each call, so it shows the latest request and not how many were made.
        /// </summary>
        public (string? track, float volume, bool paused) Last;
        public void PlaySound(AudioClip clip, float volume) { }
        public void Haptic() { }
        public bool OpenUrl(string url) => false;
        public void PlayMusic(AudioClip? track, float volume, bool paused) => Last = (track?.name, volume, paused);
    }

    [Fact]
    public void The_hub_plays_its_track_at_the_music_volume_held_while_paused_and_ducked_under_an_ad()
    {
        var g = new GameSceneHost();
        var music = new Player();
        var settings = GameSettings.For(g.World);
        MusicState.Apply(g.World, music, adShowing: false);
        Assert.Equal(("hub", GameSettings.DefaultMusicVolume, false), music.Last);

        // The pause panel's music slider, apart from the effects.
        g.Host.Click(PausePanel.ButtonName);
        MusicState.Apply(g.World, music, adShowing: false);
        Assert.True(music.Last.paused);
        g.World.Find(PausePanel.MusicVolumeName)!.GetComponent<Slider>()!.value = 0.3f;
        // Moving the music slider must leave the effects volume at its default, which shows that
        // the two settings are separate.
        Assert.Equal((0.3f, GameSettings.DefaultVolume), (settings.musicVolume, settings.volume));
        Assert.Equal("Music 30%", g.World.Find("MusicVolumeLabel")!.GetComponent<Text>()!.text);
        g.Host.Click(PausePanel.ResumeName);
        MusicState.Apply(g.World, music, adShowing: false);
        Assert.Equal(("hub", 0.3f, false), music.Last);

        MusicState.Apply(g.World, music, adShowing: true);
        // Ducking scales the player's own 0.3 rather than setting a fixed level; four decimals
        // leave room for float rounding.
        Assert.Equal(0.3f * MusicState.DuckedShare, music.Last.volume, 4);
        // The sound switch mutes the music too, although musicVolume is still 0.3.
        settings.sound = false;
        MusicState.Apply(g.World, music, adShowing: false);
        Assert.Equal(0f, music.Last.volume);
    }

    [Fact]
    public void Each_place_has_its_own_track()
    {
        var w = new World();
        Assert.Equal(["hub.wav", "trade.wav", "favour.wav"],
            new[] { MusicPlayer.Hub, MusicPlayer.Trade, MusicPlayer.Favour }.Select(p => Path.GetFileName(w.Assets.LoadClip(p).Path)));
        Assert.All(new[] { MusicPlayer.Hub, MusicPlayer.Trade, MusicPlayer.Favour }, p => Assert.False(w.Assets.LoadClip(p).IsPlaceholder, p));
    }
}

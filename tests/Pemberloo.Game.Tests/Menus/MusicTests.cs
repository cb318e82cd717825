/*
 * Checks the synthesised tunes as plain samples first, then the MusicPlayer that plays them inside
 * the real scenes of a MenusRig. The player exposes a current and a previous source, which overlap
 * during a cross-fade. What is heard is read as effectiveVolume, which follows the music volume
 * and the ducking, while volume holds a source's share of the fade. Changes to settings, scenes or
 * system screens are followed by stepped frames before the result is read.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Content.Sound;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Scenes;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform;

namespace Pemberloo.Game.Tests.Menus;

/// <summary>The music on the engine's audio model: a tune per mode, the cross-fade, the music volume, the duck under ads.</summary>
public class MusicTests
{
    private static MusicPlayer Music(MenusRig rig) => rig.Menus.GetComponent<MusicPlayer>()!;

    [Fact]
    public void Each_mode_has_its_own_seamless_tune()
    {
        var tunes = MusicSynth.Names.Select(MusicSynth.Tune).ToList();
        // Length stands in for identity: the names must give four different sample counts, so two
        // tunes of equal length would fail even with different notes.
        Assert.Equal(4, tunes.Select(t => t.Samples.Length).Distinct().Count());
        foreach (var t in tunes)
        {
            Assert.InRange(t.Seconds, 8, 30);
            Assert.Equal(MusicSynth.Peak, t.Samples.Max(MathF.Abs), 3);
            // The end runs into the start: no jump larger than the tune's own steps.
            var largestStep = t.Samples.Zip(t.Samples.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
            // If neighbouring samples differ by at most 0.02, the last and first may differ by
            // 0.02 too; a larger gap could click at each loop.
            Assert.True(MathF.Abs(t.Samples[0] - t.Samples[^1]) <= largestStep, t.Name);
        }
    }

    [Fact]
    public void The_music_follows_the_music_volume_and_effects_the_sound_volume()
    {
        using var rig = new MenusRig(StageSelectScene.SceneName);
        // Runs just past the opening fade, so the source's own share is 1 and the effective volume
        // equals the music volume alone.
        rig.Host.StepSeconds(MusicPlayer.CrossFadeSeconds + 0.1f);
        var music = Music(rig);
        Assert.Equal(MusicSynth.MapName, music.currentTune);
        Assert.True(music.current!.isPlaying);
        Assert.True(music.current.loop);
        Assert.Equal(GameSettings.Defaults.MusicVolume, music.current.effectiveVolume, 4);

        // A plain source with no group set must follow the sound volume and not the music volume.
        var effect = new GameObject("Effect").AddComponent<AudioSource>();
        GameSettings.Change(s => s with { MusicVolume = 0.25f, SoundVolume = 0.5f });
        rig.Host.Step();

        Assert.Equal(0.25f, music.current.effectiveVolume, 4);
        Assert.Equal(0.5f, effect.effectiveVolume, 4);
        GameSettings.Change(s => s with { MusicVolume = 0f });
        rig.Host.Step();
        Assert.Equal(0f, music.current.effectiveVolume);
    }

    [Fact]
    public void A_scene_change_cross_fades_to_the_next_tune()
    {
        using var rig = new MenusRig(StageSelectScene.SceneName);
        rig.Host.StepSeconds(2f);
        var music = Music(rig);
        // Kept so that the same object can be recognised as the previous source after the scene
        // change.
        var mapSource = music.current!;

        rig.Load(TradeScene.SceneName);
        rig.Host.StepSeconds(MusicPlayer.CrossFadeSeconds / 2f);

        Assert.Equal(MusicSynth.TradeName, music.currentTune);
        Assert.Same(mapSource, music.previous);
        Assert.True(mapSource.isPlaying);
        Assert.Equal(MusicSynth.MapName, mapSource.clip!.name);
        // The range is wide because loading the scene has already stepped a few frames of the
        // fade, so this is near the middle and not exactly on it.
        Assert.InRange(mapSource.volume, 0.3f, 0.7f);
        // The shares are complementary, for example 0.45 and 0.55, so the overall level neither
        // dips nor swells.
        Assert.Equal(1f, mapSource.volume + music.current!.volume, 2);

        rig.Host.StepSeconds(MusicPlayer.CrossFadeSeconds);
        Assert.False(mapSource.isPlaying);
        Assert.Equal(1f, music.current.volume);
    }

    [Fact]
    public void A_full_screen_ad_ducks_the_music_and_its_end_brings_it_back()
    {
        using var rig = new MenusRig(StageSelectScene.SceneName);
        rig.Host.StepSeconds(2f);
        var music = Music(rig);
        var full = GameSettings.Current.MusicVolume;

        // The counter-case: a system screen that does not fill the display must leave the volume
        // alone. It is closed before the ad is pushed so that the two cannot mix.
        var form = new SystemScreen("form", "A form", "Not full screen", fullScreen: false);
        SystemScreens.Push(form);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(full, music.current!.effectiveVolume, 3);
        form.Close();

        rig.Host.Step();

        // The game stands still behind the ad (no update runs); the duck holds all the same.
        var ad = new SystemScreen("ad", "An ad", "Full screen", fullScreen: true);
        SystemScreens.Push(ad);
        rig.Host.StepSeconds(0.5f);
        Assert.True(Application.isPaused);
        Assert.True(MusicPlayer.ducked);
        // The music is lowered by a factor, not stopped, so the source must still be playing.
        Assert.Equal(full * MusicPlayer.DuckedGain, music.current.effectiveVolume, 3);
        Assert.True(music.current.isPlaying);

        ad.Close();
        rig.Host.Step();
        Assert.Equal(full, music.current.effectiveVolume, 3);
    }
}

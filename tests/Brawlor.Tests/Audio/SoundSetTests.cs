/*
 * Checks the game's sounds as data and in play. The first test loads each registered path and
 * measures the samples: peak, length and what happens at the ends. The second builds the scene's
 * SoundManager and runs frames to see a tune looping and a click come and go. Sounds.Register has
 * to run first in both, since the clips are found through it.
 */
using Brawlor.Tests.Framework;
using ExtensionX;

namespace Brawlor.Tests.Audio;

public class SoundSetTests
{
    [Fact]
    public void Every_sound_loads_by_its_path_is_audible_and_never_clips_and_tunes_loop_seamlessly()
    {
        using var g = new GameRuntime();
        Sounds.Register(g.Rt);
        Assert.NotNull(Resources.Load<AudioMixer>(AudioManager.MixerPath));
        foreach (var path in Sounds.Effects.Concat(Sounds.Music))
        {
            var clip = Resources.Load<AudioClip>(path);
            Assert.True(clip != null, path);
            Assert.InRange(clip!.Peak(), 0.3f, 0.85f);
            bool tune = Sounds.Music.Contains(path);
            if (tune)
            {
                Assert.InRange(clip.length, 8f, 30f);
                var d = clip.Data;
                // The last frame runs on into the first: no step at the loop point.
                for (int ch = 0; ch < clip.channels; ch++)
                    Assert.True(MathF.Abs(d[^(clip.channels - ch)] - d[ch]) < 0.05f, $"{path} jumps at its loop point");
            }
            else
            {
                Assert.InRange(clip.length, 0.03f, 2f);
                // Effects don't loop, so they must start and end near silence instead.
                Assert.True(MathF.Abs(clip.Data[0]) < 0.01f && MathF.Abs(clip.Data[^1]) < 0.01f, $"{path} clicks at an end");
            }
        }
    }

    [Fact]
    public void The_scene_sound_manager_starts_a_tune_and_plays_effects_through_the_interface_group()
    {
        using var g = new GameRuntime();
        Sounds.Register(g.Rt);
        var sm = Sounds.AddSoundManager(new SceneObject("SoundManager"));
        Assert.Equal(Sounds.Music.Length, sm.music.Count);
        Assert.Same(sm, SoundManager.Instance);
        // The tune isn't checked until the manager has had frames to start it.
        g.Frames(30);
        Assert.True(sm.backgroundTeller!.isPlaying);
        Assert.True(sm.backgroundTeller.loop);
        Assert.Contains(sm.backgroundTeller.clip!, sm.music);
        Assert.Equal(1f, sm.backgroundTeller.volume);

        sm.PlayEffectOneShot(Sounds.Click);
        Assert.True(sm.uiEffectTeller!.isPlaying);
        g.Frames(10);
        Assert.False(sm.uiEffectTeller.isPlaying); // a click is over within a few frames
    }
}

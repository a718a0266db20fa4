using Brawlor.Tests.Framework;
using ExtensionX;

namespace Brawlor.Tests.Content;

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
                Assert.True(MathF.Abs(clip.Data[0]) < 0.01f && MathF.Abs(clip.Data[^1]) < 0.01f, $"{path} clicks at an end");
            }
        }
    }

    [Fact]
    public void The_scene_cues_play_the_home_tune_a_match_tune_at_each_start_and_effects_on_match_messages()
    {
        using (var g = new GameRuntime())
        {
            Sounds.Register(g.Rt);
            var sm = Sounds.AddSoundManager(new SceneObject("SoundManager"));
            Assert.Same(sm, SoundManager.Instance);
            Assert.Equal(Sounds.MatchMusic.Length, sm.music.Count);
            var bg = sm.backgroundTeller!;
            var home = Resources.Load<AudioClip>(Sounds.MusicHome);
            MsgCenter.Instance.SendMsg(MsgType.BackHome); // the home screen sends it at start-up too
            g.Frames(30);
            Assert.Same(home, bg.clip);
            Assert.True(bg.isPlaying && bg.loop);
            Assert.Equal(1f, bg.volume);

            MsgCenter.Instance.SendMsg(MsgType.GameStart);
            g.Frames(30);
            Assert.Contains(bg.clip!, sm.music);
            MsgCenter.Instance.SendMsg(MsgType.BackHome);
            g.Frames(30);
            Assert.Same(home, bg.clip);

            MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 1);
            Assert.True(sm.uiEffectTeller!.isPlaying);
            g.Frames(40);
            Assert.False(sm.uiEffectTeller.isPlaying); // the kill sound is over within a second
            Assert.True(sm.effclips.ContainsKey(Sounds.Kill));
        }
        using (var g = new GameRuntime())
        {
            // The bus lives on between runs; the closed run's cues must not answer this one.
            MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 1);
            Assert.False(AudioManager.HasInstance);
            Assert.Empty(g.Errors);
        }
    }
}

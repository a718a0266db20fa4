/*
 * Checks that game events sent over MsgCenter and EventMgr turn into the right music, effects and
 * ducking. Each scene registers the sounds, adds a SoundManager and puts the SoundCues on the same
 * object; the tests then send events, step frames and read the manager's players, the audio
 * system's play counts or the music bus. The senders are reached through static instances that
 * outlive a runtime, so one test also checks that a disposed scene no longer reacts. Ducking is
 * tested twice, under a jingle and under a rewarded video.
 */
using Brawlor.Tests.Ads;
using Brawlor.Tests.Framework;
using ExtensionX;

namespace Brawlor.Tests.Sound;

public class SoundCuesTests
{
    /// <summary>
    /// The caller owns the returned runtime and must dispose it. The manager comes before the cues
    /// because they are added to its object.
    /// </summary>
    private static (GameRuntime g, SoundManager sm) Scene()
    {
        var g = new GameRuntime();
        Sounds.Register(g.Rt);
        var sm = Sounds.AddSoundManager(new SceneObject("SoundManager"));
        SoundCues.AddTo(sm.gameObject);
        return (g, sm);
    }

    [Fact]
    public void The_scene_cues_play_the_home_tune_a_match_tune_at_each_start_and_effects_on_match_messages()
    {
        var (g0, sm) = Scene();
        // A using declaration cannot take part of a tuple, so the runtime is handed over to a
        // second variable that disposes it before the next run starts.
        using (var g = g0)
        {
            Assert.Same(sm, SoundManager.Instance);
            Assert.Equal(Sounds.MatchMusic, sm.musicPaths); // made when first drawn, not when the scene is built
            var bg = sm.backgroundTeller!;
            var home = Resources.Load<AudioClip>(Sounds.MusicHome);
            MsgCenter.Instance.SendMsg(MsgType.BackHome); // the home screen sends it at start-up too
            g.Frames(30);
            Assert.Same(home, bg.clip);
            Assert.True(bg.isPlaying && bg.loop);
            Assert.Equal(1f, bg.volume);

            MsgCenter.Instance.SendMsg(MsgType.GameStart);
            g.Frames(30);
            // The clips have been loaded by now. The test accepts whichever of them is playing, so
            // the choice of tune stays open.
            Assert.Equal(Sounds.MatchMusic.Length, sm.music.Count);
            Assert.Contains(bg.clip!, sm.music);
            MsgCenter.Instance.SendMsg(MsgType.BackHome);
            g.Frames(30);
            Assert.Same(home, bg.clip);

            MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 1);
            // Asserted before any frame is stepped: the message must start the effect within the
            // SendMsg call itself.
            Assert.True(sm.uiEffectTeller!.isPlaying);
            g.Frames(40);
            Assert.False(sm.uiEffectTeller.isPlaying); // the kill sound is over within a second
            Assert.True(sm.effclips.ContainsKey(Sounds.Kill));
        }
        using (var g = new GameRuntime())
        {
            // The bus lives on between runs; the closed run's cues must not answer this one.
            MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 1);
            // No manager was added to this runtime, so this also shows that the message did not
            // create one.
            Assert.False(AudioManager.HasInstance);
            Assert.Empty(g.Errors);
        }
    }

    /// <summary>
    /// The sends are delegates, so each one fires when its test calls it, after the scene exists,
    /// and not while the table is being built.
    /// </summary>
    public static TheoryData<string, Action, string> Heard => new()
    {
        { "match start", () => MsgCenter.Instance.SendMsg(MsgType.GameStart), "Go" },
        { "the player dies", () => MsgCenter.Instance.SendMsg(MsgType.PlayerDead, 3), "Death" },
        { "a jewel", () => MsgCenter.Instance.SendMsg(MsgType.PickBean, 0.1f), "PickUp" },
        { "a coin", () => MsgCenter.Instance.SendMsg(MsgType.GetCoin, 1), "Coin" },
        { "a chest opened", () => EventMgr.Instance.Send(EventList.OpenChest), "ChestOpen" },
        { "a skin unlocked", () => EventMgr.Instance.Send(EventList.UnlockSkin, 2), "Unlock" },
        { "a weapon unlocked", () => EventMgr.Instance.Send(EventList.UnlockWeapon, 2), "Unlock" },
        { "the day's sign-in", () => EventMgr.Instance.Send(EventList.SignInOfDay), "Reward" },
        { "free gold", () => EventMgr.Instance.Send(EventList.GainFreeGold), "Reward" },
        { "a rewarded video watched", () => EventMgr.Instance.Send(EventList.WatchAd), "Reward" },
        { "a win", () => MsgCenter.Instance.SendMsg(MsgType.Win), "Win" },
        { "a loss", () => MsgCenter.Instance.SendMsg(MsgType.GameOver), "Lose" },
    };

    [Theory]
    [MemberData(nameof(Heard))]
    public void Each_event_is_heard_once(string what, Action send, string sound)
    {
        var (g0, _) = Scene();
        using var g = g0;
        g.Frames(2);
        var played = AudioSystem.Get(g.Rt).Played;
        send();
        // The count covers the whole run, so the sound must not have played in the two frames
        // before the event either. Other sounds may appear in the table without failing the case,
        // and the failure text lists them.
        Assert.True(played.TryGetValue(sound, out int n) && n == 1, $"{what}: {string.Join(", ", played.Select(p => p.Key + " " + p.Value))}");
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void The_music_ducks_under_a_jingle_and_comes_back_after_it()
    {
        var (g0, sm) = Scene();
        using var g = g0;
        g.Frames(2);
        var bus = sm.backgroundTeller!.outputAudioMixerGroup!;
        float before = bus.EffectiveGain;
        MsgCenter.Instance.SendMsg(MsgType.Win);
        // Half a second, for the duck to reach its full depth before it is measured.
        g.Frames(30);
        Assert.Equal(SoundCues.JingleDuckDb, bus.duckDb, 2);
        // Decibels add where linear gains multiply, so the expected gain is the earlier one times
        // the duck's linear factor.
        Assert.Equal(before * AudioMixer.DbToLinear(SoundCues.JingleDuckDb), bus.EffectiveGain, 4);
        // The duck has to stay apart from the mixer's stored volume; written there, it would
        // overwrite the level the setting put in.
        Assert.True(sm.mixer!.GetFloat(AudioManager.BackgroundKey, out float setting) && setting == AudioManager.ToDecibels(0.8f),
            "the volume a setting owns is left alone");
        // Seconds times 60 frames. With the 30 frames above, this ends about 2 s after the
        // jingle's length has passed.
        g.Frames((int)((SoundCues.JingleSeconds + 1.5f) * 60));
        Assert.Equal(0f, bus.duckDb);
    }

    [Fact]
    public void The_music_ducks_while_a_rewarded_video_plays()
    {
        // The rig brings its own runtime, so the wiring of Scene is repeated here on rig.Rt.
        using var rig = new AdRig();
        Sounds.Register(rig.Rt);
        var sm = Sounds.AddSoundManager(new SceneObject("SoundManager"));
        SoundCues.AddTo(sm.gameObject);
        rig.StepUntil(() => rig.Ad.CanVideoAd("gi_rev_rew"), "a rewarded video to load");
        rig.Step(61); // the cues find the ad's view within a second
        var bus = sm.backgroundTeller!.outputAudioMixerGroup!;
        // Loading a video must not duck the music; only showing it may.
        Assert.Equal(0f, bus.duckDb);
        rig.Ad.ShowVideo("gi_rev_rew", null);
        rig.StepUntil(() => rig.View.IsShowingRewardedVideo, "the video");
        rig.Step(20);
        Assert.Equal(SoundCues.VideoDuckDb, bus.duckDb, 2);
        rig.Click(rig.View.CloseButton!);
        rig.Step(120);
        // Exactly 0, with no tolerance: the fade back has to end at zero and not just come near
        // it.
        Assert.Equal(0f, bus.duckDb);
    }
}

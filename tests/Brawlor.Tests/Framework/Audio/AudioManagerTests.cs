/*
 * Checks the sound manager on a running GameRuntime: its three volumes, muting, the clip cache and
 * the background music's fades. A volume lives in three places that have to agree, namely the
 * manager's field, a mixer parameter in decibels and a stored preference, and the helpers Current
 * and Db read the first two. Manager steps one frame before handing the manager over, because
 * stored volumes are applied only then. Time moves only through g.Frames, at 60 frames a second,
 * so the fade tests can count frames and compute times exactly.
 */
using Brawlor.Tests.Framework;
using ExtensionX;

namespace Brawlor.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// The order effect, interface, background is shared with Current and with the expected arrays;
    /// the tests match the three by index.
    /// </summary>
    private static readonly string[] Keys = { AudioManager.EffectKey, AudioManager.UiKey, AudioManager.BackgroundKey };

    /// <summary>A sound manager on the game's mixer, past its first frame (so the stored volumes are applied).</summary>
    private static SoundManager Manager(GameRuntime g, Action<SoundManager>? before = null)
    {
        // Clips and mixer have to be registered before the component is added, since the manager
        // looks for them as it starts. The before action runs between adding the component and the
        // first frame, the place to change a default.
        Sounds.Register(g.Rt);
        var sm = new SceneObject("Audio").AddComponent<SoundManager>();
        before?.Invoke(sm);
        g.Frames(1);
        return sm;
    }

    private static float Db(AudioManager am, string key)
    {
        // GetFloat returns false for a parameter the mixer does not have; the key is then the
        // failure message.
        Assert.True(am.mixer!.GetFloat(key, out var db), key);
        return db;
    }

    private static float[] Current(AudioManager am) => new[] { am.EffectVolume, am.UIVolume, am.BackgroundVolme };

    [Theory]
    // value, group, then effect / interface / background volumes afterwards
    [InlineData(1.5f, AudioGroup.UI, 0.8f, 1f, 0.8f)]
    [InlineData(0.5f, AudioGroup.All, 0.5f, 0.5f, 0.5f)]
    [InlineData(-0.2f, AudioGroup.Background, 0.8f, 0.8f, 0f)]
    [InlineData(0.3f, AudioGroup.Effect, 0.3f, 0.8f, 0.8f)]
    [InlineData(0.1f, (AudioGroup)4, 0.8f, 0.8f, 0.8f)] // not a group: nothing happens
    [InlineData(0.1f, (AudioGroup)(-1), 0.8f, 0.8f, 0.8f)]
    public void SetVolume_clamps_and_sets_the_level_the_mixer_parameter_and_the_stored_value(float v, AudioGroup group, float effect, float ui, float bg)
    {
        using var g = new GameRuntime();
        var sm = Manager(g);
        sm.SetVolume(v, group);
        var want = new[] { effect, ui, bg };
        Assert.Equal(want, Current(sm));
        for (int i = 0; i < 3; i++)
        {
            // The fallback of -1 lies outside the range of volumes, so a value that was not stored
            // cannot pass for a right one.
            Assert.Equal(want[i], Prefs.GetFloat(Keys[i], -1f), 4);
            // Above zero the level is linear, 50 dB over the whole range: 1 gives 0 dB, 0.5 gives
            // -25 and 0.3 gives -35. Zero is a case of its own at -80, which the -0.2 row reaches
            // after clamping.
            Assert.Equal(want[i] <= 0f ? -80f : (want[i] - 1f) * 50f, Db(sm, Keys[i]), 3);
        }
    }

    [Fact]
    public void A_first_start_applies_the_defaults_and_a_later_start_the_stored_volumes()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-audio-").FullName;
        try
        {
            // The first runtime has to be disposed before the second opens the same directory;
            // what passes between them is only what was stored there.
            using (var g = new GameRuntime(dataDir: dir))
            {
                var sm = Manager(g);
                Assert.Equal(new[] { 0.8f, 0.8f, 0.8f }, Current(sm));
                foreach (var key in Keys)
                {
                    // The default 0.8 gives (0.8 - 1) * 50 = -10 dB. The defaults are also written
                    // to the preferences, though nobody has set a volume yet.
                    Assert.Equal(-10f, Db(sm, key), 3);
                    Assert.Equal(0.8f, Prefs.GetFloat(key), 4);
                }
                sm.SetVolume(0.2f, AudioGroup.UI);
                sm.SetVolume(0.6f, AudioGroup.Background);
            }
            using (var g = new GameRuntime(dataDir: dir))
            {
                // Before its first frame the manager holds the defaults; its start applies what was stored.
                Sounds.Register(g.Rt);
                var sm = new SceneObject("Audio").AddComponent<SoundManager>();
                Assert.Equal(new[] { 0.8f, 0.8f, 0.8f }, Current(sm));
                g.Frames(1);
                Assert.Equal(new[] { 0.8f, 0.2f, 0.6f }, Current(sm));
                // The stored 0.2 and 0.6 reach the mixer too: (0.2 - 1) * 50 = -40 and (0.6 - 1) *
                // 50 = -20.
                Assert.Equal(-40f, Db(sm, AudioManager.UiKey), 3);
                Assert.Equal(-20f, Db(sm, AudioManager.BackgroundKey), 3);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    // effect and interface volumes before muting, the default background volume, the level un-muting restores
    [InlineData(0.8f, 0.8f, 0.8f, 0.8f)]
    [InlineData(0.1f, 1f, 0.8f, 0.8f)]
    [InlineData(0f, 0.35f, 0.6f, 0.6f)]
    public void Muting_silences_every_group_and_unmuting_restores_the_default_background_level_to_all(float effect, float ui, float defaultBg, float restored)
    {
        using var g = new GameRuntime();
        // The default has to be changed before the first frame. In the third row it is 0.6, which
        // tells the restored level apart both from the usual 0.8 and from the 0.35 set before
        // muting.
        var sm = Manager(g, m => m.backgroundVolme = defaultBg);
        sm.SetVolume(effect, AudioGroup.Effect);
        sm.SetVolume(ui, AudioGroup.UI);

        sm.SetMute(true);
        Assert.Equal(new[] { 0f, 0f, 0f }, Current(sm));
        foreach (var key in Keys) Assert.Equal(-80f, Db(sm, key), 3); // silence, not a faint −50 dB

        sm.SetMute(false);
        // Un-muting does not bring back each group's earlier level: in the second row effects go
        // from 0.1 to 0.8 and the interface from 1 to 0.8. The new levels are stored as well.
        Assert.Equal(new[] { restored, restored, restored }, Current(sm));
        foreach (var key in Keys) Assert.Equal(restored, Prefs.GetFloat(key), 4);
    }

    [Fact]
    public void Init_routes_the_two_sources_and_without_a_mixer_volumes_are_left_alone()
    {
        using (var g = new GameRuntime())
        {
            var sm = Manager(g);
            Assert.Equal("Master/UI", sm.uiEffectTeller!.outputAudioMixerGroup!.path);
            Assert.Equal("Master/Background", sm.backgroundTeller!.outputAudioMixerGroup!.path);
            // All is not a single group and has no default of its own; -1 says so.
            Assert.Equal(new[] { 0.8f, 0.8f, -1f }, new[] { sm.GetDefaultVolume(AudioGroup.UI), sm.GetDefaultVolume(AudioGroup.Effect), sm.GetDefaultVolume(AudioGroup.All) });
        }
        using (var g = new GameRuntime())
        {
            var am = new SceneObject("Audio").AddComponent<AudioManager>(); // no mixer registered
            g.Frames(1);
            Assert.Null(am.mixer);
            // Without a mixer both calls leave the fields at 0.8 and store nothing, so a later
            // start with a mixer still finds no preferences and takes the defaults.
            am.SetVolume(0.3f, AudioGroup.All);
            am.SetMute(true);
            Assert.Equal(new[] { 0.8f, 0.8f, 0.8f }, Current(am));
            foreach (var key in Keys) Assert.False(Prefs.HasKey(key));
        }
    }

    [Fact]
    public void Clips_are_looked_up_once_per_scene_and_a_missing_one_warns_with_its_path()
    {
        using var g = new GameRuntime();
        var warnings = new List<string>();
        Action<string, string, LogType> onLog = (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        // The log event is static, so the handler is taken off in the finally block; otherwise it
        // would go on collecting after this test.
        Debug.logMessageReceived += onLog;
        try
        {
            var sm = Manager(g);
            Assert.Null(sm.GetClip("Sound/Nope"));
            Assert.Equal(new[] { "没有找到音效Sound/Nope" }, warnings);
            Assert.Empty(sm.effclips);

            var click = sm.GetClip(Sounds.Click);
            Assert.NotNull(click);
            // Puts another clip under the same path: as long as the first one comes back, the
            // answer is from the cache and not from Resources.
            Resources.Register(Sounds.Click, AudioClip.Create("other", new float[10], 1, 44100));
            Assert.Same(click, sm.GetClip(Sounds.Click)); // cached

            sm.PlayEffectOneShot(Sounds.Coin);
            Assert.True(sm.uiEffectTeller!.isPlaying);
            sm.PlayEffectOneShot("Sound/Nope");
            // A miss is not cached: the second request for the same path looks again and warns
            // again.
            Assert.Equal(2, warnings.Count);

            g.Rt.Scenes.Register("Map", _ => { });
            // An additive load is enough to empty the cache. The next lookup then finds the clip
            // registered meanwhile, named "other".
            g.Rt.Scenes.LoadAdditive("Map");
            g.Frames(1);
            Assert.Empty(sm.effclips);
            Assert.Equal("other", sm.GetClip(Sounds.Click)!.name);
        }
        finally { Debug.logMessageReceived -= onLog; }
    }

    /// <summary>
    /// Two seconds of silence in one channel, longer than the stretches played here, so a tune does
    /// not reach its end during a check.
    /// </summary>
    private static AudioClip Tune(string name) => AudioClip.Create(name, new float[AudioSystem.OutputRate * 2], 1, AudioSystem.OutputRate);

    [Fact]
    public void A_fade_lasts_its_fade_time_out_and_in_measured_in_game_time()
    {
        using var g = new GameRuntime();
        var sm = Manager(g);
        var a = Tune("a");
        var b = Tune("b");
        sm.PlayBGaudio(a, true);
        g.Frames(3);
        var bg = sm.backgroundTeller!;

        float start = g.Rt.Time.time;
        sm.FadeMusic(b, false);
        float switched = -1f, full = -1f, last = bg.volume;
        bool outFalls = true, inRises = true;
        // Each round looks at the volume and then steps one frame. The clip changing marks the end
        // of the fade out, and volume 1 after that marks the end of the fade in. The round that
        // sees the change compares no volumes, only taking the low one as the start of the rise.
        // The limit of 60 frames keeps a stuck fade from looping for ever.
        for (int i = 0; i < 60 && full < 0f; i++)
        {
            if (switched < 0f && !ReferenceEquals(bg.clip, a)) switched = g.Rt.Time.time - start;
            else if (switched < 0f) outFalls &= bg.volume <= last;
            else inRises &= bg.volume >= last;
            last = bg.volume;
            g.Frames(1);
            if (switched >= 0f && bg.volume == 1f && full < 0f) full = g.Rt.Time.time - start;
        }
        float frame = 1f / 60f;
        // Each half should take 0.2 s, or 12 frames. Times are read at whole frames, so one frame
        // either way is allowed, with 1% on top for rounding.
        Assert.InRange(switched, 0.2f - frame * 1.01f, 0.2f + frame * 1.01f);
        Assert.InRange(full - switched, 0.2f - frame * 1.01f, 0.2f + frame * 1.01f);
        Assert.True(outFalls && inRises);
        Assert.Same(b, bg.clip);
        Assert.False(bg.loop);
        Assert.True(bg.isPlaying);
    }

    [Fact]
    public void RandomNextMusic_never_picks_the_tune_playing_unless_it_is_the_only_one()
    {
        using var g = new GameRuntime();
        var sm = Manager(g);
        var bg = sm.backgroundTeller!;

        sm.RandomNextMusic(); // empty list: nothing
        Assert.False(sm.IsFading);

        var only = Tune("only");
        sm.music.Add(only);
        sm.PlayBGaudio(only, true);
        g.Frames(30);
        sm.RandomNextMusic();
        Assert.True(sm.IsFading);
        g.Frames(40);
        Assert.False(sm.IsFading);
        Assert.Same(only, bg.clip);
        // The clip restarts after about 12 of the 40 frames, so some 28 frames, or 0.47 s, have
        // played. Without a restart it would stand at 70 frames, about 1.17 s.
        Assert.InRange(bg.time, 0.4f, 0.5f); // started again halfway through the fade, not 70 frames in
        Assert.True(bg.loop);

        var other = Tune("other");
        sm.music.Add(other);
        // With two tunes, a pick that could repeat the current one would do so about half the
        // time; six rounds leave it roughly 1 chance in 64 of going unnoticed. The 40 frames let
        // each fade of about 24 finish before the next.
        for (int round = 0; round < 6; round++)
        {
            var before = bg.clip;
            sm.RandomNextMusic();
            g.Frames(40);
            Assert.NotSame(before, bg.clip);
        }
    }

    [Fact]
    public void Disabling_the_manager_stops_its_fade_and_restores_the_background_source_volume()
    {
        using var g = new GameRuntime();
        var sm = Manager(g);
        sm.music.Add(Tune("a"));
        sm.RandomNextMusic();
        // Five frames fall inside the fade out, which takes about 12, so the volume is caught
        // below 1.
        g.Frames(5);
        Assert.True(sm.backgroundTeller!.volume < 1f);
        sm.enabled = false;
        // No frame is stepped in between: disabling ends the fade and resets the volume at once.
        Assert.False(sm.IsFading);
        Assert.Equal(1f, sm.backgroundTeller.volume);
        g.Frames(30);
        Assert.Equal(1f, sm.backgroundTeller.volume);
    }
}

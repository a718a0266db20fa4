/*
 * Checks sound from note synthesis through sources and group gains to the mix, the master bus and
 * the output device. Timing tests step a runtime by frames of a sixtieth of a second and look at
 * the play position; level tests call Mix on a buffer of interleaved left and right samples and
 * compare values. Clips of one constant value make each mixed sample equal to the product of the
 * gains on its way. The mixer and synth tests need no runtime, while the device tests open a
 * window.
 */
namespace Brawlor.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Builds Master with UI and Music below it, and Background below Music, so that one group has
    /// a parent whose gain also counts. Music has no exposed parameter; tests reach it through
    /// bg.parent.
    /// </summary>
    private static (AudioMixer m, AudioMixerGroup ui, AudioMixerGroup bg) Mixer()
    {
        var m = new AudioMixer("M");
        var ui = m.AddGroup("UI");
        var music = m.AddGroup("Music");
        var bg = m.AddGroup("Background", music);
        m.ExposeVolume("UiVolume", ui);
        m.ExposeVolume("BackgroundVolume", bg);
        return (m, ui, bg);
    }

    [Theory]
    [InlineData("UiVolume", -25f, true, -25f)]
    [InlineData("UiVolume", -120f, true, -80f)]   // clamped to the silent floor
    [InlineData("UiVolume", 35f, true, 20f)]      // clamped to the top
    [InlineData("BackgroundVolume", -3f, true, -3f)]
    [InlineData("uivolume", -10f, false, 0f)]     // names are exact
    [InlineData("Nothing", -10f, false, 0f)]
    [InlineData("UiVolume", float.NaN, false, 0f)] // refused, the level stays
    public void Exposed_parameters_set_and_read_in_decibels(string name, float value, bool accepted, float read)
    {
        var (m, _, _) = Mixer();
        Assert.Equal(accepted, m.SetFloat(name, value));
        bool exists = name is "UiVolume" or "BackgroundVolume";
        // Whether a read succeeds depends on the name alone: after the refused NaN the parameter
        // still reads, at its starting level of 0 dB, while an unknown name fails and gives 0.
        Assert.Equal(exists, m.GetFloat(name, out var got));
        Assert.Equal(read, got, 4);
    }

    /// <summary>
    /// Decibels turn into a factor by 10^(dB/20), so -6.0206 is 0.5 and -20 is 0.1; two halvings
    /// along the chain give 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(-6.0206f, 0f, 0f, 0.5f)]         // master halves everything below it
    [InlineData(0f, -6.0206f, -6.0206f, 0.25f)]  // a group's gain multiplies its parent's
    [InlineData(0f, -20f, 0f, 0.1f)]
    [InlineData(0f, 0f, -80f, 0f)]               // the floor is silence, not a faint sound
    [InlineData(6.0206f, 0f, 0f, 2f)]
    public void Group_gain_is_the_product_of_the_chain_up_to_master(float masterDb, float musicDb, float bgDb, float expected)
    {
        var (m, _, bg) = Mixer();
        m.master.volumeDb = masterDb;
        bg.parent!.volumeDb = musicDb;
        m.SetFloat("BackgroundVolume", bgDb);
        Assert.Equal(expected, bg.EffectiveGain, 3);
    }

    [Fact]
    public void Matching_groups_are_found_by_whole_names_in_tree_order_and_parameters_reset()
    {
        var (m, ui, bg) = Mixer();
        Assert.Equal(new[] { ui }, m.FindMatchingGroups("UI"));
        Assert.Equal(new[] { bg }, m.FindMatchingGroups("Master/Music/Background"));
        Assert.Equal(new[] { bg }, m.FindMatchingGroups("Background"));
        Assert.Empty(m.FindMatchingGroups("Back"));
        Assert.Empty(m.FindMatchingGroups("Master/Background")); // Background is below Music here
        // A group's name brings the group itself first and then those below it: Master, UI, Music
        // and Background make four.
        var all = m.FindMatchingGroups("Master");
        Assert.Same(m.master, all[0]);
        Assert.Equal(4, all.Length);
        Assert.Equal("Master/Music/Background", bg.path);

        m.SetFloat("UiVolume", -30f);
        // Clearing puts the group back to 0 dB, not to the value it had before the last set.
        Assert.True(m.ClearFloat("UiVolume"));
        Assert.Equal(0f, ui.volumeDb);
        Assert.Throws<ArgumentException>(() => m.AddGroup("UI"));
        // The slash separates the parts of a path, so a name containing one is refused.
        Assert.Throws<ArgumentException>(() => m.AddGroup("a/b"));
    }
}

public class SourceTests
{
    /// <summary>
    /// The sample count is whole frames times channels. With a constant value, what the mix returns
    /// is the value times the gain, whatever the play position.
    /// </summary>
    private static AudioClip Clip(float seconds, float value = 1f, int channels = 1, int rate = AudioSystem.OutputRate)
    {
        var data = new float[(int)(seconds * rate) * channels];
        Array.Fill(data, value);
        return AudioClip.Create("test", data, channels, rate);
    }

    /// <summary>
    /// Creates a scene object, so a test has to start its runtime before calling this.
    /// </summary>
    private static AudioSource Source(AudioClip clip)
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// The expected time is frames / 60 × pitch, wrapped at the 0.5 s clip length when looping: 45
    /// frames give 0.75, which wraps to 0.25, and 75 frames at half pitch give 0.625, which wraps
    /// to 0.125.
    /// </summary>
    [Theory]
    // pitch, loop, frames stepped, still playing, expected time (s)
    [InlineData(1f, false, 15, true, 0.25f)]
    [InlineData(1f, false, 29, true, 29 / 60f)]
    [InlineData(1f, false, 30, false, 0f)]      // ends exactly at the clip's end and rewinds
    [InlineData(1f, false, 200, false, 0f)]
    [InlineData(2f, false, 14, true, 28 / 60f)]
    [InlineData(2f, false, 15, false, 0f)]      // twice as fast, half the frames
    [InlineData(1f, true, 45, true, 0.25f)]     // a loop wraps and keeps playing
    [InlineData(0.5f, true, 75, true, 0.125f)]
    public void A_source_advances_by_the_frame_clock_and_stops_at_the_clip_end_headless(float pitch, bool loop, int frames, bool playing, float time)
    {
        using var t = new TestRuntime();
        var s = Source(Clip(0.5f));
        s.pitch = pitch;
        s.loop = loop;
        s.Play();
        Assert.True(s.isPlaying);
        t.Frames(frames);
        Assert.Equal(playing, s.isPlaying);
        Assert.Equal(time, s.time, 3);
        // With no device open, the frame clock alone has moved the source.
        Assert.False(AudioSystem.Get(t.Rt).DeviceActive);
    }

    [Fact]
    public void Pause_holds_the_position_and_disabling_stops_the_source()
    {
        using var t = new TestRuntime();
        var s = Source(Clip(1f));
        s.Play();
        t.Frames(6);
        s.Pause();
        Assert.False(s.isPlaying);
        t.Frames(30);
        // Still the 6 frames played before the pause; the 30 paused frames add nothing, and 6 more
        // after UnPause make 0.2 s.
        Assert.Equal(0.1f, s.time, 3);
        s.UnPause();
        t.Frames(6);
        Assert.Equal(0.2f, s.time, 3);

        s.enabled = false;
        Assert.False(s.isPlaying);
        // Disabling rewinds to the start, unlike Pause, which keeps the position.
        Assert.Equal(0f, s.time);
        s.Play(); // ignored with a warning while disabled
        Assert.False(s.isPlaying);
        s.enabled = true;
        s.Play();
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_on_one_source_and_the_oldest_gives_way_when_all_are_busy()
    {
        using var t = new TestRuntime();
        var s = Source(Clip(1f));
        var sys = AudioSystem.Get(t.Rt);
        var shortShot = Clip(0.1f);
        s.PlayOneShot(shortShot);
        Assert.True(s.isPlaying);
        // Three frames are 0.05 s, so the 0.1 s shot is still sounding and is the oldest when the
        // loop below asks for more voices than there are.
        t.Frames(3);
        for (int i = 0; i < AudioSource.MaxOneShots + 3; i++) s.PlayOneShot(Clip(1f));
        Assert.Equal(AudioSource.MaxOneShots, sys.ActiveVoices);
        s.Play();
        // The source's own clip has a voice outside the one-shot limit, so it pushes no shot out.
        Assert.Equal(AudioSource.MaxOneShots + 1, sys.ActiveVoices);
        // The clips last 60 frames; one more makes sure that the last of them has ended.
        t.Frames(61);
        Assert.Equal(0, sys.ActiveVoices);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void The_mix_applies_volume_one_shot_scale_and_group_gain_and_limits_the_sum()
    {
        using var t = new TestRuntime();
        var sys = AudioSystem.Get(t.Rt);
        var mixer = new AudioMixer("M");
        var g = mixer.AddGroup("Effect");
        mixer.ExposeVolume("EffectVolume", g);
        // About a factor of 0.5, so the source below mixes to 1 × 0.5 volume × 0.5 group = 0.25.
        mixer.SetFloat("EffectVolume", -6.0206f);

        var s = Source(Clip(1f, 1f));
        s.volume = 0.5f;
        s.outputAudioMixerGroup = g;
        s.Play();
        var buf = new float[256 * 2];
        sys.Mix(buf, 256);
        Assert.All(buf, x => Assert.Equal(0.25f, x, 4));

        s.Stop();
        s.PlayOneShot(Clip(1f, 0.8f), 0.5f); // 0.8 × 0.5 volume × 0.5 scale × 0.5 group
        // Long enough for the whole fade-out plus 256 frames in which only the one-shot is left.
        buf = new float[(AudioSource.FadeFrames + 256) * 2];
        sys.Mix(buf, buf.Length / 2);
        // The stopped clip fades out over a few milliseconds rather than stopping dead.
        Assert.Equal(0.35f, buf[0], 3);
        // The index is doubled because each frame holds a left and a right sample.
        Assert.All(buf[(AudioSource.FadeFrames * 2)..], x => Assert.Equal(0.1f, x, 4));
        buf = new float[256 * 2];

        // A gain change ramps over one block (no click), then holds.
        s.mute = true;
        sys.Mix(buf, 256);
        Assert.Equal(0.1f, buf[0], 4);
        Assert.InRange(buf[^1], 0f, 0.001f);
        // The ramp to silence took up the block before, so this one must be exactly zero.
        sys.Mix(buf, 256);
        Assert.All(buf, x => Assert.Equal(0f, x));

        // Stereo clips keep their sides; the mix is the plain sum and the master bus brings a loud
        // pile-up under its ceiling.
        s.mute = false;
        s.outputAudioMixerGroup = null;
        s.volume = 1f;
        s.Stop();
        sys.Mix(buf, 256);
        var stereo = new float[4410 * 2];
        // Opposite signs left and right would cancel out if the sides were ever summed together.
        for (int i = 0; i < stereo.Length; i += 2) { stereo[i] = 0.9f; stereo[i + 1] = -0.9f; }
        for (int i = 0; i < 3; i++) s.PlayOneShot(AudioClip.Create("st", stereo, 2, AudioSystem.OutputRate));
        var loud = new float[512 * 2];
        sys.Mix(loud, 512);
        // Three shots of 0.9 add up to 2.7, far over full scale: Mix itself does not limit, and
        // the master bus does that as a separate step on the same buffer.
        Assert.Equal(2.7f, loud[^2], 4);
        Assert.Equal(-2.7f, loud[^1], 4);
        new MasterBus().Process(loud, 512);
        float ceiling = AudioMixer.DbToLinear(MasterBus.CeilingDb);
        // The lower bound shows that the loud sum is turned down, not silenced; the negative range
        // for the other side shows that its sign is kept.
        Assert.InRange(loud[^2], 0.2f, ceiling);
        Assert.InRange(loud[^1], -ceiling, -0.2f);
    }

    [Fact]
    public void A_clip_of_another_rate_plays_for_its_own_length_and_bad_clips_are_refused_by_name()
    {
        using var t = new TestRuntime();
        // 11025 samples at 22050 Hz last 0.5 s, or 30 frames. Read at the output rate of 44100
        // they would end after 15, and the check at frame 29 would fail.
        var s = Source(Clip(0.5f, 1f, 1, 22050));
        s.Play();
        t.Frames(29);
        Assert.True(s.isPlaying);
        t.Frames(1);
        Assert.False(s.isPlaying);

        // Three samples cannot be split into whole stereo frames, and the message has to name the
        // clip so that the bad one can be found.
        var e = Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 44100));
        Assert.Contains("odd", e.Message);
        Assert.Throws<ArgumentException>(() => AudioClip.Create("none", new float[4], 1, 0));
    }

    [Fact]
    public void Mixing_a_frame_allocates_nothing_once_running()
    {
        using var t = new TestRuntime();
        var sys = AudioSystem.Get(t.Rt);
        var a = Source(Clip(2f, 0.2f));
        a.loop = true;
        a.Play();
        // The shot and the buffer are made before measuring, because creating them inside the loop
        // would count as allocation.
        var shot = Clip(0.05f, 0.1f);
        // 735 frames are one sixtieth of a second at 44100 Hz, the amount that one game frame
        // mixes.
        var buf = new float[735 * 2];
        void Frames()
        {
            // 100 frames are 1.67 s, so the 2 s loop wraps during the second, measured round and
            // that path is covered too. Each 0.05 s shot is over before the next one starts.
            for (int i = 0; i < 100; i++)
            {
                if (i % 10 == 0) a.PlayOneShot(shot);
                sys.Mix(buf, 735);
                sys.Advance(735);
            }
        }
        // One round first, so that the run-time's own first-use work (method tier-up) is not counted.
        Frames();
        // Counts this thread only, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class AudioDeviceTests
{
    [DisplayFact]
    public void With_a_window_the_mix_reaches_the_device_or_runs_silently_and_sources_still_finish()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-audio-").FullName;
        try
        {
            // Declared inside the try, so the runtime is disposed before the finally block deletes
            // its data directory.
            using var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(320, 240, "audio test"), DataDir = dir, EchoLog = false });
            // A quarter of a second of mono sound, short enough to finish well within the
            // five-second bound below.
            var data = new float[AudioSystem.OutputRate / 4];
            for (int i = 0; i < data.Length; i++) data[i] = 0.2f * MathF.Sin(i * 0.06f);
            var s = new SceneObject("speaker").AddComponent<AudioSource>();
            s.clip = AudioClip.Create("tone", data, 1, AudioSystem.OutputRate);
            s.Play();
            var sys = AudioSystem.Get(rt);
            // A machine without a sound card (CI) must fall back, not fail.
            Assert.True(sys.DeviceActive || sys.Status.Contains("silently"), sys.Status);
            while (s.isPlaying && rt.Time.unscaledTime < 5) rt.Step(); // the game's own clock bounds the failure
            Assert.False(s.isPlaying);
            // The lower bound, just under the 0.25 s clip, catches a source that ends at once
            // without playing.
            Assert.InRange(rt.Time.unscaledTime, 0.2f, 5f);
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class AudioDeviceChoiceTests
{
    [DisplayFact]
    public void A_host_can_keep_the_device_closed_and_says_why()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-audio-").FullName;
        try
        {
            using var rt = EngineRuntime.Create(new EngineOptions
            {
                Backend = new RaylibBackend(320, 240, "audio test"), DataDir = dir, EchoLog = false, NoSoundDevice = "turned off for this test",
            });
            var sys = AudioSystem.Get(rt);
            Assert.False(sys.DeviceActive);
            // The host's reason is placed in the middle of the status text, so it has to read well
            // after the word "sound".
            Assert.Equal("sound turned off for this test; mixing silently", sys.Status);
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class SynthTests
{
    /// <summary>
    /// The number is 12 × (octave + 1) plus the semitone above C: F#3 is 48 + 6 = 54 and Bb5 is 72
    /// + 10 = 82. In "C-1" the minus belongs to the octave, which gives 0.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    [InlineData("C-1", 0)]
    public void Note_names_map_to_midi_numbers(string note, int midi) => Assert.Equal(midi, Synth.Midi(note));

    [Fact]
    public void A_sine_note_has_its_pitch_and_a_wrapped_buffer_joins_its_end_to_its_start()
    {
        var b = new SynthBuffer(0.5f);
        b.Note(0f, 0.4f, 441f, SynthVoice.Of(Wave.Sine, new Envelope(0.01f, 0f, 1f, 0.05f), 1f));
        // Count rising zero crossings over the steady part: 441 Hz over 0.2 s is 88 cycles.
        var x = b.Left;
        int crossings = 0;
        // The window runs from 0.1 s to 0.3 s, clear of the note's start and end; the count may be
        // off by one depending on the phase at its edges.
        for (int i = 4410; i < 4410 + 8820; i++) if (x[i - 1] < 0f && x[i] >= 0f) crossings++;
        Assert.InRange(crossings, 87, 89);

        var loop = new SynthBuffer(1f) { Wrap = true };
        // The note runs from 0.9 to 1.2 s in a one-second buffer, so its last 0.2 s land at the
        // start, where sample 2000 (0.045 s) must not be silent.
        loop.Note(0.9f, 0.3f, 220f, SynthVoice.Of(Wave.Triangle, Envelope.Pad(0.01f, 0.05f), 0.5f));
        Assert.NotEqual(0f, loop.Left[2000]); // the tail went round to the start
        var clip = loop.Normalize(0.7f).ToClip("loop");
        Assert.Equal(0.7f, clip.Peak(), 3);
        // Wrapping folds the tail in and does not lengthen the clip.
        Assert.Equal(1f, clip.length, 3);
        Assert.InRange(MathF.Abs(clip.Data[^1] - clip.Data[0]), 0f, 0.05f);
    }

    [Theory]
    [InlineData(FilterKind.HighPass, 7000f, 0.7f)]
    [InlineData(FilterKind.HighPass, 18000f, 0.7f)]
    [InlineData(FilterKind.LowPass, 12000f, 5f)]
    [InlineData(FilterKind.BandPass, 9000f, 3f)]
    [InlineData(FilterKind.LowPass, 60f, 0.7f)]
    public void Note_filters_stay_stable_up_to_the_top_of_the_band(FilterKind kind, float cutoff, float resonance)
    {
        // A fixed seed gives the same noise on each run, so a peak near the bound cannot pass one
        // time and fail the next.
        var b = new SynthBuffer(0.5f, seed: 3);
        b.Note(0f, 0.3f, 0f, SynthVoice.Of(Wave.Noise, Envelope.Pad(0.001f, 0.01f), 0.5f).WithFilter(kind, cutoff, 0f, resonance));
        float peak = 0f;
        // MathF.Max passes NaN on, so a filter that blows up into NaN fails the range check
        // instead of hiding behind an earlier peak.
        foreach (var x in b.Left) peak = MathF.Max(peak, MathF.Abs(x));
        // Resonance may lift a band by about its Q; it must never ring up beyond that.
        Assert.InRange(peak, 0f, 0.5f * 1.6f * MathF.Max(1f, resonance));
    }
}

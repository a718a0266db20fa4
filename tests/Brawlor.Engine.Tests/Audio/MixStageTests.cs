/*
 * Tests the sound path from a clip or synthesised note to the mixed samples, the capture file and
 * the device. Most tests build a signal whose right answer can be worked out by hand, run it
 * through one engine class and measure the samples that come out. The voice tests need a
 * TestRuntime first, since it supplies the AudioSystem and steps the frames that voice gaps are
 * timed by. Stereo buffers are interleaved, so frame i has its left sample at i * 2 and its right
 * one at i * 2 + 1.
 */
using System.Buffers.Binary;

namespace Brawlor.Engine.Tests.Audio;

/// <summary>The master bus, voice sharing, struck notes, the capture file and the device queue.</summary>
public class MixStageTests
{
    private const int Rate = AudioSystem.OutputRate;
    private static readonly float Ceiling = AudioMixer.DbToLinear(MasterBus.CeilingDb);

    /// <summary>
    /// Puts the same value on both sides of each frame, so a test may read the left samples alone.
    /// </summary>
    private static float[] Signal(int frames, Func<int, float> at)
    {
        var x = new float[frames * 2];
        for (int i = 0; i < frames; i++) x[i * 2] = x[i * 2 + 1] = at(i);
        return x;
    }

    public static TheoryData<string, float> HotSignals => new()
    {
        { "sine +12 dBFS", 0f },
        { "square x3", 0f },
        { "step from silence to x4", 0f },
        { "clicks x8 every 300 frames", 0f },
        { "pile-up x6 over a quiet bed", 6f },
    };

    /// <summary>
    /// Builds a new array on each call, which matters because the bus overwrites its input. The
    /// last arm serves the pile-up case, and a misspelt name would land there too without an error.
    /// </summary>
    private static float[] Hot(string name) => name switch
    {
        "sine +12 dBFS" => Signal(Rate, i => 4f * MathF.Sin(i * 2f * MathF.PI * 440f / Rate)),
        "square x3" => Signal(Rate, i => (i / 50) % 2 == 0 ? 3f : -3f),
        "step from silence to x4" => Signal(Rate, i => i < Rate / 2 ? 0f : 4f),
        "clicks x8 every 300 frames" => Signal(Rate, i => i % 300 == 0 ? 8f : 0.01f),
        _ => Signal(Rate, i => 0.05f * MathF.Sin(i * 0.05f) + (i % 4410 < 200 ? 6f * MathF.Sin(i * 0.3f) : 0f)),
    };

    [Theory]
    [MemberData(nameof(HotSignals))]
    public void The_limiter_keeps_a_hot_signal_under_its_ceiling_in_any_block_size(string name, float gainDb)
    {
        // A block of 1 shows that the limiter carries its state from call to call; the larger
        // blocks put many peaks into a single call.
        foreach (int block in new[] { 1, 64, 735, 4096 })
        {
            var x = Hot(name);
            var bus = new MasterBus { GainDb = gainDb };
            for (int at = 0; at < x.Length / 2; at += block)
            {
                // The last block is cut short when the block size does not divide the signal's
                // length.
                int n = Math.Min(block, x.Length / 2 - at);
                bus.Process(x.AsSpan(at * 2, n * 2), n);
            }
            float peak = 0f;
            foreach (var v in x) peak = MathF.Max(peak, MathF.Abs(v));
            Assert.True(peak <= Ceiling + 1e-6f, $"{name}, blocks of {block}: peak {peak}");
            // Without this lower bound a bus that put out near silence would pass the ceiling
            // check.
            Assert.True(peak > Ceiling * 0.7f, $"{name}: turned down far more than needed ({peak})");
            Assert.True(WavWriter.ToPcm(peak) < short.MaxValue);
        }
    }

    [Fact]
    public void A_quiet_signal_passes_the_master_bus_unchanged_after_the_look_ahead()
    {
        var x = Signal(4410, i => 0.1f * MathF.Sin(i * 0.07f));
        // Process works in place, so the input is kept apart for the comparison.
        var y = (float[])x.Clone();
        new MasterBus().Process(y, 4410);
        // The bus delays the sound by LookAhead frames: output frame i holds input frame i -
        // LookAhead. The frames before that have no input to compare with.
        for (int i = MasterBus.LookAhead; i < 4410; i++) Assert.Equal(x[(i - MasterBus.LookAhead) * 2], y[i * 2], 4);
    }

    /// <summary>
    /// Makes a mono clip of one constant level, so the mix shows how many voices sound simply by
    /// its height. A negative soundingSeconds fills the whole clip; otherwise the rest stays zero
    /// and the clip runs on in silence. soundingSeconds must not exceed seconds, or the fill runs
    /// past the array.
    /// </summary>
    private static AudioClip Dc(string name, float value, float seconds = 1f, float soundingSeconds = -1f)
    {
        var data = new float[(int)(seconds * Rate)];
        int sounding = soundingSeconds < 0 ? data.Length : (int)(soundingSeconds * Rate);
        for (int i = 0; i < sounding; i++) data[i] = value;
        return AudioClip.Create(name, data, 1, Rate);
    }

    /// <summary>
    /// In a rule the first number is the cap and the second the gap in seconds, with 0 for no
    /// limit. The counts rest on 50 ms lasting three frames: in the gap case the starts at frames
    /// 0, 3 and 6 sound and the other six are skipped. With cap and gap, frames 0, 3, 6, 9 and 12
    /// sound, and the cap leaves three of those five voices.
    /// </summary>
    public static TheoryData<string, VoiceRule, int[], int, int> VoiceCases => new()
    {
        // name, rule, frame of each start, starts that sound, voices of the clip sounding after the last
        { "no rule: all in one frame", VoiceRule.Free, new[] { 0, 0, 0, 0, 0 }, 5, 5 },
        { "gap: one per 50 ms", new VoiceRule(0, 0.05f), new[] { 0, 0, 0, 1, 2, 3, 4, 5, 6 }, 3, 3 },
        { "cap of two", new VoiceRule(2, 0f), new[] { 0, 1, 2, 3, 4 }, 5, 2 },
        { "cap and gap", new VoiceRule(3, 0.05f), new[] { 0, 0, 3, 3, 6, 9, 12 }, 5, 3 },
    };

    [Theory]
    [MemberData(nameof(VoiceCases))]
    public void A_clip_sounds_within_its_voice_cap_and_gap(string name, VoiceRule rule, int[] frames, int sounded, int voices)
    {
        using var t = new TestRuntime();
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        var clip = Dc("c", 0.1f);
        clip.voices = rule;
        int played = 0, frame = 0;
        foreach (var f in frames)
        {
            // Steps only the difference, so the frame numbers must ascend; equal numbers start in
            // the same frame.
            if (f > frame) { t.Frames(f - frame); frame = f; }
            if (s.PlayOneShot(clip)) played++;
        }
        Assert.True(sounded == played, $"{name}: {played} of {frames.Length} sounded");
        Assert.True(voices == s.shots.Count(v => v.active && v.clip == clip), name);
        var sys = AudioSystem.Get(t.Rt);
        Assert.Equal(played, sys.Played["c"]);
        // A cap takes a voice, it never refuses: every start that did not sound was too soon.
        Assert.Equal(frames.Length - played, sys.Skipped.GetValueOrDefault("c"));
    }

    [Fact]
    public void Quick_repeats_climb_in_pitch_and_start_over_after_a_pause()
    {
        using var t = new TestRuntime();
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        var clip = Dc("p", 0.1f, 0.05f);
        // Each quick repeat climbs 2 semitones, for at most 2 steps, and a pause longer than 0.3 s
        // starts over. The waits of 4 frames clear the 50 ms gap but stay within the pause, while
        // 30 frames exceed it.
        clip.voices = new VoiceRule(3, 0.05f, 2f, 2, 0.3f);
        var pitches = new List<float>();
        foreach (int wait in new[] { 0, 4, 4, 4, 30 })
        {
            t.Frames(wait);
            Assert.True(s.PlayOneShot(clip));
            // Earlier voices may still be active, so the highest serial picks out the one just
            // started.
            pitches.Add(s.shots.Where(v => v.active).MaxBy(v => v.serial).pitch);
        }
        // Two semitones are a factor of 2^(2/12), about 1.122; the second step gives about 1.26,
        // where the climb stops.
        float step = MathF.Pow(2f, 2f / 12f);
        Assert.Equal(new[] { 1f, step, step * step, step * step, 1f }, pitches.ToArray(), new FloatNear(1e-4f));
    }

    /// <summary>
    /// Fills every one-shot slot and then starts two more sounds. The first must take the slot that
    /// has gone silent, although its clip is still running; the second finds no silent slot and
    /// must take the oldest voice.
    /// </summary>
    [Fact]
    public void A_taken_voice_fades_out_and_a_silent_one_is_taken_first()
    {
        using var t = new TestRuntime();
        var sys = AudioSystem.Get(t.Rt);
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        // One voice whose sound is over (its clip goes on silent), then every other slot busy.
        var spent = Dc("spent", 0.1f, 1f, 0.01f);
        s.PlayOneShot(spent);
        var buf = new float[1024 * 2];
        // This mix must outlast the 0.01 s of sound in "spent", so that its voice is silent before
        // the other slots fill.
        sys.Mix(buf, 1024);
        for (int i = 1; i < AudioSource.MaxOneShots; i++) s.PlayOneShot(Dc("busy" + i, 0.1f));
        sys.Mix(buf, 1024);
        // The left sample of the last frame. Each busy voice adds 0.1, so the level counts the
        // voices heard.
        float before = buf[^2];
        Assert.Equal(0.1f * (AudioSource.MaxOneShots - 1), before, 3);

        s.PlayOneShot(Dc("new", 0.1f));
        Assert.DoesNotContain(s.shots, v => v.clip == spent);
        Assert.Equal(AudioSource.MaxOneShots - 1, s.shots.Count(v => v.clip?.name.StartsWith("busy") == true));
        sys.Mix(buf, 1024);
        before = buf[^2];

        // All sounding now: the next one takes the oldest, which fades over a few milliseconds.
        s.PlayOneShot(Dc("quiet", 0f));
        Assert.DoesNotContain(s.shots, v => v.clip?.name == "busy1");
        sys.Mix(buf, 1024);
        // Starts from the last sample of the buffer before, so a jump on the border between two
        // mixes is caught as well.
        float last = before;
        for (int i = 0; i < 1024; i++)
        {
            // A linear fade of one voice moves 0.1 / FadeFrames per frame, and half as much again
            // is allowed. A hard cut would show as a single step of 0.1.
            Assert.True(MathF.Abs(buf[i * 2] - last) <= 0.1f / AudioSource.FadeFrames * 1.5f, $"step at {i}");
            last = buf[i * 2];
        }
        // The new clip is silent, so once the fade is over the level is lower by exactly the one
        // voice taken.
        Assert.Equal(before - 0.1f, buf[^2], 3);
    }

    /// <summary>
    /// Decay and held time in seconds. The last pair holds the note for longer than its decay, the
    /// others release it long before.
    /// </summary>
    public static TheoryData<float, float> Plucks => new() { { 0.06f, 0.01f }, { 0.3f, 0.05f }, { 0.8f, 0.01f }, { 0.2f, 0.5f } };

    [Theory]
    [MemberData(nameof(Plucks))]
    public void A_struck_note_rings_for_its_decay_however_briefly_it_is_held(float decay, float held)
    {
        var env = Envelope.Pluck(decay);
        float rings = MathF.Max(held, env.Attack + decay);
        Assert.Equal(rings + env.Release, env.Length(held), 4);
        // Two seconds leave room for the longest note here, with a decay of 0.8 s.
        var b = new SynthBuffer(2f);
        b.Note(0f, held, 440f, SynthVoice.Of(Wave.Sine, env, 1f));
        int last = 0;
        // The sine crosses zero all the time, so the search keeps the last sample above 1 % and
        // does not stop at the first quiet one.
        for (int i = 0; i < b.Length; i++) if (MathF.Abs(b.Left[i]) > 0.01f) last = i;
        // The decay ends the sound (a linear one drops under 1 % just before its end).
        float end = env.Attack + decay;
        Assert.InRange(last / (float)Rate, end * 0.97f - 0.002f, end + 0.002f);
        // A linear decay stands at 0.5 half way. A note cut off at its release would already be
        // silent here when held for only 0.01 s.
        Assert.True(env.Level(env.Attack + decay * 0.5f, held) > 0.45f, "half way through the decay it still sounds");
    }

    [Theory]
    // pitch, the harmonic that folds back under the Nyquist frequency
    [InlineData(3140f, 9)]
    [InlineData(4186f, 7)]
    public void A_triangle_keeps_its_level_and_its_folded_harmonics_stay_faint(float hz, int harmonic)
    {
        var b = new SynthBuffer(1f);
        b.Note(0f, 1f, hz, SynthVoice.Of(Wave.Triangle, Envelope.Pad(0.001f, 0.001f), 1f));
        // Leaves out the first and last tenth, so that attack and release affect neither peak nor
        // mean.
        var x = b.Left[(Rate / 10)..(Rate * 9 / 10)];
        float peak = 0f, sum = 0f;
        foreach (var v in x) { peak = MathF.Max(peak, MathF.Abs(v)); sum += v; }
        Assert.InRange(peak, 0.8f, 1.02f);
        // A mean away from zero would show a constant offset in the wave.
        Assert.InRange(sum / x.Length, -0.01f, 0.01f);
        // A harmonic above half the rate comes back mirrored: the 7th of 4186 Hz lies at 29302 Hz
        // and is heard at Rate - 29302.
        float folded = Rate - harmonic * hz;
        // Both levels come from the same samples, so the scale of Level cancels out. For harmonic
        // 9 the limit is -38.2 - 9, about -47 dB.
        double db = 20 * Math.Log10(Level(x, folded) / Level(x, hz));
        // A triangle's harmonics fall by 1/n²: unsmoothed corners would fold this one back at -20·log10(n²).
        Assert.True(db < -20 * Math.Log10(harmonic * harmonic) - 9, $"{hz} Hz: harmonic {harmonic} folded to {folded:0} Hz at {db:0.0} dB");
    }

    // Goertzel: the level of one frequency, windowed.
    private static double Level(ReadOnlySpan<float> x, float hz)
    {
        double w = 2 * Math.PI * hz / Rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            // A Blackman window. It fades both ends to nearly zero, so the strong fundamental does
            // not leak into the faint frequency being measured.
            double win = 0.42 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1)) + 0.08 * Math.Cos(4 * Math.PI * i / (x.Length - 1));
            double s0 = x[i] * win + c * s1 - s2;
            s2 = s1; s1 = s0;
        }
        // The magnitude from the last two states. It is not divided by the length, so only ratios
        // between equally long signals mean anything.
        return Math.Sqrt(s1 * s1 + s2 * s2 - c * s1 * s2);
    }

    /// <summary>
    /// A tenth of the amplitude reads 20 dB lower, and the same tone on both sides doubles the
    /// power, 3.01 dB more. For the gated case, 400 ms blocks every 100 ms give 27 full blocks and
    /// three with 3/4, 1/2 and 1/4 of the power: a mean of 0.95, or 0.2 dB below the tone.
    /// </summary>
    [Theory]
    // amplitude, both sides, seconds of silence after, integrated and loudest 3 s in LUFS
    // (a full-scale 997 Hz sine on one side reads -3.01)
    [InlineData(1f, false, 0f, -3.01, -3.01)]
    [InlineData(1f, true, 0f, 0.0, 0.0)]
    [InlineData(0.1f, false, 0f, -23.01, -23.01)]
    [InlineData(0.1f, false, 10f, -23.2, -23.01)] // silence is gated out; the blocks across the tone's end are not
    public void Loudness_reads_the_reference_tone_as_the_standard_gives_it(float amplitude, bool both, float silence, double lufs, double shortTerm)
    {
        // The tone fills exactly one 3 s window, so the loudest window reads the pure tone
        // whatever silence follows.
        int tone = 3 * Rate, frames = tone + (int)(silence * Rate);
        var x = new float[frames * 2];
        for (int i = 0; i < tone; i++)
        {
            x[i * 2] = amplitude * MathF.Sin(i * 2f * MathF.PI * 997f / Rate);
            if (both) x[i * 2 + 1] = x[i * 2];
        }
        Assert.InRange(Loudness.Integrated(x, 2, Rate), lufs - 0.1, lufs + 0.1);
        Assert.InRange(Loudness.MaxWindow(x, 2, Rate, 3.0), shortTerm - 0.1, shortTerm + 0.1);
    }

    [Fact]
    public void The_capture_file_is_16_bit_stereo_pcm_with_a_true_header()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brawlor-wav-{Guid.NewGuid():N}.wav");
        try
        {
            // The inner block disposes the writer before the file is read back and its sizes are
            // checked.
            using (var w = new WavWriter(path, Rate, 2))
            {
                w.Write(new[] { 1f, -1f, 0.5f, -0.25f });
                w.Write(new[] { 2f, float.NaN, 0f });  // the odd sample is not a whole frame and is left out
            }
            var f = File.ReadAllBytes(path);
            // Two frames from the first write and one from the second, at 4 bytes each.
            Assert.Equal(WavWriter.HeaderBytes + 3 * 4, f.Length);
            // The RIFF size leaves out the first 8 bytes of the file: 44 of header plus 12 of
            // data, less 8, is 48.
            var cases = new (int at, string what, long value)[]
            {
                (4, "RIFF size", 36 + 12), (16, "fmt size", 16), (24, "rate", Rate), (28, "bytes per second", Rate * 4), (40, "data size", 12),
            };
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(f, 0, 4));
            Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(f, 8, 8));
            Assert.Equal("data", System.Text.Encoding.ASCII.GetString(f, 36, 4));
            foreach (var (at, what, value) in cases) Assert.True(value == BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at)), what);
            Assert.Equal(new ushort[] { 1, 2 }, new[] { BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(20)), BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(22)) });
            Assert.Equal(new ushort[] { 4, 16 }, new[] { BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(32)), BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(34)) });
            var pcm = new short[6];
            for (int i = 0; i < 6; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(WavWriter.HeaderBytes + i * 2));
            // The scale is 32767 both ways, so -1 gives -32767, and 0.5 gives 16383.5, rounded to
            // 16384. The 2 is clamped to full scale and NaN becomes silence.
            Assert.Equal(new short[] { 32767, -32767, 16384, -8192, 32767, 0 }, pcm);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_device_queue_cuts_a_surplus_and_a_shortage_without_a_jump()
    {
        var q = new StreamQueue(4096, 2048);
        // Counts on across calls of Feed, so the sine fed in has no break and any jump heard comes
        // from the queue.
        int n = 0;
        var block = new float[735 * 2];
        void Feed(int blocks)
        {
            for (int b = 0; b < blocks; b++)
            {
                for (int i = 0; i < 735; i++, n++) block[i * 2] = block[i * 2 + 1] = 0.5f * MathF.Sin(n * 2f * MathF.PI * 440f / Rate);
                q.Enqueue(block);
            }
        }
        // 20 blocks of 735 frames are 14700 frames.
        Feed(20); // far more than the queue keeps
        Assert.True(q.Dropped > 0);
        Assert.InRange(q.Count, 0, q.MaxQueued);
        var chunk = new float[2048 * 2];
        var heard = new List<float>();
        while (q.Take(chunk, starving: false)) for (int i = 0; i < chunk.Length; i += 2) heard.Add(chunk[i]);
        Feed(1);
        Assert.True(q.Take(chunk, starving: true)); // the device runs dry: what there is fades out
        for (int i = 0; i < chunk.Length; i += 2) heard.Add(chunk[i]);
        Feed(3);
        Assert.True(q.Take(chunk, starving: false)); // and the sound comes back in
        for (int i = 0; i < chunk.Length; i += 2) heard.Add(chunk[i]);
        Assert.Equal(1, q.Starved);
        // The steepest step between two samples of the sine itself. The 1.3 below leaves room for
        // the slope that fades add, while a bare cut could jump by as much as 1.
        float natural = 0.5f * 2f * MathF.PI * 440f / Rate;
        for (int i = 1; i < heard.Count; i++)
            Assert.True(MathF.Abs(heard[i] - heard[i - 1]) <= natural * 1.3f, $"a jump of {heard[i] - heard[i - 1]} at {i}");
    }

    private sealed class FloatNear(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        /// <summary>
        /// Values within eps count as equal and must share a hash code, which only a constant can
        /// promise.
        /// </summary>
        public int GetHashCode(float x) => 0;
    }
}

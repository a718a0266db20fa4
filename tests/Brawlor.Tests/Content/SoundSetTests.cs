/*
 * Loads the registered sounds and measures their samples. The first test checks level, length and
 * clean ends, with different rules for tunes, which loop, and effects, which play once. The second
 * compares loudness in the mix and the voice count with the plan.
 */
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
            Assert.True(clip!.Peak() is > 0.05f and <= 1f, $"{path}: peak {clip.Peak()}");
            bool tune = Sounds.Music.Contains(path);
            if (tune)
            {
                Assert.InRange(clip.length, 25f, 45f); // long enough not to wear thin in a match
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
    public void Every_sound_is_made_at_its_planned_loudness_with_room_under_full_scale()
    {
        using var g = new GameRuntime();
        Sounds.Register(g.Rt);
        var off = new List<string>();
        foreach (var path in Sounds.Effects.Concat(Sounds.Music))
        {
            var clip = Resources.Load<AudioClip>(path)!;
            Assert.True(Sounds.Plan.TryGetValue(path, out var plan), $"{path} has no place in the loudness plan");
            bool tune = Sounds.Music.Contains(path);
            // Tunes and effects are measured differently, and effects as stereo. The group level
            // and master gain are added because the plan states loudness in the mix, not in the
            // clip.
            double lufs = (tune ? Loudness.Integrated(clip.Data, clip.channels, clip.frequency) : Loudness.Whole(Stereo(clip), 2, clip.frequency))
                + Sounds.DefaultGroupDb + Sounds.MasterGainDb;
            float peakInMix = clip.Peak() * AudioMixer.DbToLinear(Sounds.DefaultGroupDb + Sounds.MasterGainDb);
            // Half a unit of drift is allowed: a plan of -20 accepts -20.4 but not -20.6. Misses
            // are collected so that one run reports them all.
            if (Math.Abs(lufs - plan.Lufs) > 0.5 || clip.Peak() > 1f)
                off.Add($"{path}: {lufs:0.0} LUFS (plan {plan.Lufs}), clip peak {clip.Peak():0.00}, {AudioMixer.LinearToDb(peakInMix):0.0} dBFS in the mix");
            Assert.Equal(plan.Voices, clip.voices);
        }
        Assert.True(off.Count == 0, string.Join("\n", off));
    }

    private static float[] Stereo(AudioClip clip)
    {
        if (clip.channels == 2) return clip.Data.ToArray();
        var s = new float[clip.samples * 2];
        // Mono sample 3 fills slots 6 and 7, left and right alike.
        for (int i = 0; i < clip.samples; i++) s[i * 2] = s[i * 2 + 1] = clip.Data[i];
        return s;
    }
}

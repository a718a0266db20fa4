namespace Brawlor.Engine;

/// <summary>
/// Attack, decay, sustain, release in seconds (sustain is a level 0..1). With no sustain the note is struck:
/// it rings through attack and decay however short it is held, and the release only follows after that.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A plucked or struck note: quick attack, decay to silence.</summary>
    public static Envelope Pluck(float decay) => new(0.004f, decay, 0f, 0.02f);
    public static Envelope Pad(float attack, float release) => new(attack, 0f, 1f, release);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float Level(float t, float held)
    {
        if (t < 0f) return 0f;
        held = Held(held);
        if (t < held) return HeldLevel(t);
        if (Release <= 0f) return 0f;
        float r = (t - held) / Release;
        return r >= 1f ? 0f : HeldLevel(held) * (1f - r) * (1f - r);
    }

    private float HeldLevel(float x)
    {
        if (x < Attack) return Attack <= 0f ? 1f : x / Attack;
        x -= Attack;
        if (x < Decay) return 1f - (1f - Sustain) * (x / Decay);
        return Sustain;
    }

    /// <summary>How long a note held <paramref name="held"/> s sounds, release included.</summary>
    public float Length(float held) => Held(held) + Release;

    private float Held(float held) => Sustain <= 0f ? MathF.Max(held, Attack + Decay) : held;
}

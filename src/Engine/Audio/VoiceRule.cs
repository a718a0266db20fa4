namespace Brawlor.Engine;

/// <summary>
/// How a clip's one-shots share a source. <see cref="MaxVoices"/> copies sound at once (the oldest gives way,
/// fading); a start sooner than <see cref="MinGap"/> seconds after the last is skipped, since copies started
/// together only add up in phase; a start within <see cref="ComboWindow"/> s of the last rises by
/// <see cref="ComboStep"/> semitones, up to <see cref="ComboSteps"/> steps, so quick repeats read as a run.
/// </summary>
public readonly record struct VoiceRule(int MaxVoices, float MinGap, float ComboStep = 0f, int ComboSteps = 0, float ComboWindow = 0f)
{
    /// <summary>No limits: every start sounds, at the source's pitch.</summary>
    public static readonly VoiceRule Free = new(0, 0f);
}

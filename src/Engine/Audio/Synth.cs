namespace Brawlor.Engine;

/// <summary>Pitch helpers for synthesised music.</summary>
public static class Synth
{
    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>MIDI number of a note name such as "C4", "F#3", "Bb5".</summary>
    public static int Midi(string note)
    {
        if (string.IsNullOrEmpty(note) || note.Length < 2) throw new FormatException($"Note name '{note}' is not like C4, F#3 or Bb5");
        int semis = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Note name '{note}': '{note[0]}' is not a note letter"),
        };
        int i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        if (!int.TryParse(note.AsSpan(i), out int octave)) throw new FormatException($"Note name '{note}' has no octave number");
        return (octave + 1) * 12 + semis;
    }

    public static float Hz(string note) => NoteHz(Midi(note));
}

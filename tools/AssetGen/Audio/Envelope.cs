namespace TumbleCrate.AssetGen.Audio;

/// <summary>Loudness over time for a note; t in seconds from the note's start.</summary>
public static class Envelope
{
    /// <summary>A quick linear rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float Pluck(float t, float attack, float decay)
    {
        if (t < 0f)
        {
            return 0f;
        }

        return t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>
    /// Rise, fall to a sustain level, hold until <paramref name="length"/>, then release: a held note.
    /// Smooth at both ends so notes start and stop without clicks.
    /// </summary>
    public static float Held(float t, float length, float attack, float decay, float sustain, float release)
    {
        if (t < 0f || t > length + release)
        {
            return 0f;
        }

        float level = t < attack
            ? t / attack
            : sustain + (1f - sustain) * MathF.Exp(-(t - attack) / decay);
        if (t > length)
        {
            float atEnd = length < attack ? length / attack : sustain + (1f - sustain) * MathF.Exp(-(length - attack) / decay);
            float fade = 1f - (t - length) / release;
            return atEnd * fade * fade;
        }

        return level;
    }
}

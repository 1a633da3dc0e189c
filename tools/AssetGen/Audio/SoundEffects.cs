namespace TumbleCrate.AssetGen.Audio;

/// <summary>
/// The game's one-shot sounds. Each is short, soft-edged and peaks at -6 dBFS so that several can play
/// over the music at once without clipping.
/// </summary>
public static class SoundEffects
{
    private const float PeakDb = -6f;

    /// <summary>A soft UI pop: a tone that drops quickly in pitch over a tiny noise tick.</summary>
    public static float[] Click()
    {
        float[] s = Dsp.Silence(0.06);
        Dsp.AddTone(s, 0, 0.06, t => 850f + 950f * MathF.Exp(-t / 0.008f), t => Envelope.Pluck(t, 0.001f, 0.012f), 1f, Waves.Sine);
        AddNoise(s, 0, 0.02, Biquad.BandPass(4200f, 1.2f), t => 0.35f * MathF.Exp(-t / 0.003f), seed: 11);
        return Dsp.Finish(s, PeakDb, fadeOut: 0.008);
    }

    /// <summary>A crunchy thud that falls in pitch, with a sad little descending tone on top.</summary>
    public static float[] Die()
    {
        float[] s = Dsp.Silence(0.5);
        Dsp.AddTone(s, 0, 0.5, t => 42f + 170f * MathF.Exp(-t / 0.11f), t => Envelope.Pluck(t, 0.003f, 0.16f), 1f, Waves.Triangle);
        Dsp.AddTone(s, 0.02, 0.45, t => 420f * MathF.Exp(-t / 0.28f), t => Envelope.Held(t, 0.3f, 0.01f, 0.2f, 0.6f, 0.12f), 0.22f, Waves.SoftSquare);

        var crunch = Biquad.LowPass(3200f, 0.9f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            crunch.SetLowPass(300f + 2900f * MathF.Exp(-t / 0.08f), 0.9f);
            // Gaps in the noise every few milliseconds make it crackle like something breaking.
            float grain = Dsp.White(i / 190, 23) > -0.35f ? 1f : 0.15f;
            s[i] += crunch.Process(Dsp.White(i, 22)) * grain * 0.9f * MathF.Exp(-t / 0.09f);
            s[i] = Dsp.Saturate(s[i], 2.2f);
        }

        return Dsp.Finish(s, PeakDb, fadeOut: 0.06);
    }

    /// <summary>A heartbeat, lub-dub: two low, muffled thumps, the second softer, for danger close behind.</summary>
    public static float[] Heartbeat()
    {
        float[] s = Dsp.Silence(0.5);
        Dsp.AddTone(s, 0, 0.18, t => 48f + 40f * MathF.Exp(-t / 0.03f), t => Envelope.Pluck(t, 0.004f, 0.06f), 1f, Waves.Sine);
        Dsp.AddTone(s, 0.19, 0.2, t => 44f + 30f * MathF.Exp(-t / 0.03f), t => Envelope.Pluck(t, 0.004f, 0.07f), 0.7f, Waves.Sine);
        AddNoise(s, 0, 0.05, Biquad.LowPass(240f, 0.8f), t => 0.4f * MathF.Exp(-t / 0.012f), seed: 61);
        AddNoise(s, 0.19, 0.05, Biquad.LowPass(220f, 0.8f), t => 0.3f * MathF.Exp(-t / 0.012f), seed: 62);
        return Dsp.Finish(s, PeakDb, fadeOut: 0.05);
    }

    /// <summary>A splash: a plunk, a burst of filtered noise falling in pitch, then bubbles rising.</summary>
    public static float[] DropWater()
    {
        float[] s = Dsp.Silence(0.7);
        Dsp.AddTone(s, 0, 0.15, t => 120f + 160f * MathF.Exp(-t / 0.03f), t => Envelope.Pluck(t, 0.002f, 0.05f), 0.7f, Waves.Sine);

        var body = Biquad.BandPass(1600f, 0.7f);
        var spray = Biquad.HighPass(3500f, 0.7f);
        for (int i = 0; i < Dsp.SampleCount(0.45); i++)
        {
            float t = i / (float)Dsp.Rate;
            body.SetBandPass(550f + 1300f * MathF.Exp(-t / 0.07f), 0.8f);
            float rise = MathF.Min(1f, t / 0.006f);
            s[i] += rise * (body.Process(Dsp.White(i, 31)) * 1.3f * MathF.Exp(-t / 0.09f)
                + spray.Process(Dsp.White(i, 32)) * 0.25f * MathF.Exp(-t / 0.04f));
        }

        for (int b = 0; b < 9; b++)
        {
            float when = 0.07f + 0.5f * b / 9f + 0.04f * Dsp.White(b, 33);
            float pitch = 420f + 700f * (0.5f + 0.5f * Dsp.White(b, 34));
            float level = 0.35f * (1f - 0.6f * b / 9f);
            Dsp.AddTone(s, when, 0.07, t => pitch * (1f + 9f * t), t => Envelope.Pluck(t, 0.002f, 0.022f), level, Waves.Sine);
        }

        return Dsp.Finish(s, PeakDb, fadeOut: 0.08);
    }

    /// <summary>Coin chimes; copper, silver and gold climb in pitch, notes and overtones.</summary>
    public static float[] Coin(int value)
    {
        (float[] notes, float[] overtones, double length) = value switch
        {
            1 => (new[] { 987.8f, 1318.5f }, new[] { 0.25f }, 0.25),
            2 => (new[] { 1318.5f, 1760f }, new[] { 0.35f, 0.12f }, 0.32),
            _ => (new[] { 1318.5f, 1661.2f, 1975.5f, 2637f }, new[] { 0.4f, 0.18f, 0.08f }, 0.42),
        };

        float[] s = Dsp.Silence(length);
        const double step = 0.055;
        for (int n = 0; n < notes.Length; n++)
        {
            float pitch = notes[n];
            double start = n * step, noteLength = length - start;
            float decay = n == notes.Length - 1 ? 0.12f : 0.05f;
            Dsp.AddTone(s, start, noteLength, _ => pitch, t => Envelope.Pluck(t, 0.002f, decay), 0.8f, Waves.Sine);
            for (int k = 0; k < overtones.Length; k++)
            {
                // Slightly stretched overtones ring like metal rather than like an organ.
                float partial = pitch * (k + 2) * (1f + 0.004f * (k + 1));
                float level = overtones[k];
                Dsp.AddTone(s, start, noteLength, _ => partial, t => Envelope.Pluck(t, 0.001f, decay * 0.6f), level, Waves.Sine);
            }
        }

        if (value >= 4)
        {
            Dsp.AddTone(s, 0.1, length - 0.1, t => 3951f * (1f + 0.003f * MathF.Sin(t * 60f)),
                t => Envelope.Pluck(t, 0.03f, 0.08f) * (0.6f + 0.4f * MathF.Sin(t * 150f)), 0.12f, Waves.Sine);
        }

        return Dsp.Finish(s, PeakDb, fadeOut: 0.03);
    }

    /// <summary>Rolls sound four times a second under the music: well below the other effects.</summary>
    private const float RollPeakDb = -17f;

    /// <summary>
    /// A cube landing on a tile: a short soft thump with a hollow wooden knock. <paramref name="variant"/> 0 to 3
    /// shifts the pitch and the knock a little, so that a run of rolls does not sound like one sample repeated.
    /// </summary>
    public static float[] Roll(int variant = 0)
    {
        float pitch = 1f + 0.07f * variant - 0.1f * (variant % 2);
        float[] s = Dsp.Silence(0.09);
        Dsp.AddTone(s, 0, 0.09, t => (135f + 110f * MathF.Exp(-t / 0.012f)) * pitch, t => Envelope.Pluck(t, 0.003f, 0.026f), 1f, Waves.Sine);
        Dsp.AddTone(s, 0, 0.05, _ => (560f + 45f * variant) * pitch, t => Envelope.Pluck(t, 0.001f, 0.012f), 0.18f, Waves.Sine);
        Dsp.AddTone(s, 0, 0.03, _ => 1180f * pitch, t => Envelope.Pluck(t, 0.001f, 0.006f), 0.06f, Waves.Sine);
        AddNoise(s, 0, 0.03, Biquad.BandPass(800f + 120f * variant, 2.5f), t => 0.35f * MathF.Exp(-t / 0.007f), seed: 41 + variant);
        return Dsp.Finish(s, RollPeakDb, fadeOut: 0.02);
    }

    /// <summary>A roll refused by a wall: a dull double knock, lower and harder than a roll.</summary>
    public static float[] Bump()
    {
        float[] s = Dsp.Silence(0.16);
        Dsp.AddTone(s, 0, 0.12, t => 90f + 120f * MathF.Exp(-t / 0.01f), t => Envelope.Pluck(t, 0.001f, 0.04f), 1f, Waves.Triangle);
        Dsp.AddTone(s, 0.055, 0.08, t => 150f + 80f * MathF.Exp(-t / 0.01f), t => Envelope.Pluck(t, 0.001f, 0.025f), 0.45f, Waves.Sine);
        AddNoise(s, 0, 0.05, Biquad.BandPass(420f, 1.5f), t => 0.8f * MathF.Exp(-t / 0.01f), seed: 51);
        return Dsp.Finish(s, -9f, fadeOut: 0.02);
    }

    /// <summary>Fifty points: a bright rising three-note chime.</summary>
    public static float[] Milestone()
    {
        float[] notes = [1046.5f, 1318.5f, 1568f];
        float[] s = Dsp.Silence(0.6);
        for (int n = 0; n < notes.Length; n++)
        {
            float pitch = notes[n];
            double start = n * 0.07;
            Dsp.AddTone(s, start, 0.6 - start, _ => pitch, t => Envelope.Pluck(t, 0.002f, 0.16f), 0.7f, Waves.Sine);
            Dsp.AddTone(s, start, 0.6 - start, _ => pitch * 3.01f, t => Envelope.Pluck(t, 0.001f, 0.06f), 0.12f, Waves.Sine);
        }
        return Dsp.Finish(s, -8f, fadeOut: 0.05);
    }

    /// <summary>A new best or a purchase: a short brassy fanfare rising to a held chord with a sparkle on top.</summary>
    public static float[] Fanfare()
    {
        float[] s = Dsp.Silence(1.3);
        (double At, double Length, float Pitch)[] melody =
        [
            (0.0, 0.12, 523.25f), (0.12, 0.12, 659.25f), (0.24, 0.12, 783.99f), (0.36, 0.9, 1046.5f),
        ];
        foreach (var (at, length, pitch) in melody)
        {
            Dsp.AddTone(s, at, length + 0.05, _ => pitch, t => Envelope.Held(t, (float)length, 0.01f, 0.05f, 0.7f, 0.08f), 0.55f, Waves.SoftSquare);
            Dsp.AddTone(s, at, length + 0.05, _ => pitch * 2f, t => Envelope.Held(t, (float)length, 0.01f, 0.05f, 0.5f, 0.08f), 0.15f, Waves.Sine);
        }
        foreach (float pitch in new[] { 659.25f, 783.99f })
            Dsp.AddTone(s, 0.36, 0.95, t => pitch * (1f + 0.003f * MathF.Sin(t * 34f)), t => Envelope.Held(t, 0.9f, 0.02f, 0.1f, 0.6f, 0.1f), 0.3f, Waves.Triangle);
        for (int k = 0; k < 6; k++)
        {
            float pitch = 2093f * (1f + 0.25f * (k % 3));
            Dsp.AddTone(s, 0.4 + 0.09 * k, 0.2, _ => pitch, t => Envelope.Pluck(t, 0.002f, 0.05f), 0.12f, Waves.Sine);
        }
        return Dsp.Finish(s, -7f, fadeOut: 0.12);
    }

    private static void AddNoise(float[] into, double start, double length, Biquad filter, Func<float, float> envelope, int seed)
    {
        int first = Dsp.SampleCount(start), count = Math.Min(Dsp.SampleCount(length), into.Length - first);
        for (int i = 0; i < count; i++)
        {
            into[first + i] += filter.Process(Dsp.White(i, seed)) * envelope(i / (float)Dsp.Rate);
        }
    }
}

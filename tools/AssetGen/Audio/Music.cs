namespace TumbleCrate.AssetGen.Audio;

/// <summary>
/// The background tune: sixteen bars of pop changes at 120 beats a minute, where an eighth note is
/// exactly 11 025 samples, so the file is a whole number of bars (32 s). Notes still ringing at the end
/// wrap round to the start, and the last bar thins out, so the loop has neither a seam nor a gap.
/// </summary>
public static partial class Music
{
    private const int Bars = 16;
    private const int EighthsPerBar = 8;
    private const int SamplesPerEighth = Dsp.Rate * 60 / 120 / 2;
    private const double Eighth = SamplesPerEighth / (double)Dsp.Rate;
    private const float PeakDb = -8f;

    /// <summary>A note on the eighth-note grid of the whole tune: MIDI pitch, start and length in eighths.</summary>
    private readonly record struct Note(int Pitch, int Start, int Length);

    public static float[] Render()
    {
        var s = new float[Bars * EighthsPerBar * SamplesPerEighth];
        foreach (Note n in Melody())
        {
            Lead(s, n);
        }

        foreach (Note n in BassLine())
        {
            Bass(s, n);
        }

        foreach (Note n in Chords())
        {
            Chord(s, n);
        }

        AddDrums(s);
        Dsp.Normalize(s, PeakDb);
        return s;
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static void Lead(float[] s, Note n)
    {
        float pitch = Hz(n.Pitch);
        float length = (float)(n.Length * Eighth * 0.9);
        Dsp.AddTone(s, n.Start * Eighth, length + 0.2, t => pitch * (1f + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1f, t * 4f)),
            t => Envelope.Held(t, length, 0.012f, 0.25f, 0.55f, 0.2f), 0.32f, Waves.Warm, wrap: true);
        // An octave-up sine an instant later gives the lead a glassy, toy-like sparkle.
        Dsp.AddTone(s, n.Start * Eighth, length + 0.2, _ => pitch * 2f,
            t => Envelope.Held(t, length, 0.005f, 0.06f, 0.1f, 0.2f), 0.08f, Waves.Sine, wrap: true);
    }

    private static void Bass(float[] s, Note n)
    {
        float pitch = Hz(n.Pitch);
        float length = (float)(n.Length * Eighth * 0.8);
        Dsp.AddTone(s, n.Start * Eighth, length + 0.1, _ => pitch,
            t => Envelope.Held(t, length, 0.006f, 0.15f, 0.6f, 0.1f), 0.42f, Waves.Warm, wrap: true);
    }

    private static void Chord(float[] s, Note n)
    {
        float pitch = Hz(n.Pitch);
        float length = (float)(n.Length * Eighth * 0.85);
        Dsp.AddTone(s, n.Start * Eighth, length + 0.15, _ => pitch,
            t => Envelope.Held(t, length, 0.008f, 0.18f, 0.35f, 0.15f), 0.11f, Waves.Warm, wrap: true);
    }

    /// <summary>A soft kick on beats one and three, a brushed clap on two and four, light hats on the off-beats.</summary>
    private static void AddDrums(float[] s)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            for (int e = 0; e < EighthsPerBar; e++)
            {
                double at = (bar * EighthsPerBar + e) * Eighth;
                if (e % 4 == 0)
                {
                    Dsp.AddTone(s, at, 0.25, t => 48f + 70f * MathF.Exp(-t / 0.03f), t => Envelope.Pluck(t, 0.002f, 0.07f), 0.5f, Waves.Sine, wrap: true);
                }

                int seed = bar * EighthsPerBar + e;
                if (e % 4 == 2)
                {
                    AddNoiseHit(s, at, 0.18, Biquad.BandPass(1900f, 0.9f), 0.045f, 0.22f, seed);
                }

                if (e % 2 == 1)
                {
                    AddNoiseHit(s, at, 0.08, Biquad.HighPass(7000f, 0.7f), 0.015f, 0.1f, seed + 500);
                }
            }
        }
    }

    private static void AddNoiseHit(float[] s, double at, double length, Biquad filter, float decay, float level, int seed)
    {
        int first = Dsp.SampleCount(at), count = Dsp.SampleCount(length);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Dsp.Rate;
            float tail = MathF.Min(1f, (count - i) / 200f);
            s[(first + i) % s.Length] += filter.Process(Dsp.White(i, seed)) * level * Envelope.Pluck(t, 0.001f, decay) * tail;
        }
    }
}

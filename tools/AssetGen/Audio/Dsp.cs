namespace TumbleCrate.AssetGen.Audio;

/// <summary>Sample buffers and the few operations every sound is made of. Times are in seconds.</summary>
public static class Dsp
{
    public const int Rate = 44100;

    public static int SampleCount(double seconds) => (int)Math.Round(seconds * Rate);

    public static float[] Silence(double seconds) => new float[SampleCount(seconds)];

    /// <summary>
    /// Adds an oscillator from <paramref name="start"/> for <paramref name="length"/>; pitch and loudness
    /// are functions of the time since the note began, so sweeps stay continuous in phase. Samples past
    /// the buffer's end wrap to its start when <paramref name="wrap"/> is set, which keeps a loop seamless.
    /// </summary>
    public static void AddTone(
        float[] into, double start, double length, Func<float, float> frequency, Func<float, float> envelope,
        float amplitude, Func<double, float> wave, bool wrap = false)
    {
        int first = SampleCount(start), count = SampleCount(length);
        int tail = SampleCount(0.003);
        double phase = 0.0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            int index = first + i;
            if (index >= into.Length)
            {
                if (!wrap)
                {
                    break;
                }

                index %= into.Length;
            }

            // A few milliseconds of fade at the cut keep a note that is still ringing from clicking.
            float cut = Math.Min(1f, (count - i) / (float)tail);
            into[index] += amplitude * cut * envelope(t) * wave(phase);
            phase += frequency(t) / Rate;
        }
    }

    /// <summary>Repeatable white noise in [-1, 1) for a sample index.</summary>
    public static float White(int index, int seed)
    {
        uint h = (uint)index * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 8388608f - 1f;
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peakDb"/> dB below full scale.</summary>
    public static void Normalize(float[] samples, float peakDb)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        if (peak <= 0f)
        {
            return;
        }

        float gain = MathF.Pow(10f, peakDb / 20f) / peak;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>
    /// Makes a one-shot ready to ship: no offset from zero, smooth fades at both ends so it starts and
    /// stops without a click, and a modest peak level so that overlapping sounds do not clip.
    /// </summary>
    public static float[] Finish(float[] samples, float peakDb, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        float mean = 0f;
        foreach (float s in samples)
        {
            mean += s;
        }

        mean /= samples.Length;
        int inCount = SampleCount(fadeIn), outCount = SampleCount(fadeOut);
        for (int i = 0; i < samples.Length; i++)
        {
            float gain = 1f;
            if (i < inCount)
            {
                gain = HalfCosine(i / (float)inCount);
            }

            int fromEnd = samples.Length - 1 - i;
            if (fromEnd < outCount)
            {
                gain *= HalfCosine(fromEnd / (float)outCount);
            }

            samples[i] = (samples[i] - mean) * gain;
        }

        Normalize(samples, peakDb);
        return samples;
    }

    /// <summary>Soft saturation: rounds off peaks the way an overdriven speaker does, adding grit.</summary>
    public static float Saturate(float x, float drive) => MathF.Tanh(x * drive) / MathF.Tanh(drive);

    private static float HalfCosine(float t) => 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
}

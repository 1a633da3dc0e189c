/*
 * Filters a sound one sample at a time, mixing each input with the two previous inputs and
 * outputs. A factory method returns a filter with silent history; Process is then called once per
 * sample, in order. The Set methods replace the coefficients and leave the history alone. As this
 * is a mutable struct, a copy carries its own history, so keep calling Process on the same
 * variable.
 */
namespace TumbleCrate.AssetGen.Audio;

/// <summary>
/// A second-order filter after the well-known audio-EQ cookbook. Coefficients may be changed between
/// samples to sweep the filter; the state carries over.
/// </summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float frequency, float q)
    {
        var filter = default(Biquad);
        filter.SetLowPass(frequency, q);
        return filter;
    }

    public static Biquad HighPass(float frequency, float q)
    {
        var filter = default(Biquad);
        filter.SetHighPass(frequency, q);
        return filter;
    }

    public static Biquad BandPass(float frequency, float q)
    {
        var filter = default(Biquad);
        filter.SetBandPass(frequency, q);
        return filter;
    }

    public void SetLowPass(float frequency, float q)
    {
        (float cos, float alpha) = Prepare(frequency, q);
        Set((1f - cos) / 2f, 1f - cos, (1f - cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetHighPass(float frequency, float q)
    {
        (float cos, float alpha) = Prepare(frequency, q);
        // The three input weights add up to zero, so a constant offset is removed.
        Set((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    /// <summary>Band-pass with a peak gain of one at the centre frequency.</summary>
    public void SetBandPass(float frequency, float q)
    {
        (float cos, float alpha) = Prepare(frequency, q);
        Set(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older value must be shifted before the newer one is overwritten.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private static (float Cos, float Alpha) Prepare(float frequency, float q)
    {
        // Limits the frequency to between 10 and 19845 Hz, below half the sample rate, which keeps
        // the sine positive. q divides, so it must be above zero.
        float w = MathF.Tau * Math.Clamp(frequency, 10f, Dsp.Rate * 0.45f) / Dsp.Rate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * q));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        // Dividing by a0 here saves Process a division per sample.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}

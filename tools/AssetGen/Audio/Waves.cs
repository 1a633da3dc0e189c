namespace TumbleCrate.AssetGen.Audio;

/// <summary>Oscillator shapes over one cycle, phase in cycles. Kept smooth so high notes do not alias.</summary>
public static class Waves
{
    public static float Sine(double phase) => (float)Math.Sin(phase * Math.Tau);

    public static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p);
    }

    /// <summary>A rounded square: hollow and woody, like a soft clarinet or a toy organ.</summary>
    public static float SoftSquare(double phase) => MathF.Tanh(3f * Sine(phase)) / 0.995f;

    /// <summary>Sine with a little second and third harmonic: a mellow electric-piano body.</summary>
    public static float Warm(double phase) =>
        0.8f * Sine(phase) + 0.15f * Sine(2.0 * phase) + 0.05f * Sine(3.0 * phase);
}

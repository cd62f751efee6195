using System.Runtime.CompilerServices;
namespace Mirvo.Game.Audio;

/// <summary>
/// A state-variable filter (the trapezoidal form, stable while its cutoff moves):
/// low-, band- and high-pass from one state, with resonance.
/// </summary>
public struct Svf
{
    private float ic1, ic2;
    private float a1, a2, a3, k;

    /// <summary>The three outputs of the last <see cref="Process"/>.</summary>
    public float low, band, high;

    /// <summary>Sets the cutoff in Hz and the resonance (0.5 gentle, 0.707 flat, higher rings).</summary>
    public void Tune(float cutoff, float q, int sampleRate)
    {
        float fc = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / sampleRate);
        k = 1f / MathF.Max(q, 0.1f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2;
        band = v1;
        high = x - k * v1 - v2;
    }
}

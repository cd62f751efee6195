using System.Runtime.CompilerServices;

namespace Mirvo.Game.Audio;

/// <summary>
/// A gentle one-pole filter that keeps its state from one call to the next, so music
/// made a piece at a time sounds as if it was filtered in one go.
/// </summary>
internal sealed class OnePole
{
    private readonly float a;
    private float y;

    public OnePole(float cutoff, int sampleRate = Synth.SampleRate) => a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => y += a * (x - y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x) => x - (y += a * (x - y));
}

/// <summary>Repeats of a sound, each <c>seconds</c> later and <c>feedback</c> as loud, with its line kept between calls.</summary>
internal sealed class EchoLine
{
    private readonly float[] line;
    private readonly float feedback, mix;
    private int at;

    public EchoLine(float seconds, float feedback, float mix)
    {
        line = new float[Math.Max(1, Synth.SampleAt(seconds))];
        this.feedback = feedback;
        this.mix = mix;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Tick(float x)
    {
        float echoed = line[at];
        line[at] = x + echoed * feedback;
        if (++at == line.Length) at = 0;
        return x + echoed * mix;
    }
}

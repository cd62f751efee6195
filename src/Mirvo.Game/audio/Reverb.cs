using System.Runtime.CompilerServices;

namespace Mirvo.Game.Audio;

/// <summary>
/// A small room: parallel damped comb filters into a chain of all-pass filters (the
/// classic Schroeder–Moorer layout), mono. The delay lengths are mutually prime-ish
/// so the echoes do not pile up into a pitch.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] combLengths = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] allPassLengths = { 556, 441, 341, 225 };

    private readonly float[][] combs;
    private readonly float[] combStore;
    private readonly int[] combAt;
    private readonly float[][] allPasses;
    private readonly int[] allPassAt;
    private readonly float feedback;
    private readonly float damp;

    /// <param name="roomSize">0 … 1: how long the tail lasts.</param>
    /// <param name="damping">0 … 1: how quickly the tail loses its highs.</param>
    public Reverb(float roomSize, float damping, int sampleRate = Synth.SampleRate)
    {
        float scale = sampleRate / 44100f;
        combs = new float[combLengths.Length][];
        for (int i = 0; i < combs.Length; i++) combs[i] = new float[Math.Max(1, (int)(combLengths[i] * scale))];
        combStore = new float[combs.Length];
        combAt = new int[combs.Length];
        allPasses = new float[allPassLengths.Length][];
        for (int i = 0; i < allPasses.Length; i++) allPasses[i] = new float[Math.Max(1, (int)(allPassLengths[i] * scale))];
        allPassAt = new int[allPasses.Length];
        feedback = 0.7f + Math.Clamp(roomSize, 0f, 1f) * 0.28f;
        damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
    }

    /// <summary>The wet signal for one input sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Tick(float input)
    {
        float x = input * 0.015f;
        float sum = 0f;
        for (int i = 0; i < combs.Length; i++)
        {
            var line = combs[i];
            int at = combAt[i];
            float y = line[at];
            combStore[i] = y * (1f - damp) + combStore[i] * damp;
            line[at] = x + combStore[i] * feedback;
            combAt[i] = at + 1 == line.Length ? 0 : at + 1;
            sum += y;
        }
        for (int i = 0; i < allPasses.Length; i++)
        {
            var line = allPasses[i];
            int at = allPassAt[i];
            float held = line[at];
            line[at] = sum + held * 0.5f;
            sum = held - sum;
            allPassAt[i] = at + 1 == line.Length ? 0 : at + 1;
        }
        return sum;
    }

    /// <summary>Adds <paramref name="wet"/> of the room's sound of the whole buffer to it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Apply(float[] buffer, float wet)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] += Tick(buffer[i]) * wet;
    }

    /// <summary>Replaces every sample of the buffer by the room's sound of it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Tick(buffer[i]);
    }
}

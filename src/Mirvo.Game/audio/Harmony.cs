namespace Mirvo.Game.Audio;

/// <summary>
/// A tune's harmony: a major key and one chord per bar, the chord named by the scale
/// degree of its root (0 = I, 3 = IV, 4 = V, 5 = vi …). Melody pitches are scale
/// degrees counted on from the tonic, so a step is always a step of the scale.
/// </summary>
internal sealed class Harmony
{
    private static readonly int[] major = { 0, 2, 4, 5, 7, 9, 11 };

    /// <summary>MIDI note of degree 0.</summary>
    public readonly int tonic;
    public readonly int[] chords;

    public Harmony(int tonic, params int[] chords)
    {
        this.tonic = tonic;
        this.chords = chords;
    }

    public int bars => chords.Length;

    public int Midi(int degree) => tonic + 12 * FloorDiv(degree, 7) + major[Mod(degree, 7)];

    public float Frequency(int degree) => Synth.Midi(Midi(degree));

    /// <summary>The <paramref name="k"/>th note of the bar's chord stacked in thirds above its root (0 root, 1 third, 2 fifth).</summary>
    public int ChordDegree(int bar, int k) => chords[Mod(bar, chords.Length)] + 2 * k;

    public bool IsChordTone(int degree, int bar) => Mod(degree - chords[Mod(bar, chords.Length)], 7) is 0 or 2 or 4;

    /// <summary>The chord tone of the bar nearest to <paramref name="degree"/>; ties go up when <paramref name="up"/>.</summary>
    public int NearestChordTone(int degree, int bar, bool up)
    {
        for (int d = 0; d < 4; d++)
        {
            int first = up ? degree + d : degree - d, second = up ? degree - d : degree + d;
            if (IsChordTone(first, bar)) return first;
            if (IsChordTone(second, bar)) return second;
        }
        return degree;
    }

    public static int Mod(int a, int m) => ((a % m) + m) % m;

    private static int FloorDiv(int a, int m) => (int)Math.Floor(a / (double)m);
}

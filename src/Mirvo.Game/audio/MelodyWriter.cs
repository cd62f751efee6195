namespace Mirvo.Game.Audio;

/// <summary>
/// Writes a singable tune over a harmony from a seed, in four four-bar phrases shaped
/// A A′ B A″: a phrase is a motif heard, heard again and answered; the repeats keep
/// the ear at home, the B phrase climbs, and the last bar leans on the fifth so the
/// loop falls back into its first chord. Strong beats take chord tones; the rest walks
/// by steps, now and then a small leap.
/// </summary>
internal static class MelodyWriter
{
    public const int EighthsPerBar = 8;

    // Bar rhythms as (start, length) in eighths.
    private static readonly (int at, int length)[][] motifs =
    {
        new[] { (0, 2), (2, 1), (3, 1), (4, 3), (7, 1) },
        new[] { (0, 3), (3, 1), (4, 2), (6, 2) },
        new[] { (0, 1), (1, 1), (2, 2), (4, 4) },
        new[] { (0, 2), (2, 2), (4, 2), (6, 1), (7, 1) },
        new[] { (1, 1), (2, 2), (4, 1), (5, 1), (6, 2) },
        new[] { (0, 2), (3, 1), (4, 2), (6, 2) },
    };

    private static readonly (int at, int length)[][] cadences =
    {
        new[] { (0, 4), (4, 4) },
        new[] { (0, 2), (2, 6) },
        new[] { (0, 3), (3, 1), (4, 4) },
    };

    /// <param name="low">Lowest degree the tune may reach.</param>
    /// <param name="high">Highest degree.</param>
    public static List<MelodyNote> Write(Harmony harmony, ulong seed, int low, int high)
    {
        var random = new SynthRandom(seed);
        int a = random.Next(motifs.Length);
        int b = (a + 1 + random.Next(motifs.Length - 1)) % motifs.Length;
        int c = (b + 1 + random.Next(motifs.Length - 1)) % motifs.Length;
        var plan = new (int at, int length)[16][];
        plan[0] = plan[2] = plan[4] = plan[6] = plan[12] = plan[14] = motifs[a];
        plan[1] = plan[5] = plan[13] = motifs[b];
        plan[3] = cadences[random.Next(cadences.Length)];
        plan[7] = cadences[random.Next(cadences.Length)];
        plan[8] = plan[9] = plan[10] = motifs[c];
        plan[11] = cadences[random.Next(cadences.Length)];
        plan[15] = cadences[0];

        var notes = new List<MelodyNote>();
        int middle = (low + high) / 2;
        int pitch = harmony.NearestChordTone(middle - 1, 0, up: true);
        var bars = new List<MelodyNote>[16];
        for (int bar = 0; bar < 16; bar++)
        {
            // A′ and A″ take the A phrase's first bars again, note for note.
            int copyOf = bar is 4 or 5 or 6 or 12 or 13 ? bar % 4 : -1;
            if (copyOf >= 0 && random.NextFloat() < 0.85f)
            {
                bars[bar] = Shift(bars[copyOf], (bar - copyOf) * EighthsPerBar);
                pitch = bars[bar][^1].degree;
                continue;
            }
            bool climbing = bar is >= 8 and <= 10;
            int lo = climbing ? middle - 1 : low, hi = climbing ? high : high - 2;
            bars[bar] = WriteBar(harmony, bar, plan[bar], ref pitch, ref random, lo, hi, bar == 15);
        }
        foreach (var bar in bars) notes.AddRange(bar);
        return notes;
    }

    private static List<MelodyNote> Shift(List<MelodyNote> bar, int by)
    {
        var moved = new List<MelodyNote>(bar.Count);
        foreach (var n in bar) moved.Add(n with { start = n.start + by });
        return moved;
    }

    private static List<MelodyNote> WriteBar(Harmony harmony, int bar, (int at, int length)[] rhythm, ref int pitch, ref SynthRandom random, int low, int high, bool last)
    {
        var notes = new List<MelodyNote>(rhythm.Length);
        for (int i = 0; i < rhythm.Length; i++)
        {
            var (at, length) = rhythm[i];
            bool strong = at == 0 || at == 4;
            bool final = i == rhythm.Length - 1;
            int next;
            if (last && final)
            {
                // Over the fifth's chord, the note that wants to go home.
                next = NearestOf(pitch, harmony.ChordDegree(bar, 0), harmony.ChordDegree(bar, 1), low, high);
            }
            else
            {
                int step = random.NextFloat() switch
                {
                    < 0.36f => 1,
                    < 0.72f => -1,
                    < 0.82f => 2,
                    < 0.92f => -2,
                    _ => 0,
                };
                // Lean back toward the middle of the range rather than wander off an edge.
                if (pitch + step > high || (pitch > (low + high) / 2 + 2 && step > 0 && random.Chance(0.4f))) step = -Math.Abs(step);
                if (pitch + step < low || (pitch < (low + high) / 2 - 2 && step < 0 && random.Chance(0.4f))) step = Math.Abs(step);
                next = Math.Clamp(pitch + step, low, high);
                bool chordTone = strong || final || length >= 3;
                if (chordTone) next = ChordToneWithin(harmony, next, bar, low, high, random.Chance(0.5f));
                // The same note again and again sounds stuck; move on most of the time.
                if (next == pitch && random.Chance(0.65f))
                {
                    int away = pitch >= (low + high) / 2 ? -1 : 1;
                    next = chordTone ? ChordToneWithin(harmony, pitch + 2 * away, bar, low, high, away > 0) : Math.Clamp(pitch + away, low, high);
                }
            }
            notes.Add(new MelodyNote(bar * EighthsPerBar + at, length, next));
            pitch = next;
        }
        return notes;
    }

    // The chord tone nearest to a degree that lies within the range.
    private static int ChordToneWithin(Harmony harmony, int degree, int bar, int low, int high, bool up)
    {
        for (int d = 0; d <= 7; d++)
        {
            int first = up ? degree + d : degree - d, second = up ? degree - d : degree + d;
            if (first >= low && first <= high && harmony.IsChordTone(first, bar)) return first;
            if (second >= low && second <= high && harmony.IsChordTone(second, bar)) return second;
        }
        return Math.Clamp(degree, low, high);
    }

    // The octave of either degree nearest the current pitch.
    private static int NearestOf(int pitch, int a, int b, int low, int high)
    {
        int best = pitch, distance = int.MaxValue;
        for (int octave = -3; octave <= 3; octave++)
        {
            foreach (int d in new[] { a + 7 * octave, b + 7 * octave })
            {
                if (d < low || d > high) continue;
                int dist = Math.Abs(d - pitch);
                if (dist < distance)
                {
                    distance = dist;
                    best = d;
                }
            }
        }
        return best;
    }
}

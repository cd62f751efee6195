namespace Mirvo.Game.Audio;

/// <summary>The instruments that carry a theme's tune.</summary>
internal enum Lead
{
    Marimba,
    Bell,
    Kalimba,
}

/// <summary>How the chords move under the tune: a picked guitar in eighths, or rippling arpeggios in sixteenths.</summary>
internal enum Accompaniment
{
    Picked,
    Ripple,
}

/// <summary>
/// What makes one theme sound like itself: key, pace, the two leads it swaps between
/// sections, its accompaniment and beat, its room, and the fixed gain that brings it to
/// the music's level (measured offline, so it is the same wherever the theme plays).
/// </summary>
internal sealed record ThemeStyle(
    string name, ulong seed, int tonic, double tempo, Lead first, Lead second, Accompaniment accompaniment, bool snare,
    int low, int high, float roomSize, float damping, float roomMix, float gain);

/// <summary>
/// Sixteen bars of a theme: a harmony in its key, a tune written over it, the lead that
/// plays it, and whether it is a break (the beat and most of the accompaniment resting
/// for its first half).
/// </summary>
internal sealed record Section(string name, Harmony harmony, List<MelodyNote> melody, Lead lead, bool isBreak);

/// <summary>One note for the theme's player: where it starts (samples from the start of the music) and how it sounds.</summary>
internal readonly record struct NoteEvent(long start, int order, Voice voice, float freq, float level, float a, float b);

internal enum Voice : byte
{
    Marimba,
    Bell,
    Kalimba,
    Pluck,
    Pad,
    Bass,
    Kick,
    Snare,
    Shaker,
}

/// <summary>
/// A theme's whole form, written from its seed: four sections of sixteen bars (A, a
/// variation A′ with the other lead, B in another key, a break C), in an order the seed
/// picks, each with a tune of its own, so nothing repeats until the form comes round
/// again after two minutes or more. The form is written up front (a few hundred notes);
/// the sound is made bar by bar as it plays.
/// </summary>
internal sealed class Theme
{
    public const int BarsPerSection = 16;

    // Sixteen chords each, every one ending on the fifth so the tune leans home.
    private static readonly int[][] progressions =
    {
        new[] { 0, 3, 5, 4, 0, 3, 5, 1, 3, 4, 2, 5, 0, 3, 1, 4 },
        new[] { 0, 4, 5, 3, 0, 4, 5, 3, 3, 0, 4, 5, 0, 4, 3, 4 },
        new[] { 0, 5, 3, 4, 0, 5, 1, 4, 5, 3, 0, 4, 5, 1, 3, 4 },
        new[] { 3, 4, 0, 5, 3, 4, 2, 5, 1, 4, 0, 5, 3, 1, 4, 4 },
        new[] { 0, 2, 5, 3, 0, 2, 3, 4, 5, 2, 3, 0, 1, 3, 4, 4 },
        new[] { 5, 3, 0, 4, 5, 3, 0, 4, 1, 3, 0, 5, 1, 3, 4, 4 },
    };

    private static readonly string[][] forms =
    {
        new[] { "A", "A'", "B", "C" },
        new[] { "A", "B", "A'", "C" },
        new[] { "A", "A'", "C", "B" },
    };

    private static readonly Comparer<NoteEvent> byStart =
        Comparer<NoteEvent>.Create((x, y) => x.start != y.start ? x.start.CompareTo(y.start) : x.order.CompareTo(y.order));

    private static readonly int[] picking = { 0, 2, 1, 2, 0, 2, 1, 2 };
    private static readonly int[] ripple = { 0, 1, 2, 3, 4, 3, 2, 1 };

    public readonly ThemeStyle style;
    public readonly Section[] sections;
    /// <summary>Samples of a bar: whole, so every bar starts on a sample and the form's length is exact.</summary>
    public readonly int barSamples;

    public Theme(ThemeStyle style, Section[] sections)
    {
        this.style = style;
        this.sections = sections;
        barSamples = (int)Math.Round(4 * 60.0 / style.tempo * Synth.SampleRate);
    }

    public int bars => sections.Length * BarsPerSection;

    /// <summary>Samples before the form starts over.</summary>
    public long length => (long)bars * barSamples;

    public static Theme Compose(ThemeStyle style)
    {
        var random = new SynthRandom(style.seed ^ 0xF0F0_5EC7);
        var form = forms[random.Next(forms.Length)];
        int home = random.Next(progressions.Length);
        int away = (home + 1 + random.Next(progressions.Length - 1)) % progressions.Length;
        int rest = (away + 1 + random.Next(progressions.Length - 2)) % progressions.Length;
        if (rest == home) rest = (rest + 1) % progressions.Length;
        // Up a fourth, or a step either way; the key of B stays in the tune's comfortable octave.
        int[] shifts = { 5, 2, -2 };
        int shift = shifts[random.Next(shifts.Length)];
        if (style.tonic + shift > 69) shift -= 12;
        var sections = new Section[form.Length];
        List<MelodyNote>? tuneOfA = null;
        for (int i = 0; i < form.Length; i++)
        {
            ulong seed = style.seed * 0x9E37_79B9_7F4A_7C15UL + (ulong)i * 0x2545_F491UL + 1;
            var (harmony, lead, isBreak) = form[i] switch
            {
                "A" => (new Harmony(style.tonic, progressions[home]), style.first, false),
                "A'" => (new Harmony(style.tonic, progressions[home]), style.second, false),
                "B" => (new Harmony(style.tonic + shift, progressions[away]), style.first, false),
                _ => (new Harmony(style.tonic, progressions[rest]), style.second, true),
            };
            var tune = MelodyWriter.Write(harmony, seed, style.low, style.high);
            if (form[i] == "A") tuneOfA = tune;
            // A′ opens its first and third phrases with A's tune, so the theme is heard again, and answers them anew.
            else if (form[i] == "A'" && tuneOfA != null) tune = Answered(tuneOfA, tune);
            sections[i] = new Section(form[i], harmony, tune, lead, isBreak);
        }
        return new Theme(style, sections);
    }

    private static List<MelodyNote> Answered(List<MelodyNote> statement, List<MelodyNote> answer)
    {
        static bool Stated(MelodyNote n) => n.start / MelodyWriter.EighthsPerBar % 8 < 4;
        var tune = statement.Where(Stated).Concat(answer.Where(n => !Stated(n))).ToList();
        tune.Sort((x, y) => x.start.CompareTo(y.start));
        return tune;
    }

    public long BarStart(long bar) => bar * barSamples;

    /// <summary>
    /// Adds the notes of a bar (counted from the very start, so past the end of the form
    /// it is the form again) to <paramref name="into"/>, in the order they start.
    /// </summary>
    public void WriteBar(long bar, List<NoteEvent> into)
    {
        int from = into.Count;
        int inForm = (int)(bar % bars);
        var section = sections[inForm / BarsPerSection];
        int b = inForm % BarsPerSection;
        var h = section.harmony;
        long t0 = BarStart(bar);
        double eighth = barSamples / 8.0, sixteenth = barSamples / 16.0;
        float barSeconds = barSamples / (float)Synth.SampleRate, beat = barSeconds / 4;
        bool resting = section.isBreak && b < 8;
        int order = 0;
        void Add(double offset, Voice voice, float freq, float level, float a = 0f, float c = 0f) =>
            into.Add(new NoteEvent(t0 + (long)Math.Round(offset), order++, voice, freq, level, a, c));

        foreach (var n in section.melody)
        {
            if (n.start < b * MelodyWriter.EighthsPerBar || n.start >= (b + 1) * MelodyWriter.EighthsPerBar) continue;
            double at = (n.start - b * MelodyWriter.EighthsPerBar) * eighth;
            float f = h.Frequency(n.degree);
            float accent = n.length >= 3 ? 1.12f : 1f;
            switch (section.lead)
            {
                case Lead.Marimba:
                    // A quiet bell an octave up gives the wooden tune an edge that carries.
                    Add(at, Voice.Marimba, f, 0.5f * accent);
                    Add(at, Voice.Bell, f * 2f, 0.12f);
                    break;
                case Lead.Bell:
                    Add(at, Voice.Bell, f, 0.4f * accent);
                    Add(at, Voice.Kalimba, f * 0.5f, 0.15f);
                    break;
                default:
                    Add(at, Voice.Kalimba, f, 0.5f * accent);
                    Add(at, Voice.Bell, f * 2f, 0.08f);
                    break;
            }
        }

        for (int k = 0; k < 3; k++) Add(0, Voice.Pad, h.Frequency(Harmony.Mod(h.ChordDegree(b, k), 7) - 7), 0.045f, barSeconds);

        if (style.accompaniment == Accompaniment.Picked)
        {
            for (int e = 0; e < 8; e++)
            {
                if (resting && e % 2 == 1) continue;
                int degree = Harmony.Mod(h.ChordDegree(b, picking[e]), 7) - 7 + (e % 2 == 1 ? 7 : 0);
                Add(e * eighth, Voice.Pluck, h.Frequency(degree), e % 2 == 0 ? 0.15f : 0.12f, 4200f, 0.28f);
            }
        }
        else
        {
            for (int s = 0; s < 16; s++)
            {
                if (resting && s % 4 != 0) continue;
                int degree = Harmony.Mod(h.ChordDegree(b, 0), 7) - 7 + 2 * ripple[s % ripple.Length];
                Add(s * sixteenth, Voice.Pluck, h.Frequency(degree), s % 4 == 0 ? 0.12f : 0.085f, 5000f, 0.16f);
            }
        }

        int root = Harmony.Mod(h.ChordDegree(b, 0), 7) - 14;
        Add(0, Voice.Bass, h.Frequency(root), 0.32f, beat * (resting ? 3.5f : 1.6f));
        if (!resting)
        {
            Add(2 * beat * Synth.SampleRate, Voice.Bass, h.Frequency(root + 4), 0.26f, beat * 0.9f);
            Add(3.5 * beat * Synth.SampleRate, Voice.Bass, h.Frequency(root), 0.19f, beat * 0.4f);
            Add(0, Voice.Kick, 0f, 0.36f);
            Add(4 * eighth, Voice.Kick, 0f, 0.27f);
            if (style.snare)
            {
                Add(2 * eighth, Voice.Snare, 0f, 0.12f);
                Add(6 * eighth, Voice.Snare, 0f, 0.14f);
            }
        }
        for (int e = 0; e < 8; e++)
        {
            if (resting && e % 2 == 0) continue;
            Add(e * eighth, Voice.Shaker, 0f, e % 2 == 1 ? 0.18f : 0.11f);
        }

        into.Sort(from, into.Count - from, byStart);
    }
}

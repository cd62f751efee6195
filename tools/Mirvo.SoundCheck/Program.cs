/*
 * Turns each clip into a Row, whose constructor takes all its measurements, and holds those
 * figures against the limits in Goals. Rows are gathered first, then FindNearest fills in each
 * one's closest match, then the checks collect a sentence per missed goal; Table and Document come
 * last because they print what the earlier steps left behind. The exit code carries the verdict: 0
 * when nothing was missed, 1 when something was, 2 for arguments it does not know.
 */
using System.Globalization;
using System.Text;
using Mirvo.Engine;
using Mirvo.Game.Audio;
using Mirvo.Game.Flow;
using Mirvo.SoundCheck;

// Renders every sound with the game's own code and measures what a player hears of it:
// loudness, peak, band balance, what a small speaker keeps, and which two sound alike.
const string Usage = "usage: Mirvo.SoundCheck [--effects-only] [--pairs] [--write docs/SOUND.md] [--wav DIR]";
bool effectsOnly = false, pairs = false;
string? write = null, wavs = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--effects-only": effectsOnly = true; break;
        case "--pairs": pairs = true; break;
        // The guard needs a following argument, which ++i then consumes. A trailing --write or
        // --wav with no value fails the guard and falls to default: usage and exit code 2.
        case "--write" when i + 1 < args.Length: write = args[++i]; break;
        case "--wav" when i + 1 < args.Length: wavs = args[++i]; break;
        case "-h" or "--help":
            Console.WriteLine(Usage);
            Console.WriteLine("  prints every effect's and music track's figures as a Markdown table and exits 1 with a line per goal missed;");
            Console.WriteLine("  --effects-only checks the effects' goals alone (the music is still measured when the table is written);");
            Console.WriteLine("  --pairs also prints the 15 most alike pairs of effects with their envelopes' and spectra's likeness alone;");
            Console.WriteLine("  --wav DIR also writes every clip measured as a WAV file into DIR, to listen to on a real speaker;");
            Console.WriteLine("  --write FILE writes the table, with what each column means and the targets, to FILE");
            return 0;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

// The order of adding is the order of the table: effects, the played fanfare, then music.
var rows = new List<Row>();
foreach (var (name, clip) in SoundBank.effects)
{
    var c = clip();
    // The kind decides which loudness target applies: an effect not listed in interfaceSounds is
    // judged as an event.
    var kind = Goals.interfaceSounds.Contains(name) ? Kind.Interface : Kind.Event;
    rows.Add(new Row(name, kind, c.ReadSamples(), c.sampleRate));
}
// The level-won panel plays the fanfare at half volume: that is the level heard.
var fanfare = rows.Single(r => r.name == nameof(SoundBank.winFanfare));
// Only the label changes. The kind stays Event, so the full-volume fanfare still faces the loss,
// peak and near-twin checks.
fanfare.label = "event, played at ½";
// Halving the samples takes about 6 dB off, so a fanfare whose own cue is −10 LUFS is judged here
// at −16. The suffix gives this row a name of its own, which the loudness check below relies on.
rows.Add(new Row($"{fanfare.name} ×{Goals.FanfareVolume.ToString(CultureInfo.InvariantCulture)}", Kind.Played,
    fanfare.samples.Select(x => x * Goals.FanfareVolume).ToArray(), fanfare.rate));
// Writing the document needs the music rows even under --effects-only. Without --write that option
// leaves the music list empty, and the loops over it do nothing.
if (!effectsOnly || write != null)
{
    // Every theme whole, once round its form: the menus' and each branch's.
    var themes = new List<(string name, AudioClip clip)> { (nameof(SoundBank.menuMusic), SoundBank.menuMusic) };
    foreach (var branch in Enum.GetValues<ProgressionBranch>()) themes.Add(($"{nameof(SoundBank.LevelMusic)}({branch})", SoundBank.LevelMusic(branch)));
    var rendered = new float[themes.Count][];
    // Each iteration writes only its own slot of the array. The rows are added afterwards, one by
    // one, because List is not safe for concurrent adds and the table's order must not depend on
    // which theme finishes first.
    Parallel.For(0, themes.Count, i => rendered[i] = themes[i].clip.ReadSamples());
    for (int i = 0; i < themes.Count; i++) rows.Add(new Row(themes[i].name, Kind.Music, rendered[i], themes[i].clip.sampleRate));
}

// The played row is left out: as a scaled copy of the fanfare it would come out as its nearest
// sound and as a near-twin.
var effects = rows.Where(r => r.kind is Kind.Event or Kind.Interface).ToList();
var music = rows.Where(r => r.kind == Kind.Music).ToList();
// Effects are compared only with effects and themes only with themes, each group by its own
// measure, so the similarity figures of the two groups are not on one scale.
foreach (var r in effects) r.FindNearest(effects, BandPicture.Similarity);
foreach (var r in music) r.FindNearest(music, BandPicture.SpectralSimilarity);

var misses = new List<string>();
foreach (var r in effects)
{
    if (r.loss > Goals.MaxSmallSpeakerLoss)
        misses.Add($"{r.name} loses {F(r.loss)} dB of its loudest 100 ms through the {Loudness.SmallSpeakerHz:0} Hz high-pass (at most {Goals.MaxSmallSpeakerLoss:0})");
    if (r.peak > Goals.MaxPeak)
        misses.Add($"{r.name} peaks at {F(r.peak)} dBFS (at most {Goals.MaxPeak:0})");
}
// The `or` pattern is complete before && applies, so the name test covers all three kinds. It
// drops the full-volume fanfare, while its played row has a different name and stays.
foreach (var r in rows.Where(r => r.kind is Kind.Event or Kind.Interface or Kind.Played && r.name != fanfare.name))
{
    double target = Goals.Target(r.kind);
    // The edges pass: for an event at −14 ±2, a cue of −16.0 is fine and −16.1 is a miss. A cue of
    // −∞ is a miss too.
    if (Math.Abs(r.cue - target) > Goals.Tolerance)
        misses.Add($"{r.name} is {F(r.cue)} LUFS, not within {Goals.Tolerance:0} LU of the {Goals.KindName(r.kind)} target {F(target)}");
}
for (int i = 0; i < effects.Count; i++)
{
    // Starting at i + 1 visits each pair once and never sets a clip against itself.
    for (int j = i + 1; j < effects.Count; j++)
    {
        double s = BandPicture.Similarity(effects[i].picture, effects[j].picture);
        if (s >= Goals.TwinSimilarity) misses.Add($"{effects[i].name} and {effects[j].name} are near-twins (similarity {s:0.00}, under {Goals.TwinSimilarity:0.00} wanted)");
    }
}
var played = rows.Single(r => r.kind == Kind.Played);
// The floor is −20 + 3 = −17 LUFS. It is taken from the music's target, not from measured themes,
// so the check also works when no music was rendered.
if (played.integrated < Goals.MusicTarget + Goals.FanfareOverMusic)
    misses.Add($"{played.name} is {F(played.integrated)} LUFS integrated, not {Goals.FanfareOverMusic:0} LU over music at {F(Goals.MusicTarget)}");
// The fanfare is heard at half volume, as its played row has it.
double eventsLevel = rows.Where(r => r.kind == Kind.Event && r.name != fanfare.name).Average(r => r.cue);
// Under --effects-only themes rendered for the table are not judged. The events' average is taken
// outside this block because Table prints it either way.
if (!effectsOnly)
{
    foreach (var r in music)
    {
        if (Math.Abs(r.integrated - Goals.MusicTarget) > Goals.MusicTolerance)
            misses.Add($"{r.name} is {F(r.integrated)} LUFS integrated, not within {Goals.MusicTolerance.ToString(CultureInfo.InvariantCulture)} LU of {F(Goals.MusicTarget)}");
        // Positive when the music is the quieter: events at −14 and a theme at −21 give 7, inside
        // 6–8. This sets a cue figure against an integrated one, and it can fail a theme that
        // passes the check above: −19 is within 1.5 of −20 but only 5 under.
        double under = eventsLevel - r.integrated;
        if (under < Goals.MusicUnder.min || under > Goals.MusicUnder.max)
            misses.Add($"{r.name} is {F(under)} dB under the events ({F(eventsLevel)} LUFS on average), not {Goals.MusicUnder.min:0}–{Goals.MusicUnder.max:0}");
    }
}

if (pairs)
{
    // The nearest pairs by each measure, for choosing the near-twin threshold.
    var all = new List<(double s, double env, double tonal, string a, string b)>();
    for (int i = 0; i < effects.Count; i++)
        for (int j = i + 1; j < effects.Count; j++)
            all.Add((BandPicture.Similarity(effects[i].picture, effects[j].picture), BandPicture.EnvelopeSimilarity(effects[i].picture, effects[j].picture),
                BandPicture.SpectralSimilarity(effects[i].picture, effects[j].picture), effects[i].name, effects[j].name));
    // Ranked by the combined picture similarity, whether or not a pair reaches the near-twin
    // threshold.
    foreach (var p in all.OrderByDescending(p => p.s).Take(15))
        Console.WriteLine($"pair {p.a} {p.b}: picture {p.s:0.00} envelope {p.env:0.00} spectrum {p.tonal:0.00}");
}

// Must follow the FindNearest loops, which fill the last column. The same string goes to the
// console and the file, so the two agree.
string table = Table(rows, eventsLevel);
Console.Write(table);
if (write != null)
{
    // The file is written even when goals are missed, and then lists them. Its directory must
    // already exist, unlike the one for --wav, which is created.
    File.WriteAllText(write, Document(table, misses));
    Console.WriteLine($"soundcheck: wrote {write}");
}
if (wavs != null)
{
    Directory.CreateDirectory(wavs);
    // Row names become file names. The played row is skipped, being the fanfare's samples at a
    // lower level. Themes are included only if they were rendered above.
    foreach (var r in rows.Where(r => r.kind != Kind.Played)) Wav.Write(Path.Combine(wavs, r.name + ".wav"), r.samples, r.rate);
    Console.WriteLine($"soundcheck: wrote the clips into {wavs}");
}
foreach (var m in misses) Console.WriteLine($"miss: {m}");
Console.WriteLine(misses.Count == 0 ? $"soundcheck: every {(effectsOnly ? "effect's " : "")}goal met" : $"soundcheck: {misses.Count} goals missed");
return misses.Count == 0 ? 0 : 1;

// Whole numbers for the document's targets, with a typographic minus sign in place of the hyphen.
static string N(double v) => v.ToString("0", CultureInfo.InvariantCulture).Replace('-', '−');

// One decimal for measured levels. Negative infinity, the logarithm of zero, is caught first
// because it would otherwise print as a word.
static string F(double v) => double.IsNegativeInfinity(v) ? "−∞" : v.ToString("0.0", CultureInfo.InvariantCulture).Replace('-', '−');

static string Table(List<Row> rows, double eventsLevel)
{
    var t = new StringBuilder();
    t.AppendLine("| clip | class | s | peak dBFS | cue LUFS | M400 LUFS | int. LUFS | <300 Hz | 300–1.5k | 1.5–5k | >5 kHz | HP300 loss dB | nearest (similarity) |");
    // The header, this alignment row and the line built per clip must keep the same 13 columns in
    // the same order.
    t.AppendLine("|---|---|--:|--:|--:|--:|--:|--:|--:|--:|--:|--:|---|");
    foreach (var r in rows)
    {
        // Turns a share into a whole percentage, 0.253 into "25 %". Each band is rounded alone, so
        // the four need not add up to 100.
        string P(int b) => (r.picture.balance[b] * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
        // Blank for a row that FindNearest never filled, such as the played fanfare.
        string nearest = r.nearest == null ? "" : $"{r.nearest} ({r.similarity.ToString("0.00", CultureInfo.InvariantCulture)})";
        t.AppendLine($"| {r.name} | {r.label} | {r.duration.ToString("0.00", CultureInfo.InvariantCulture)} | {F(r.peak)} | {F(r.cue)} | {F(r.momentary)} | {F(r.integrated)} | {P(0)} | {P(1)} | {P(2)} | {P(3)} | {F(r.loss)} | {nearest} |");
    }
    t.AppendLine();
    t.AppendLine($"Events on average, the fanfare left out: {F(eventsLevel)} LUFS (cue).");
    return t.ToString();
}

// The limits are interpolated from Goals and follow it, but figures written out in the prose, such
// as "half volume" or the 300 Hz filter, must be edited by hand. The text holds no time or machine
// name, so equal measurements give equal text.
static string Document(string table, List<string> misses) => $"""
    # The game's sound, measured

    Every clip rendered with the game's own code, as it plays it, by
    `dotnet run --project tools/Mirvo.SoundCheck -- --write docs/SOUND.md` (this file is its
    output: edit the tool, not the file). CI runs the whole check and fails when this file
    is not what the tool makes. A theme is measured once round its whole form.

    {table}
    {(misses.Count == 0 ? "Every goal is met." : "Goals missed:\n\n" + string.Join("\n", misses.Select(m => "- " + m)))}

    ## The columns

    - **class**: *event* (something happened in play), *interface* (the menus' own sounds:
      {string.Join(", ", Goals.interfaceSounds)}), *played* (a clip at the volume the game
      plays it: the level-won panel plays the fanfare at half volume), *music*.
    - **s**: the clip's length in seconds.
    - **peak dBFS**: the largest sample.
    - **cue LUFS**: the loudest 200 ms, K-weighted as a loudness meter weighs it; what the
      effects are levelled by. Most cues last 0.1–0.3 s: the standard 400 ms window counts
      the silence after them and reads a 100 ms blip 6 dB under how loud it sounds. The ear
      sums a short sound's energy over about 200 ms (loudness falls ~10 dB a decade of
      length under that, and no further over it), so a 200 ms window reads short and long
      cues as loud as they sound alike.
    - **M400 LUFS**: the loudest momentary loudness (400 ms window), the meters' figure.
    - **int. LUFS**: the integrated loudness (gated at −70 LUFS and 10 LU under), the
      music's measure; for the played fanfare what shows whether it is dense enough to
      stand over the music.
    - **<300 Hz … >5 kHz**: the share of the clip's energy in each band.
    - **HP300 loss dB**: how much the loudest 100 ms loses through a 2nd-order (12 dB an
      octave) Butterworth high-pass at 300 Hz, about what a laptop or phone speaker gives
      back: the loudest 100 ms of the clip against the loudest 100 ms through the filter.
    - **nearest (similarity)**: the other clip it sounds most like. For effects the cosine
      of the two clips' pictures (energy in third-octave bands every 10 ms, square-rooted,
      aligned at the onset): near 1 only when both put their energy in the same bands at
      the same moments (the same spectrum, envelope and pitch contour), which is what makes
      two cues heard as one. Two 0.1 s thuds under 120 Hz score 0.97; a bell arpeggio and a
      sweep over the same octaves 0.58 though their envelopes alone score 0.95 and their
      spectra 0.91, which is why neither alone decides. `--pairs` prints all three for the
      nearest pairs. For music the cosine of the long-term spectra: their tonal balance,
      which themes played on the same instruments share; that the themes' tunes differ is
      checked by the tests (their first 30 s correlate below 0.2).

    Loudness counts a mono clip on both channels of a stereo device, as it is played: a
    sine at −18 dBFS reads −18 LUFS. A meter that counts the clip as one channel reads
    3.01 LU lower: the same sine reads −21 LUFS there.

    ## The targets

    - Every effect loses at most {Goals.MaxSmallSpeakerLoss:0} dB through the high-pass, and
      no two effects are at or over {Goals.TwinSimilarity.ToString("0.00", CultureInfo.InvariantCulture)} similarity.
    - Cue loudness within {Goals.Tolerance:0} LU of its class: events {N(Goals.EventTarget)}
      LUFS, interface {N(Goals.InterfaceTarget)}, the fanfare as played {N(Goals.PlayedFanfareTarget)};
      every effect's own peak at most {N(Goals.MaxPeak)} dBFS (the output's limiter looks
      after sounds that pile up).
    - The fanfare as played at least {Goals.FanfareOverMusic:0} LU (integrated) over music at {N(Goals.MusicTarget)} LUFS.
    - Music {N(Goals.MusicTarget)} ±{Goals.MusicTolerance.ToString(CultureInfo.InvariantCulture)} LUFS integrated, and
      {Goals.MusicUnder.min:0}–{Goals.MusicUnder.max:0} dB under the events' average cue loudness.

    """;

/// <summary>
/// Selects the loudness target and the checks a row goes through. The lower-cased member names show
/// up in the table and the miss lines, so renaming one changes the output.
/// </summary>
internal enum Kind
{
    Event,
    Interface,
    Played,
    Music,
}

/// <summary>
/// Both the checks and the document's wording read these values, so a change here moves the two
/// together and the written file has to be made anew.
/// </summary>
internal static class Goals
{
    public const double EventTarget = -14, InterfaceTarget = -18, Tolerance = 2;
    public const double MusicTarget = -20, MusicTolerance = 1.5;
    /// <summary>
    /// Works together with MusicTolerance: with events averaging −14, this range allows −22 to −20
    /// and the tolerance −21.5 to −18.5, so a theme must land between −21.5 and −20.
    /// </summary>
    public static readonly (double min, double max) MusicUnder = (6, 8);
    public const double MaxSmallSpeakerLoss = 6, MaxPeak = -1;
    /// <summary>
    /// A float so that scaled samples stay float. The fanfare's label and the document say "half"
    /// in words and must change with it.
    /// </summary>
    public const float FanfareVolume = 0.5f;
    /// <summary>
    /// Two different measures of the same row: the first bounds its integrated loudness from below,
    /// the second is the centre for its cue.
    /// </summary>
    public const double FanfareOverMusic = 3, PlayedFanfareTarget = -16;
    public const double TwinSimilarity = 0.70;
    /// <summary>
    /// Entries must equal the names in SoundBank.effects; nameof keeps them in step when a member
    /// is renamed.
    /// </summary>
    public static readonly string[] interfaceSounds = { nameof(SoundBank.buttonClick) };

    /// <summary>
    /// Events are the default arm, so a kind added without an arm of its own would be held to the
    /// event target.
    /// </summary>
    public static double Target(Kind kind) => kind switch
    {
        Kind.Interface => InterfaceTarget,
        Kind.Played => PlayedFanfareTarget,
        Kind.Music => MusicTarget,
        _ => EventTarget,
    };

    public static string KindName(Kind kind) => kind.ToString().ToLowerInvariant();
}

/// <summary>
/// One line of the table. The measurements are fixed at construction; nearest, similarity and label
/// are set later by the main program's steps.
/// </summary>
internal sealed class Row
{
    public readonly string name;
    public readonly Kind kind;
    public readonly float[] samples;
    public readonly int rate;
    public readonly double duration, peak, cue, momentary, integrated, loss;
    public readonly BandPicture picture;
    public string? nearest;
    public double similarity;
    public string label;

    public Row(string name, Kind kind, float[] samples, int rate)
    {
        this.name = name;
        this.kind = kind;
        this.samples = samples;
        this.rate = rate;
        // The cast avoids integer division: 4410 samples at 44100 Hz give 0.1 s, not 0.
        duration = samples.Length / (double)rate;
        peak = Loudness.SamplePeakDb(samples);
        cue = Loudness.LoudestWindow(samples, rate, 0.2);
        momentary = Loudness.MaxMomentary(samples, rate);
        integrated = Loudness.Integrated(samples, rate);
        loss = Loudness.SmallSpeakerLoss(samples, rate);
        picture = new BandPicture(samples, rate);
        label = Goals.KindName(kind);
    }

    /// <summary>
    /// Keeps the best score over the list, so it must run once all the rows to compare exist. Alone
    /// in its list, a row keeps nearest null.
    /// </summary>
    public void FindNearest(List<Row> others, Func<BandPicture, BandPicture, double> measure)
    {
        foreach (var o in others)
        {
            if (ReferenceEquals(o, this)) continue;
            double s = measure(picture, o.picture);
            // The null test lets the first candidate in even at a score of 0, which similarity
            // starts from. On a tie the earlier row stays: scores of 0.4, 0.6, 0.6 pick the
            // second.
            if (nearest != null && s <= similarity) continue;
            nearest = o.name;
            similarity = s;
        }
    }
}

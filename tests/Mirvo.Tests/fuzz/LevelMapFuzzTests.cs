using System.Text.RegularExpressions;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Fuzz;

/// <summary>
/// Damages the shipped level maps in seeded ways a hand edit or a bad merge could,
/// and opens each one as the game does: opening never throws, and a map that cannot
/// be played is one error naming its file.
/// </summary>
public class LevelMapFuzzTests : IDisposable
{
    private static readonly int Seed = FuzzBudget.Seed(7151);
    private static readonly int MutationsPerMap = 16 * FuzzBudget.Scale;

    private static readonly string[] wildNumbers = ["2147483647", "2147483648", "-2147483648", "4294967295", "-1", "0", "99999999999999999999", "1e40", "-0", "NaN"];
    private static readonly char[] wildChars = ['0', '9', '-', ',', 'x', ' ', '"', '<', '&', '.', '\n'];
    private static readonly Regex attribute = new("\\s[\\w:]+=\"[^\"]*\"", RegexOptions.Compiled);
    private static readonly Regex attributeValue = new("=\"([^\"]*)\"", RegexOptions.Compiled);
    private static readonly Regex number = new("-?\\d+(\\.\\d+)?", RegexOptions.Compiled);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirvo-fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();
    private readonly LevelLoader loader = new(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(null));

    public LevelMapFuzzTests()
    {
        // The same layout as the content folder, so the maps' "../tilesets/mirvo.tsx" still resolves.
        string content = ResourceStore.FindContentRoot()!;
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        Directory.CreateDirectory(Path.Combine(folder, "tilesets"));
        foreach (var f in Directory.GetFiles(Path.Combine(content, "tilesets"))) File.Copy(f, Path.Combine(folder, "tilesets", Path.GetFileName(f)));
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder harms nothing.
        }
    }

    [Fact]
    public void Damaged_level_maps_never_throw_and_fail_with_one_error_naming_the_file()
    {
        var random = new Random(Seed);
        var maps = Directory.GetFiles(Path.Combine(ResourceStore.FindContentRoot()!, "levels"), "*.tmx").Order().ToList();
        Assert.NotEmpty(maps);
        int tried = 0;
        foreach (var map in maps)
        {
            string clean = File.ReadAllText(map);
            for (int i = 0; i < MutationsPerMap; i++) Check(Mutate(random, clean), $"{Path.GetFileName(map)}, seed {Seed}, input {tried++}");
        }
    }

    private void Check(string xml, string label)
    {
        string path = Path.Combine(folder, "levels", "fuzzed.tmx");
        File.WriteAllText(path, xml);
        log.Clear();

        Action<World, Scene>? opened;
        try
        {
            opened = loader.Open(path);
        }
        catch (Exception e)
        {
            Assert.Fail($"{label}: {e.GetType().Name}: {e.Message}\n--- input ---\n{xml}");
            return;
        }

        var errors = log.Lines(LogLevel.Error).ToList();
        if (opened != null) Assert.True(errors.Count == 0, $"{label}: opened, yet logged {string.Join(" | ", errors)}");
        else Assert.True(errors.Count == 1 && errors[0].Contains(path, StringComparison.Ordinal), $"{label}: {errors.Count} errors: {string.Join(" | ", errors)}");
    }

    /// <summary>One or two edits of the kinds a hand edit, a bad merge or a cut-off copy make.</summary>
    private static string Mutate(Random random, string xml)
    {
        int count = random.Next(1, 3);
        for (int n = 0; n < count; n++)
        {
            var lines = xml.Split('\n').ToList();
            switch (random.Next(7))
            {
                case 0:
                    xml = xml[..random.Next(xml.Length + 1)];
                    break;
                case 1:
                    lines.RemoveAt(random.Next(lines.Count));
                    xml = string.Join('\n', lines);
                    break;
                case 2:
                    int dup = random.Next(lines.Count);
                    lines.Insert(dup, lines[dup]);
                    xml = string.Join('\n', lines);
                    break;
                case 3:
                    xml = FlipInside(random, xml, attributeValue.Matches(xml).Select(m => m.Groups[1]).Where(g => g.Length > 0).ToList());
                    break;
                case 4:
                    int start = xml.IndexOf("<data", StringComparison.Ordinal);
                    int end = xml.IndexOf("</data>", StringComparison.Ordinal);
                    if (start >= 0 && end > start) xml = Flip(random, xml, random.Next(xml.IndexOf('>', start) + 1, end));
                    break;
                case 5:
                    var numbers = number.Matches(xml);
                    if (numbers.Count > 0)
                    {
                        var m = numbers[random.Next(numbers.Count)];
                        xml = xml[..m.Index] + wildNumbers[random.Next(wildNumbers.Length)] + xml[(m.Index + m.Length)..];
                    }
                    break;
                default:
                    var attributes = attribute.Matches(xml);
                    if (attributes.Count > 0)
                    {
                        var a = attributes[random.Next(attributes.Count)];
                        xml = xml.Remove(a.Index, a.Length);
                    }
                    break;
            }
        }
        return xml;
    }

    private static string FlipInside(Random random, string xml, List<Group> values)
    {
        if (values.Count == 0) return xml;
        var g = values[random.Next(values.Count)];
        return Flip(random, xml, g.Index + random.Next(g.Length));
    }

    private static string Flip(Random random, string xml, int at) =>
        at >= xml.Length ? xml : xml[..at] + wildChars[random.Next(wildChars.Length)] + xml[(at + 1)..];
}

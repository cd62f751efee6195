using System.Text.RegularExpressions;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Tests.Flow;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Fuzz;

/// <summary>
/// Damages the shipped level maps, and the tileset they share, in seeded ways a hand
/// edit or a bad merge could, and opens each map as the game does: opening never
/// throws, and a map that cannot be played is one error naming its file. A map that
/// opens is played for a few turns in a headless game, which must log no error.
/// </summary>
public class LevelMapFuzzTests : IDisposable
{
    private static readonly int Seed = FuzzBudget.Seed(7151);
    private static readonly int MutationsPerMap = 16 * FuzzBudget.Scale;

    /// <summary>Steps tried on a map that opens, after it has settled: every direction once.</summary>
    private static readonly Key[] steps = [Key.Right, Key.Up, Key.Left, Key.Down];

    private static readonly string[] wildNumbers = ["2147483647", "2147483648", "-2147483648", "4294967295", "-1", "0", "99999999999999999999", "1e40", "-0", "NaN"];
    private static readonly char[] wildChars = ['0', '9', '-', ',', 'x', ' ', '"', '<', '&', '.', '\n'];
    private static readonly Regex attribute = new("\\s[\\w:]+=\"[^\"]*\"", RegexOptions.Compiled);
    private static readonly Regex attributeValue = new("=\"([^\"]*)\"", RegexOptions.Compiled);
    private static readonly Regex number = new("-?\\d+(\\.\\d+)?", RegexOptions.Compiled);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirvo-fuzz-" + Guid.NewGuid().ToString("N"));
    private string tilesetPath => Path.Combine(folder, "tilesets", "mirvo.tsx");
    private readonly MemoryLogSink log = new();
    private readonly LevelLoader loader = new(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(null));

    public LevelMapFuzzTests()
    {
        // The same layout as the content folder, so the maps' "../tilesets/mirvo.tsx" still resolves.
        string content = ResourceStore.FindContentRoot()!;
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        Directory.CreateDirectory(Path.Combine(folder, "tilesets"));
        foreach (var f in Directory.GetFiles(Path.Combine(content, "tilesets"))) File.Copy(f, Path.Combine(folder, "tilesets", Path.GetFileName(f)));
        Log.AddThreadSink(log);
    }

    public void Dispose()
    {
        Log.RemoveThreadSink(log);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder harms nothing.
        }
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void Damaged_level_maps_and_tilesets_never_throw_fail_with_one_error_naming_the_file_or_play_cleanly()
    {
        var random = new Random(Seed);
        var maps = Directory.GetFiles(Path.Combine(ResourceStore.FindContentRoot()!, "levels"), "*.tmx").Order().ToList();
        Assert.NotEmpty(maps);
        string cleanTileset = File.ReadAllText(tilesetPath);
        int tried = 0;
        foreach (var map in maps)
        {
            string clean = File.ReadAllText(map);
            for (int i = 0; i < MutationsPerMap; i++)
            {
                // Mostly the map; one input in four damages the tileset the map refers to, half of those the map as well.
                int target = random.Next(8);
                string tileset = target >= 6 ? Mutate(random, cleanTileset) : cleanTileset;
                string xml = target == 7 ? clean : Mutate(random, clean);
                Check(xml, tileset, $"{Path.GetFileName(map)}, seed {Seed}, input {tried++}");
            }
        }
    }

    private void Check(string xml, string tileset, string label)
    {
        string path = Path.Combine(folder, "levels", "fuzzed.tmx");
        File.WriteAllText(path, xml);
        File.WriteAllText(tilesetPath, tileset);
        log.Clear();
        string input = $"\n--- map ---\n{xml}\n--- tileset ---\n{tileset}";

        Action<World, Scene>? opened;
        try
        {
            opened = loader.Open(path);
        }
        catch (Exception e)
        {
            Assert.Fail($"{label}: {e.GetType().Name}: {e.Message}{input}");
            return;
        }

        var errors = log.Lines(LogLevel.Error).ToList();
        if (opened == null)
        {
            Assert.True(errors.Count == 1 && errors[0].Contains(path, StringComparison.Ordinal), $"{label}: {errors.Count} errors: {string.Join(" | ", errors)}");
            return;
        }
        Assert.True(errors.Count == 0, $"{label}: opened, yet logged {string.Join(" | ", errors)}");
        Play(path, label, input);
    }

    /// <summary>Loads the map into a headless game as the game does and takes a step each way; the world logs whatever a component throws.</summary>
    private static void Play(string path, string label, string input)
    {
        using var game = new TestGame();
        TiledScenes.Add(game, path);
        try
        {
            var host = game.Start(TiledScenes.Level);
            host.Frames(5);
            foreach (var key in steps)
            {
                host.TapKey(key);
                host.Frames(3);
            }
            var errors = game.host.log.Lines(LogLevel.Error).ToList();
            Assert.True(errors.Count == 0, $"{label}: the level opened but playing it logged {string.Join(" | ", errors)}{input}");
            Assert.Equal(TiledScenes.Level, game.world.scenes.activeScene.name);
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            Assert.Fail($"{label}: playing the level threw {e.GetType().Name}: {e.Message}{input}");
        }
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

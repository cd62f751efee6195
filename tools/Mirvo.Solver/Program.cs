using System.Diagnostics;
using System.Text.Json;
using Mirvo.Game.Rules;
using Mirvo.Solver;

// Proves levels can be won: one map, or with --all every level of the scene list.
int budget = LevelSearch.DefaultBudget;
var files = new List<string>();
bool all = false;
// The maps' fewestMoves must match what the solver finds; --write-fewest sets them instead.
bool writeFewest = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--all": all = true; break;
        case "--write-fewest": writeFewest = true; break;
        case "--budget" when i + 1 < args.Length && int.TryParse(args[i + 1], out var b) && b > 0: budget = b; i++; break;
        case "-h" or "--help":
            Console.WriteLine("usage: Mirvo.Solver <level.tmx>... | --all [--budget STATES] [--write-fewest]");
            Console.WriteLine("  prints whether each level can be won, the fewest moves and one shortest solution");
            Console.WriteLine($"  fails when a map's {FewestMovesProperty.Name} property disagrees with the fewest moves (with --all, also when it has none);");
            Console.WriteLine($"  --write-fewest writes the fewest moves into each map's {FewestMovesProperty.Name} instead");
            Console.WriteLine($"  moves: U D L R steps; tDIRn throws (DIR in U D L R UL UR DL DR, n = 1 to the level's throw, at most {Move.MaxThrowDistance})");
            return 0;
        default: files.Add(args[i]); break;
    }
}

var levelsDir = FindLevels();
if (all)
{
    if (levelsDir == null)
    {
        Console.Error.WriteLine("solver: cannot find content/levels (run from the repository)");
        return 2;
    }
    var listPath = Path.Combine(levelsDir, "..", "data", "NOWRITE_curr_scenes_list.json");
    try
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(listPath));
        foreach (var name in doc.RootElement.GetProperty("sceneNames").EnumerateArray())
        {
            var s = name.GetString();
            if (!string.IsNullOrEmpty(s) && s != "Menu") files.Add(Path.Combine(levelsDir, s + ".tmx"));
        }
    }
    catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
    {
        Console.Error.WriteLine($"solver: cannot read the scene list {listPath}: {e.Message}");
        return 2;
    }
}
if (files.Count == 0)
{
    Console.Error.WriteLine("usage: Mirvo.Solver <level.tmx>... | --all [--budget STATES] [--write-fewest]");
    return 2;
}

var total = Stopwatch.StartNew();
int failed = 0;
// Every map is opened by the game itself, headless, so the rules get what it would play.
using var scenes = new LevelScenes();
foreach (var file in files)
{
    var watch = Stopwatch.StartNew();
    string name = Path.GetFileNameWithoutExtension(file);
    string line;
    bool ok;
    try
    {
        var level = scenes.Load(file);
        var result = new LevelSearch(level, budget).Solve();
        ok = result.verdict == Verdict.Winnable;
        line = $"{result.Describe()} ({result.statesSeen} states)";
        if (ok)
        {
            int found = result.solution.Count;
            int? recorded = FewestMovesProperty.Read(file);
            if (writeFewest)
            {
                if (recorded != found)
                {
                    FewestMovesProperty.Write(file, found);
                    line += $"; wrote {FewestMovesProperty.Name} {found}";
                }
            }
            else if (FewestMovesProperty.Problem(recorded, found, required: all) is { } stale)
            {
                ok = false;
                line = $"FAILED: {stale}; {line}";
            }
        }
    }
    catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
    {
        ok = false;
        line = $"FAILED: cannot read the level: {e.Message}";
    }
    catch (Exception e)
    {
        ok = false;
        line = $"FAILED: {e.GetType().Name}: {e.Message}";
    }
    if (!ok && !line.StartsWith("FAILED", StringComparison.Ordinal)) line = "FAILED: " + line;
    if (!ok) failed++;
    Console.WriteLine(files.Count == 1 && !all ? $"{name}: {line} [{watch.Elapsed.TotalMilliseconds:0} ms]" : $"{name,-8} {line} [{watch.Elapsed.TotalMilliseconds:0} ms]");
}
if (files.Count > 1 || all) Console.WriteLine($"solver: {files.Count - failed} of {files.Count} levels proved winnable, {failed} failed, in {total.Elapsed.TotalSeconds:0.00} s");
return failed == 0 ? 0 : 1;

static string? FindLevels()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content", "levels");
        if (Directory.Exists(candidate)) return candidate;
    }
    return null;
}

using System.Diagnostics;
using System.Text.Json;
using Mirvo.Engine.Tiled;
using Mirvo.Game.Rules;
using Mirvo.Solver;

// Proves levels can be won and measures how deep they are: one map, or with --all every level of the scene list.
int budget = LevelSearch.DefaultBudget;
var files = new List<string>();
bool all = false;
// The maps' fewestMoves must match what the solver finds; --write-fewest sets them instead.
bool writeFewest = false, writeTable = false, checkDepth = false;
string? writePlot = null;
const string Usage = "usage: Mirvo.Solver <level.tmx>... | --all [--budget STATES] [--write-fewest] [--write-table] [--write-plot [FILE]] [--check-depth]";
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--all": all = true; break;
        case "--write-fewest": writeFewest = true; break;
        case "--write-table": writeTable = true; break;
        case "--write-plot":
            writePlot = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : LevelPlot.DefaultPath;
            break;
        case "--check-depth": checkDepth = true; break;
        case "--budget" when i + 1 < args.Length && int.TryParse(args[i + 1], out var b) && b > 0: budget = b; i++; break;
        case "-h" or "--help":
            Console.WriteLine(Usage);
            Console.WriteLine("  prints whether each level can be won, the fewest moves and one shortest solution, and how deep it is:");
            Console.WriteLine("  the states of its whole reachable space, its shortest solutions and the deaths of the one printed");
            Console.WriteLine($"  fails when a map's {FewestMovesProperty.Name} property disagrees with the fewest moves (with --all, also when it has none),");
            Console.WriteLine("  and when the level is won as short with one of the ideas of its \"requires\" property taken away;");
            Console.WriteLine($"  --write-fewest writes the fewest moves into each map's {FewestMovesProperty.Name} instead");
            Console.WriteLine("  --all also checks the level table in content/README.md and the plot docs/levels.svg;");
            Console.WriteLine($"  --write-table and --write-plot (default {LevelPlot.DefaultPath}) write them instead");
            Console.WriteLine($"  --check-depth also fails a level after {DepthRule.After} under {DepthRule.MinMoves} moves unless its map says breather = true,");
            Console.WriteLine("  and, with --all, a last branch whose median of reachable states is not the largest of all branches");
            Console.WriteLine($"  moves: U D L R steps; tDIRn throws (DIR in U D L R UL UR DL DR, n = 1 to the level's throw, at most {Move.MaxThrowDistance})");
            return 0;
        default: files.Add(args[i]); break;
    }
}
if ((writeTable || writePlot != null) && !all)
{
    Console.Error.WriteLine("solver: --write-table and --write-plot need --all: the table and the plot show every level");
    return 2;
}

var levelsDir = FindLevels();
// The build's order of levels, for the depth rule (which levels come after the first ones).
var order = new List<string>();
string? listProblem = null;
if (levelsDir != null) order = ReadSceneList(levelsDir, out listProblem);
if (all)
{
    if (levelsDir == null)
    {
        Console.Error.WriteLine("solver: cannot find content/levels (run from the repository)");
        return 2;
    }
    if (listProblem != null)
    {
        Console.Error.WriteLine("solver: " + listProblem);
        return 2;
    }
    files.AddRange(order.Select(s => Path.Combine(levelsDir, s + ".tmx")));
}
if (files.Count == 0)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

var total = Stopwatch.StartNew();
var levels = new List<Level>();
// Every map is opened by the game itself, headless, so the rules get what it would play.
using (var scenes = new LevelScenes())
{
    foreach (var file in files)
    {
        var level = new Level(file);
        try
        {
            level.design = LevelDesign.Read(file);
            level.layout = scenes.Load(file);
        }
        catch (Exception e) when (e is FormatException or TiledFormatException or IOException or UnauthorizedAccessException)
        {
            level.error = $"cannot read the level: {e.Message}";
        }
        levels.Add(level);
    }
}

// The searches touch no world: the levels are measured side by side, a few at a time to keep the memory in bounds.
var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 6) };
Parallel.ForEach(levels.Where(l => l.layout != null), options, l => l.measure = new LevelMeasure(l.layout!, l.design, budget));

int failed = 0;
foreach (var level in levels)
{
    var problems = new List<string>();
    string line;
    if (level.error != null)
    {
        problems.Add(level.error);
        line = "";
    }
    else
    {
        var depth = level.measure!.depth;
        var result = depth.solve;
        line = result.Describe();
        if (result.verdict == Verdict.Winnable)
        {
            int found = result.solution.Count;
            line += $"; {depth.DescribeStates()} states, {depth.DescribeSolutions()} shortest, {depth.deaths} deaths";
            if (level.design.requires.Count > 0) line += $"; needs {level.design.DescribeRequires()}";
            try
            {
                int? recorded = FewestMovesProperty.Read(level.file);
                if (writeFewest)
                {
                    if (recorded != found)
                    {
                        FewestMovesProperty.Write(level.file, found);
                        line += $"; wrote {FewestMovesProperty.Name} {found}";
                    }
                }
                else if (FewestMovesProperty.Problem(recorded, found, required: all) is { } stale)
                {
                    problems.Add(stale);
                }
            }
            catch (Exception e) when (e is FormatException or TiledFormatException or IOException or UnauthorizedAccessException)
            {
                problems.Add($"cannot read or write its {FewestMovesProperty.Name}: {e.Message}");
            }
            problems.AddRange(level.measure.problems);
            if (checkDepth && DepthRule.Problem(level.name, found, level.design.breather, order) is { } shallow) problems.Add(shallow);
        }
        else
        {
            // Undecided: the whole space passed the budget before a win turned up.
            problems.Add(result.verdict == Verdict.Unwinnable ? "it cannot be won" : $"no win within the budget of {budget} states (--budget)");
            line = $"{depth.DescribeStates()} states";
        }
    }
    if (problems.Count > 0)
    {
        failed++;
        line = $"FAILED: {string.Join("; ", problems)}" + (line.Length > 0 ? "; " + line : "");
    }
    string ms = level.measure == null ? "" : $" [{level.measure.took.TotalMilliseconds:0} ms]";
    Console.WriteLine(files.Count == 1 && !all ? $"{level.name}: {line}{ms}" : $"{level.name,-8} {line}{ms}");
}

int staleFiles = 0;
if (all)
{
    // What the maps give, in the build's order: the table in the content README and the curve.
    string root = Path.GetFullPath(Path.Combine(levelsDir!, "..", ".."));
    var rows = levels.Select(l => new LevelRow(l.name, l.measure?.depth, l.design)).ToList();
    string readme = Path.Combine(root, "content", "README.md");
    string table = LevelTable.Render(rows);
    string plotPath = Path.Combine(root, LevelPlot.DefaultPath);
    string svg = LevelPlot.Render(rows);
    var notes = new List<string>();
    try
    {
        if (writeTable)
        {
            LevelTable.Write(readme, table);
            notes.Add($"wrote the level table into {readme}");
        }
        if (writePlot != null)
        {
            string path = Path.GetFullPath(writePlot);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, svg);
            notes.Add($"drew {path}");
        }
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
    {
        notes.Add($"FAILED: {e.Message}");
        staleFiles++;
    }
    foreach (var problem in new[] { writeTable ? null : LevelTable.Problem(readme, table), writePlot != null ? null : LevelPlot.Problem(plotPath, svg) })
    {
        if (problem == null) continue;
        notes.Add("FAILED: " + problem);
        staleFiles++;
    }
    if (checkDepth && DepthRule.BranchProblem(rows) is { } flat)
    {
        notes.Add("FAILED: " + flat);
        staleFiles++;
    }
    foreach (var note in notes) Console.WriteLine("solver: " + note);
}
if (files.Count > 1 || all) Console.WriteLine($"solver: {files.Count - failed} of {files.Count} levels passed, {failed} failed, in {total.Elapsed.TotalSeconds:0.00} s");
return failed == 0 && staleFiles == 0 ? 0 : 1;

static string? FindLevels()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content", "levels");
        if (Directory.Exists(candidate)) return candidate;
    }
    return null;
}

static List<string> ReadSceneList(string levelsDir, out string? problem)
{
    var listPath = Path.Combine(levelsDir, "..", "data", "NOWRITE_curr_scenes_list.json");
    var names = new List<string>();
    problem = null;
    try
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(listPath));
        foreach (var name in doc.RootElement.GetProperty("sceneNames").EnumerateArray())
        {
            var s = name.GetString();
            if (!string.IsNullOrEmpty(s) && s != "Menu") names.Add(s);
        }
    }
    catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
    {
        problem = $"cannot read the scene list {listPath}: {e.Message}";
    }
    return names;
}

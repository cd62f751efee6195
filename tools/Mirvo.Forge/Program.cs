using Mirvo.Game.Rules;
using System.Globalization;
using Mirvo.Forge;
using Mirvo.Solver;

// Forges levels: measures a sketch, climbs from it toward a deep level, writes the map.
string? sketchPath = null, outTmx = null, outSketch = null;
int seed = 1, rounds = 0, minMoves = 30, maxMoves = 60, cap = 2_000_000;
bool verify = false, reachable = false;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
    int Num() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw new ArgumentException($"{a} needs a number");
    try
    {
        switch (a)
        {
            case "--seed": seed = Num(); break;
            case "--rounds": rounds = Num(); break;
            case "--moves":
                var range = Next().Split('-');
                if (range.Length != 2 || !int.TryParse(range[0], CultureInfo.InvariantCulture, out minMoves) || !int.TryParse(range[1], CultureInfo.InvariantCulture, out maxMoves)) throw new ArgumentException("--moves takes MIN-MAX, e.g. 30-60");
                break;
            case "--cap": cap = Num(); break;
            case "--out": outTmx = Next(); break;
            case "--sketch-out": outSketch = Next(); break;
            case "--verify": verify = true; break;
            case "--reachable": reachable = true; break;
            case "-h" or "--help":
                Usage();
                return 0;
            default:
                if (a.StartsWith('-') || sketchPath != null) throw new ArgumentException($"unknown argument {a}");
                sketchPath = a;
                break;
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine("forge: " + e.Message);
        return 2;
    }
}
if (sketchPath == null)
{
    Usage();
    return 2;
}

ForgeMap sketch;
try
{
    sketch = ForgeMap.Parse(File.ReadAllText(sketchPath));
    if (sketch.name == "forged") sketch.name = Path.GetFileNameWithoutExtension(sketchPath);
}
catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"forge: {sketchPath}: {e.Message}");
    return 2;
}

var target = new ForgeTarget(minMoves, maxMoves, cap);
var forge = new Forge(sketch, target, seed);
Console.WriteLine($"sketch: {forge.bestAppraisal.Describe()}");
if (rounds > 0)
{
    forge.Climb(rounds, (round, map, a) =>
    {
        Console.WriteLine($"round {round}: {a.Describe()}");
        // Kept as it goes, so a climb stopped early still leaves its best.
        if (outSketch != null) File.WriteAllText(outSketch, map.Format() + $"// {a.Describe()}\n// {string.Join(' ', a.whole.solution)}\n");
    });
    Console.WriteLine();
    Console.Write(forge.best.Format());
    Console.WriteLine();
    Console.WriteLine($"best: {forge.bestAppraisal.Describe()}");
}
var result = forge.bestAppraisal.whole;
if (result.winnable) Console.WriteLine($"solution ({result.fewest}): {string.Join(' ', result.solution)}");
if (reachable)
{
    var all = Measure.Of(forge.best.Layout(), cap);
    Console.WriteLine($"reachable: {all.reachable}{(all.capped ? "+ (capped)" : "")} states");
}
if (outSketch != null) File.WriteAllText(outSketch, forge.best.Format());
if (outTmx != null)
{
    if (!result.winnable)
    {
        Console.Error.WriteLine("forge: no map written: the level cannot be won");
        return 1;
    }
    // The map names only the ideas it truly needs: the solver's check fails the others.
    var best = forge.best.Clone();
    foreach (var idle in forge.bestAppraisal.idle)
    {
        best.requires.Remove(idle);
        Console.WriteLine($"{Ideas.NameOf(idle)} left out of requires: the level is won as short without it");
    }
    string tmp = outTmx + ".tmp";
    File.WriteAllText(tmp, TmxWriter.Write(best, result.fewest));
    File.Move(tmp, outTmx, true);
    Console.WriteLine($"wrote {outTmx}");
    if (verify)
    {
        // Opened by the game itself, as the solver opens it: the map must play as measured.
        using var scenes = new LevelScenes();
        var played = Measure.Of(scenes.Load(outTmx), cap, whole: false);
        bool same = played.fewest == result.fewest && played.statesToFirstWin == result.statesToFirstWin && played.shortestWays == result.shortestWays;
        Console.WriteLine(same ? "verified: the game plays the map as measured" : $"MISMATCH: the game's level has fewest {played.fewest}, {played.reachable} states");
        if (!same) return 1;
    }
}
return 0;

static void Usage()
{
    Console.WriteLine("usage: Mirvo.Forge SKETCH [--rounds N] [--seed S] [--moves MIN-MAX] [--cap STATES] [--reachable] [--out MAP.tmx [--verify]] [--sketch-out FILE]");
    Console.WriteLine("  measures the sketch (fewest moves, states the solver sees, shortest wins, each declared idea taken away;");
    Console.WriteLine("  --reachable also counts every reachable state),");
    Console.WriteLine("  climbs N mutations toward a deeper level, prints the best sketch and its solution, and writes it as a map");
}

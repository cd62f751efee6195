using BenchmarkDotNet.Attributes;
using Mirvo.Engine;
using Mirvo.Game.Rules;
using Mirvo.Solver;

namespace Mirvo.Bench;

/// <summary>
/// One turn of the rules core on busy shipped levels (2-10: two enemies, a switch and its
/// wall, lava; 5-10: an enemy, two switches, four portals, lava): the turns of a seeded
/// random game, taken and refused alike, applied one after the other from the state
/// each started in.
/// </summary>
[MemoryDiagnoser]
public class RulesBenchmarks
{
    private const int Turns = 4096;

    private TurnRules? rules;
    private readonly TurnEvents events = new();
    private readonly TurnState[] before = new TurnState[Turns];
    private readonly Move[] moves = new Move[Turns];

    [Params("2-10", "5-10")]
    public string name = "";

    [GlobalSetup]
    public void Setup()
    {
        string content = ResourceStore.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        LevelLayout level;
        using (var scenes = new LevelScenes()) level = scenes.Load(Path.Combine(content, "levels", name + ".tmx"));
        rules = new TurnRules(level);
        var random = new Random(5);
        var state = TurnState.Start(level);
        for (int i = 0; i < Turns; i++)
        {
            // Steps half the time, as a player mostly walks.
            var move = random.Next(2) == 0 ? level.moves[random.Next(4)] : level.moves[random.Next(level.moves.Length)];
            before[i] = state;
            moves[i] = move;
            var next = state;
            if (rules.Apply(ref next, move, events)) state = next.outcome == Outcome.Playing ? next : TurnState.Start(level);
        }
    }

    [Benchmark(OperationsPerInvoke = Turns)]
    public int ApplyTurn()
    {
        var r = rules!;
        int taken = 0;
        for (int i = 0; i < Turns; i++)
        {
            var s = before[i];
            if (r.Apply(ref s, moves[i], events)) taken++;
        }
        return taken;
    }
}

using System.Text;
using Mirvo.Solver;

namespace Mirvo.Tests.Solver;

/// <summary>Plays moves through the rule model and the real game side by side and fails on the first turn they disagree.</summary>
public static class ModelCheck
{
    /// <summary>Replays <paramref name="moves"/>; the model's final state.</summary>
    public static RuleState Replay(string mapPath, IEnumerable<SolverMove> moves)
    {
        using var game = new GameReplay(mapPath);
        var model = new RuleModel(game.level);
        var state = RuleState.Start(game.level);
        var played = new List<SolverMove>();
        Compare(game, state, played);
        foreach (var move in moves)
        {
            if (state.outcome != Outcome.Playing) break;
            if (!model.Apply(state, move)) throw new ArgumentException($"{game.level.name}: the model refuses {move} after [{string.Join(' ', played)}]");
            played.Add(move);
            game.Play(move);
            Compare(game, state, played);
        }
        return state;
    }

    /// <summary>
    /// Plays <paramref name="length"/> moves chosen at random among those the model
    /// takes as a turn (seeded, so a failure repeats), until the level is over.
    /// The moves are tried in <see cref="SolverMove.all"/> order, steps first.
    /// </summary>
    public static void RandomPlay(string mapPath, int seed, int length)
    {
        using var game = new GameReplay(mapPath);
        var model = new RuleModel(game.level);
        var state = RuleState.Start(game.level);
        var random = new Random(seed);
        var played = new List<SolverMove>();
        var legal = new List<SolverMove>();
        for (int i = 0; i < length && state.outcome == Outcome.Playing; i++)
        {
            legal.Clear();
            foreach (var move in SolverMove.all)
            {
                if (model.Apply(state.Clone(game.level), move)) legal.Add(move);
            }
            if (legal.Count == 0) break;
            // Steps half the time: there are six times as many throws, but steps drive the turns.
            int steps = legal.FindLastIndex(m => !m.isThrow) + 1;
            bool step = steps > 0 && (steps == legal.Count || random.Next(2) == 0);
            var pick = step ? legal[random.Next(steps)] : legal[steps + random.Next(legal.Count - steps)];
            model.Apply(state, pick);
            played.Add(pick);
            game.Play(pick);
            Compare(game, state, played);
        }
    }

    private static void Compare(GameReplay game, RuleState model, List<SolverMove> played)
    {
        var actual = game.Read();
        bool same = model.outcome == actual.outcome && model.outcome switch
        {
            Outcome.Lost => true,
            Outcome.Won => model.player == actual.player,
            _ => model.Describe(game.level) == actual.Describe(game.level),
        };
        if (same) return;
        var report = new StringBuilder();
        report.AppendLine($"The rule model and the game disagree on {game.level.name} after {played.Count} moves.");
        report.AppendLine($"  moves: {string.Join(' ', played)}");
        report.AppendLine($"  model: {model.Describe(game.level)}");
        report.AppendLine($"  game:  {actual.Describe(game.level)}");
        throw new Xunit.Sdk.XunitException(report.ToString());
    }
}

using System.Text;
using Mirvo.Game.Rules;
using Mirvo.Solver;

namespace Mirvo.Tests.Solver;

/// <summary>Plays moves through the rules and the real game side by side and fails on the first turn they disagree.</summary>
public static class ModelCheck
{
    /// <summary>Where a replay ended, with the level to read it by.</summary>
    public readonly record struct End(TurnState state, LevelLayout level)
    {
        public Outcome outcome => state.outcome;

        public Mirvo.Engine.Cell spawnPoint => state.spawnPoint;

        public bool WallRaised(int wall) => state.WallRaised(level, wall);

        public bool SwitchActive(int sw) => state.SwitchActive(level, sw);
    }

    /// <summary>Replays <paramref name="moves"/> on a fresh game of the map; the rules' final state.</summary>
    public static End Replay(string mapPath, IEnumerable<Move> moves)
    {
        using var game = new GameReplay(mapPath);
        return new End(Replay(game, moves), game.level);
    }

    /// <summary>Replays <paramref name="moves"/> on a game whose level has just started.</summary>
    public static TurnState Replay(GameReplay game, IEnumerable<Move> moves)
    {
        var rules = new TurnRules(game.level);
        var events = new TurnEvents();
        var state = TurnState.Start(game.level);
        var played = new List<Move>();
        Compare(game, state, played, events: null);
        foreach (var move in moves)
        {
            if (state.outcome != Outcome.Playing) break;
            if (!rules.Apply(ref state, move, events)) throw new ArgumentException($"{game.level.name}: the rules refuse {move} after [{string.Join(' ', played)}]");
            played.Add(move);
            game.Play(move);
            if (!Compare(game, state, played, events)) break;
        }
        return state;
    }

    /// <summary>
    /// Plays <paramref name="length"/> moves chosen at random among those the rules
    /// take as a turn (seeded, so a failure repeats), until the level is over.
    /// The moves are tried in <see cref="LevelLayout.moves"/> order, steps first.
    /// </summary>
    public static void RandomPlay(string mapPath, int seed, int length)
    {
        using var game = new GameReplay(mapPath);
        var rules = new TurnRules(game.level);
        var events = new TurnEvents();
        var state = TurnState.Start(game.level);
        var random = new Random(seed);
        var played = new List<Move>();
        var legal = new List<Move>();
        for (int i = 0; i < length && state.outcome == Outcome.Playing; i++)
        {
            legal.Clear();
            foreach (var move in game.level.moves)
            {
                var tried = state;
                if (rules.Apply(ref tried, move, events)) legal.Add(move);
            }
            if (legal.Count == 0) break;
            // Steps half the time: there are six times as many throws, but steps drive the turns.
            int steps = legal.FindLastIndex(m => !m.isThrow) + 1;
            bool step = steps > 0 && (steps == legal.Count || random.Next(2) == 0);
            var pick = step ? legal[random.Next(steps)] : legal[steps + random.Next(legal.Count - steps)];
            rules.Apply(ref state, pick, events);
            played.Add(pick);
            game.Play(pick);
            if (!Compare(game, state, played, events)) return;
        }
    }

    /// <summary>True when the game agrees; throws otherwise.</summary>
    private static bool Compare(GameReplay game, TurnState model, List<Move> played, TurnEvents? events)
    {
        var actual = game.Read();
        bool same = model.outcome == actual.outcome && model.outcome switch
        {
            Outcome.Lost => true,
            Outcome.Won => model.player == actual.player,
            _ => model.Describe(game.level) == actual.Describe(game.level),
        };
        if (same) return true;
        var report = new StringBuilder();
        report.AppendLine($"The rules and the game disagree on {game.level.name} after {played.Count} moves.");
        report.AppendLine($"  moves: {string.Join(' ', played)}");
        report.AppendLine($"  rules: {model.Describe(game.level)}");
        report.AppendLine($"  game:  {actual.Describe(game.level)}");
        throw new Xunit.Sdk.XunitException(report.ToString());
    }
}

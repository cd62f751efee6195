using System.Text;
using Mirvo.Game.Rules;
using Mirvo.Solver;

namespace Mirvo.Tests.Pace;

/// <summary>
/// Plays moves through the rules and through the real game at a pace and frame time,
/// and fails on the first turn they disagree, refused moves included: a move the rules
/// refuse must be refused by the game and leave it as it was.
/// </summary>
public static class PaceAgreement
{
    public static readonly float[] FrameTimes = { 1f / 144f, 1f / 60f, 1f / 30f, 0.1f, 0.25f };

    /// <summary>
    /// Plays <paramref name="fixedMoves"/>, or, when null, <paramref name="length"/> moves
    /// drawn from the seed: mostly moves the rules take, one in eight one they refuse.
    /// </summary>
    public static void Play(string mapPath, Pace pace, float frameTime, IReadOnlyList<Move>? fixedMoves, int seed = 0, int length = 30)
    {
        using var game = new PacedGame(mapPath, pace, frameTime);
        var level = game.level;
        var rules = new TurnRules(level);
        var events = new TurnEvents();
        var state = TurnState.Start(level);
        var random = new Random(seed);
        var played = new List<string>();
        var legal = new List<Move>();
        var refused = new List<Move>();
        var run = new List<Move>();
        int total = fixedMoves?.Count ?? length;
        for (int i = 0; i < total && state.outcome == Outcome.Playing; i++)
        {
            Move pick;
            bool taken;
            if (fixedMoves != null)
            {
                pick = fixedMoves[i];
            }
            else
            {
                legal.Clear();
                refused.Clear();
                foreach (var move in level.moves)
                {
                    var copy = state;
                    (rules.Apply(ref copy, move, events) ? legal : refused).Add(move);
                }
                if (legal.Count == 0) break;
                pick = refused.Count > 0 && random.Next(8) == 0 ? refused[random.Next(refused.Count)] : PickLegal(random, legal);
            }
            var before = state;
            taken = rules.Apply(ref state, pick, events);
            played.Add(taken ? pick.ToString() : $"({pick})");
            // A held key walks on by itself: a run of the same step is looked at once it ends.
            if (taken) run.Add(pick);
            Move? next = fixedMoves != null && i + 1 < fixedMoves.Count ? fixedMoves[i + 1] : null;
            if (taken && pace == Pace.Held && !pick.isThrow && next == pick && state.outcome == Outcome.Playing) continue;
            int took = run.Count > 0 ? game.PlayRun(run[0], run.Count) : game.Play(pick) ? 1 : 0;
            int expected = run.Count;
            run.Clear();
            if (took != expected) Fail(game, state, played, pace, frameTime, $"the game took {took} of {expected} turns");
            Compare(game, taken ? state : before, played, pace, frameTime);
        }
    }

    // Steps half the time: there are many more throws, but steps drive the turns.
    private static Move PickLegal(Random random, List<Move> legal)
    {
        int steps = legal.FindLastIndex(m => !m.isThrow) + 1;
        bool step = steps > 0 && (steps == legal.Count || random.Next(2) == 0);
        return step ? legal[random.Next(steps)] : legal[steps + random.Next(legal.Count - steps)];
    }

    private static void Compare(PacedGame game, TurnState expected, List<string> played, Pace pace, float frameTime)
    {
        var outcome = game.won ? Outcome.Won : game.lost ? Outcome.Lost : Outcome.Playing;
        var actual = TurnStateReader.Read(game.level, game.host.world, game.gm, game.player, outcome);
        bool same = expected.outcome == actual.outcome && expected.outcome switch
        {
            Outcome.Lost => true,
            Outcome.Won => expected.player == actual.player,
            _ => expected.Describe(game.level) == actual.Describe(game.level),
        };
        if (!same) Fail(game, expected, played, pace, frameTime, "they disagree", actual);
    }

    private static void Fail(PacedGame game, TurnState expected, List<string> played, Pace pace, float frameTime, string what, TurnState? actual = null)
    {
        var report = new StringBuilder();
        report.AppendLine($"The rules and the game ({pace}, frames of {frameTime:0.####} s) part on {game.level.name} after {played.Count} moves: {what}.");
        report.AppendLine($"  moves: {string.Join(' ', played)}   (refused in brackets)");
        report.AppendLine($"  rules: {expected.Describe(game.level)}");
        if (actual is { } a) report.AppendLine($"  game:  {a.Describe(game.level)}");
        throw new Xunit.Sdk.XunitException(report.ToString());
    }
}

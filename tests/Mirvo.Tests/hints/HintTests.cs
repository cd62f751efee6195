using Mirvo.Engine;
using Mirvo.Game.Hints;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;
using Mirvo.Game.Tutorial;
using Mirvo.Solver;
using Mirvo.Tests.Solver;

namespace Mirvo.Tests.Hints;

public class HintTests : IDisposable
{
    private readonly SolverLevels levels = new();

    public void Dispose() => levels.Dispose();

    private static string MapOf(string level) => Path.Combine(ResourceStore.FindContentRoot()!, "levels", level + ".tmx");

    private static int Fewest(LevelLayout level, TurnState from)
    {
        var result = new LevelSearch(level).Search(from);
        Assert.Equal(Verdict.Winnable, result.verdict);
        return result.solution.Count;
    }

    [Theory]
    [InlineData("0-03")]
    [InlineData("1-10")]
    [InlineData("4-10")]
    public void A_search_from_anywhere_along_a_shortest_win_finds_the_rest_of_it(string name)
    {
        using var scenes = new LevelScenes();
        var level = scenes.Load(MapOf(name));
        var full = new LevelSearch(level).Solve().solution;
        var rules = new TurnRules(level);
        var events = new TurnEvents();
        var state = TurnState.Start(level);
        // The start, a third and two thirds of the way, the last move, and the win itself.
        int[] from = { 0, full.Count / 3, 2 * full.Count / 3, full.Count - 1, full.Count };
        for (int k = 0; k <= full.Count; k++)
        {
            if (Array.IndexOf(from, k) >= 0)
            {
                var rest = new LevelSearch(level).Search(state);
                Assert.Equal(Verdict.Winnable, rest.verdict);
                Assert.Equal(full.Count - k, rest.solution.Count);
                // Its own way, which may differ from the full solve's, wins too.
                var end = state;
                foreach (var move in rest.solution) Assert.True(rules.Apply(ref end, move, events));
                Assert.Equal(Outcome.Won, end.outcome);
            }
            if (k < full.Count) Assert.True(rules.Apply(ref state, full[k], events));
        }
    }

    [Fact]
    public void A_lost_state_has_no_win_and_a_cancelled_search_stops()
    {
        using var scenes = new LevelScenes();
        var level = scenes.Load(levels.Write("@..G"));
        var lost = TurnState.Start(level);
        lost.outcome = Outcome.Lost;
        Assert.Equal(Verdict.Unwinnable, new LevelSearch(level).Search(lost).verdict);
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.Throws<OperationCanceledException>(() => new LevelSearch(level).Search(TurnState.Start(level), cancel.Token));
    }

    [Theory]
    [InlineData("0-03", false)]
    [InlineData("1-10", true)]
    [InlineData("4-10", false)]
    public void The_hint_is_the_next_move_of_a_shortest_win_stands_until_the_player_moves_and_counts_once(string name, bool pad)
    {
        using var game = new HintGame(MapOf(name));
        var start = game.replay.Read();
        int fewest = Fewest(game.level, start);

        game.Ask(pad);
        var hint = Assert.IsType<Hint>(game.hints.shownHint);
        Assert.Equal(HintOutcome.Found, hint.outcome);
        Assert.Equal(fewest, hint.movesLeft);
        // There may be several shortest wins: the hinted move must leave one move fewer to go.
        var after = start;
        Assert.True(new TurnRules(game.level).Apply(ref after, hint.move, new TurnEvents()));
        Assert.Equal(fewest - 1, Fewest(game.level, after));
        Assert.StartsWith("Hint: ", game.hints.message);
        Assert.True(game.hints.board!.shown);
        Assert.Equal(start, game.replay.Read());

        // Asking again at the same place is the same hint.
        game.Ask();
        Assert.Equal(1, game.attempt.hintsUsed);

        game.replay.Play(hint.move);
        Assert.Null(game.hints.shownHint);
        Assert.Null(game.hints.message);
        Assert.False(game.hints.board!.shown);

        game.Ask();
        Assert.NotNull(game.hints.shownHint);
        Assert.Equal(fewest - 1, game.hints.shownHint!.Value.movesLeft);
        Assert.Equal(2, game.attempt.hintsUsed);
    }

    [Fact]
    public void A_step_shows_an_arrow_on_the_next_cell_and_a_throw_its_aim_and_landing()
    {
        // One life: throwing the spawn point over the lava first saves the walk back.
        using var game = new HintGame(levels.Write(1, "@L.G"));
        var gm = game.replay.gm;
        var board = game.hints.board!;
        game.Ask();
        Assert.Equal(Move.Throw(Direction.RIGHT, 2), game.hints.shownHint!.Value.move);
        Assert.True(board.aimLine.enabled);
        Assert.Equal(3, board.aimLine.positionCount);
        Assert.Equal(new System.Numerics.Vector3(2f, 0f, 1f), board.aimLine.GetPosition(2));
        Assert.True(board.landing.activeSelf);
        Assert.Equal(gm.CellWorldPosition(new Cell(2, 0)), board.landing.transform.position);
        Assert.False(board.arrow.activeSelf);

        game.replay.Play(Move.Throw(Direction.RIGHT, 2));
        game.Ask();
        Assert.Equal(Move.Step(Direction.RIGHT), game.hints.shownHint!.Value.move);
        Assert.True(board.arrow.activeSelf);
        Assert.Equal(gm.CellWorldPosition(new Cell(1, 0)), board.arrow.transform.position);
        Assert.False(board.aimLine.enabled);
        Assert.False(board.landing.activeSelf);
    }

    [Theory]
    // Spending the one life on the wrong lava leaves none for the way to the goal.
    [InlineData(1, "L@LG", "L", 0, HintController.NoWinText, true)]
    [InlineData(0, "@LG", "", 0, HintController.NoWinAtStartText, false)]
    [InlineData(3, "@.....|......|......|.....G", "", 20, HintController.GaveUpText, false)]
    public void Without_a_win_to_show_the_hint_says_why(int lives, string rows, string before, int budget, string said, bool offersUndo)
    {
        using var game = new HintGame(levels.Write(lives, rows.Split('|')));
        if (budget > 0) game.hints.stateBudget = budget;
        foreach (var move in Move.ParseList(before)) game.replay.Play(move);
        game.Ask();
        Assert.Equal(BindingText.Fill(said, DesktopControls.defaults), game.hints.message);
        Assert.Equal(offersUndo, game.hints.undoButton!.gameObject.activeSelf);
        Assert.Null(game.hints.shownHint);
        Assert.False(game.hints.board!.shown);
        Assert.Equal(0, game.attempt.hintsUsed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_answer_for_a_position_the_player_has_left_is_thrown_away(bool restart)
    {
        using var game = new HintGame(levels.Write("@...G"));
        var held = game.HoldSearches();
        game.Ask();
        Assert.Single(held);
        Assert.Equal(HintController.ThinkingText, game.hints.message);

        if (restart)
        {
            game.host.input.SetKey(DesktopControls.ResetKey, true);
            game.host.Frames(1);
            game.host.input.SetKey(DesktopControls.ResetKey, false);
            game.host.FramesUntil(() => game.replay.player.IsInputAccepted() && !game.replay.gm.ui!.isFading, 600);
        }
        else
        {
            game.replay.Play(Move.Step(Direction.RIGHT));
        }
        Assert.True(held[0].cancel.IsCancellationRequested);
        held[0].Answer();
        game.host.Frames(2);
        Assert.Null(game.hints.shownHint);
        Assert.Null(game.hints.message);
        Assert.False(game.hints.board!.shown);
        Assert.Equal(0, game.attempt.hintsUsed);
    }
}

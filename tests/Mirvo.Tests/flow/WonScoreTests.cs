using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;
using Mirvo.Game.UI;
using Mirvo.Tests.UI;
using static Mirvo.Game.Messaging.MessageType;
using States = Mirvo.Game.Player.PlayerController.PlayerStates;

namespace Mirvo.Tests.Flow;

/// <summary>The won panel's moves, best and fewest, the mark and the hints; and the bests on disk after a win.</summary>
public class WonScoreTests
{
    private const string TiledScenesLevel = Support.TiledScenes.Level;

    private sealed class Level : IDisposable
    {
        public readonly InterfaceLevel level = new("@....");

        public LevelWonPanelController panel => level.ui.levelWonPanel!.GetComponent<LevelWonPanelController>()!;

        public GameManager gm => level.f.gm;

        public Attempt attempt => gm.level.attempt;

        public string scoresFile => Path.Combine(Path.GetDirectoryName(GameSession.Of(level.f.world).datapath)!, BestScoresFile.FileName);

        public void Walk(params Direction[] steps)
        {
            foreach (var d in steps) level.f.StepAndSettle(d);
            level.host.Frames(30);
        }

        public void WinAndWaitForPanel()
        {
            level.f.Queue(LevelWon, null);
            Assert.True(level.host.FramesUntil(() => panel.isShown, 300) > 0, "the panel never opened");
        }

        public void Retry()
        {
            int before = level.f.Count(UILevelResetComplete);
            level.Click("RetryButton");
            Assert.True(level.host.FramesUntil(() => level.f.Count(UILevelResetComplete) > before, 200) > 0);
            Assert.True(level.host.FramesUntil(() => level.f.player.state == States.Alive, 200) >= 0);
        }

        public string score => panel.scoreText!.text;

        public bool markShown => panel.perfectMark!.gameObject.activeSelf;

        public string? hints => panel.hintsText!.gameObject.activeSelf ? panel.hintsText.text : null;

        public void Dispose() => level.Dispose();
    }

    [Fact]
    public void A_win_in_the_fewest_moves_gets_the_mark_and_a_worse_one_later_keeps_the_best_and_shows_its_hints()
    {
        using var l = new Level();
        l.gm.fewestMoves = 2;
        l.Walk(Direction.RIGHT, Direction.RIGHT);
        l.WinAndWaitForPanel();
        Assert.Equal("Moves 2 · Best 2 · Fewest 2", l.score);
        Assert.True(l.markShown);
        Assert.Null(l.hints);
        var saved = BestScoresFile.Read(l.scoresFile);
        Assert.Equal((SaveReadOutcome.Read, 2, true), (saved.outcome, saved.scores.Get(TiledScenesLevel)!.bestMoves, saved.scores.Get(TiledScenesLevel)!.wonWithoutHints));

        l.Retry();
        l.Walk(Direction.RIGHT, Direction.RIGHT, Direction.LEFT);
        l.attempt.hintsUsed = 2;
        int moves = l.attempt.moves.Count;
        Assert.True(moves > 2);
        l.WinAndWaitForPanel();
        Assert.Equal($"Moves {moves} · Best 2 · Fewest 2", l.score);
        Assert.False(l.markShown);
        Assert.Equal("Hints used: 2", l.hints);
        Assert.Equal(2, BestScoresFile.Read(l.scoresFile).scores.Get(TiledScenesLevel)!.bestMoves);
    }

    [Fact]
    public void Without_a_fewest_in_the_level_the_panel_shows_moves_and_best_only()
    {
        using var l = new Level();
        l.Walk(Direction.RIGHT, Direction.RIGHT, Direction.RIGHT);
        l.attempt.hintsUsed = 1;
        l.WinAndWaitForPanel();
        Assert.Equal("Moves 3 · Best 3", l.score);
        Assert.False(l.markShown);
        Assert.Equal("Hints used: 1", l.hints);
        Assert.False(BestScoresFile.Read(l.scoresFile).scores.Get(TiledScenesLevel)!.wonWithoutHints);
    }

    [Fact]
    public void The_mark_and_the_hints_stand_side_by_side_when_both_show()
    {
        using var l = new Level();
        l.panel.ShowScore(new WinScore("L1", 5, 5, 5, 3));
        var (mark, hints) = (l.panel.perfectMark!.anchoredPosition.X, l.panel.hintsText!.Rect().anchoredPosition.X);
        Assert.True(mark < 0f && hints > 0f, $"mark at {mark}, hints at {hints}");
        l.panel.ShowScore(new WinScore("L1", 5, 5, 5, 0));
        Assert.Equal(0f, l.panel.perfectMark.anchoredPosition.X);
    }

    private static void WinOneStep(TestGame game)
    {
        game.gm.player!.Move(Direction.RIGHT);
        game.host.Frames(30);
        Assert.Single(game.gm.level.attempt.moves);
        game.gm.messageHub!._PushQueue(new Mirvo.Game.Messaging.Message(LevelWon, null));
        game.host.Frames(2);
    }

    [Fact]
    public void A_damaged_scores_file_is_told_in_the_window_and_its_readable_bests_survive_the_next_win()
    {
        using var game = new TestGame();
        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        game.catalog.Add("L1", (w, s) => TestGame.BuildLevel(w));
        Directory.CreateDirectory(game.dataFolder);
        string file = Path.Combine(game.dataFolder, BestScoresFile.FileName);
        const string damaged = """{ "levels": { "L2": { "bestMoves": 4 }, "L1": { "bestMoves": -1 } } }""";
        File.WriteAllText(file, damaged);

        game.Start("L1");
        Assert.Contains(game.world.notices.posted, n => n.Contains("best scores", StringComparison.Ordinal) && n.Contains("\"bestMoves\": -1", StringComparison.Ordinal));
        WinOneStep(game);

        var read = BestScoresFile.Read(file);
        Assert.Equal((SaveReadOutcome.Read, 4, 1), (read.outcome, read.scores.Get("L2")!.bestMoves, read.scores.Get("L1")!.bestMoves));
        Assert.Equal(damaged, File.ReadAllText(BestScoresFile.DamagedPathFor(file)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_win_writes_the_bests_beside_the_save_unless_another_copy_holds_the_folder(bool blocked)
    {
        using var game = new TestGame();
        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        game.catalog.Add("L1", (w, s) => TestGame.BuildLevel(w));
        Directory.CreateDirectory(game.dataFolder);
        using var other = blocked ? DataFolderClaim.Take(game.dataFolder) : null;
        using var claim = DataFolderClaim.Take(game.dataFolder);
        game.Start("L1", w => w.dataFolder = claim);
        Assert.Equal(blocked, game.gm.scoresBlockedReason != null);

        WinOneStep(game);
        game.host.Quit();

        string file = Path.Combine(game.dataFolder, BestScoresFile.FileName);
        Assert.Equal(!blocked, File.Exists(file));
        // The bests still count in this run: the panel shows them.
        Assert.Equal(1, game.gm.lastWin!.Value.best);
        Assert.False(File.Exists(AtomicFile.TempPathFor(file)));
    }
}

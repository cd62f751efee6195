using System.Security.Cryptography;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.Replays;

namespace Mirvo.Tests.Replays;

/// <summary>Attempts played in the shipped game through its keys, and the replays it keeps of them.</summary>
public class ReplayRecordingTests
{
    private const string Solution305 = "U D R D D R R";

    [Fact]
    public void An_attempt_is_kept_as_a_replay_that_plays_back_as_it_went()
    {
        using var game = new ShippedGame();
        game.Enter("1-03");
        // A throw, a wrong start, a restart, then the way through.
        Assert.True(game.Play("R tU1 X D R R tD1 D D tDL1 D L L").won);

        var file = Assert.Single(game.replays.Files());
        var replay = Replay.Read(file);
        string levelFile = MirvoGame.LevelFilePath(ShippedGame.content, "1-03");
        Assert.Equal("1-03", replay.level);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(levelFile))), replay.levelSha256);
        Assert.Equal(ReplayOutcome.Won, replay.outcome);
        Assert.Equal("R tU1 X D R R tD1 D D tDL1 D L L", string.Join(' ', replay.record));

        var result = ReplayCheck.Run(file, ShippedGame.content);
        Assert.Equal((ReplayVerdict.AsRecorded, "replay: 1-03 won in 10 moves (as recorded)"), (result.verdict, result.text));
    }

    [Theory]
    [InlineData("won", "U D R D D R R", "won")]
    [InlineData("left for the menu", "U D", "left")]
    [InlineData("window closed", "U D X R", "left")]
    [InlineData("left with nothing but a restart", "X", null)]
    [InlineData("window closed before a move", "", null)]
    public void The_replay_says_how_the_attempt_ended(string ending, string moves, string? outcome)
    {
        using var game = new ShippedGame();
        game.Enter("3-05");
        game.Play(moves);
        if (ending.StartsWith("left")) game.gm.LoadScene(GameManager.MenuSceneName, true, false);
        if (ending.StartsWith("window")) game.host.Quit();
        game.host.Frames(5);
        // Closing the window after the menu adds nothing: that attempt is kept already.
        game.host.Quit();

        var files = game.replays.Files();
        if (outcome == null)
        {
            Assert.Empty(files);
            return;
        }
        var replay = Replay.Read(Assert.Single(files));
        Assert.Equal((outcome, moves), (Replay.OutcomeText(replay.outcome), string.Join(' ', replay.record)));
        Assert.EndsWith($"_3-05_{outcome}.txt", files[0]);
    }

    [Fact]
    public void A_lost_level_played_on_keeps_each_attempt_in_a_file_holding_the_visit_so_far()
    {
        using var game = new ShippedGame();
        game.Enter("2-03");
        Assert.True(game.Play("R R R").lost);
        Assert.True(game.Play("R R U U D D R R R R R R R R").won);

        // The second file plays the loss again before the win: what came before may be undone later.
        var replays = game.replays.Files().Select(Replay.Read).ToList();
        Assert.Equal(new[] { (ReplayOutcome.Lost, "R R R"), (ReplayOutcome.Won, "R R R R R U U D D R R R R R R R R") },
            replays.Select(r => (r.outcome, string.Join(' ', r.record))));
        Assert.Equal(ReplayVerdict.AsRecorded, ReplayCheck.Run(game.replays.Files().Last(), ShippedGame.content).verdict);
    }

    [Theory]
    [InlineData("another copy holds the folder")]
    [InlineData("saving is blocked")]
    public void No_replay_is_kept_by_a_run_that_must_not_save(string why)
    {
        DataFolderClaim? other = null;
        using var game = new ShippedGame(claim: folder =>
        {
            if (why != "another copy holds the folder") return DataFolderClaim.Unlocked(folder);
            other = DataFolderClaim.Take(folder);
            return DataFolderClaim.Take(folder);
        });
        try
        {
            Assert.Equal(why == "another copy holds the folder", game.host.world.dataFolder!.ownsFolder == false);
            if (why == "saving is blocked") game.gm.BlockSaving("a test");
            game.Enter("3-05");
            Assert.True(game.Play(Solution305).won);
            game.host.Quit();

            Assert.Empty(game.replays.Files());
        }
        finally
        {
            game.host.world.dataFolder?.Dispose();
            other?.Dispose();
        }
    }

    [Fact]
    public void A_replay_played_back_writes_neither_the_save_nor_a_replay()
    {
        string fixture = Path.Combine(AppContext.BaseDirectory, "fixtures", "replays", "3-05-won.txt");
        ReplayPlayer? player = null;
        using var game = new ShippedGame(beforeBoot: w => player = ReplayPlayer.Attach(w, Replay.Read(fixture), fixture));

        Assert.True(game.host.FramesUntil(() => player!.result != null, 5000) > 0);
        game.host.Pause();
        game.host.Quit();

        Assert.Equal(ReplayVerdict.AsRecorded, player!.result!.verdict);
        Assert.Empty(game.replays.Files());
        Assert.False(File.Exists(Path.Combine(game.dataFolder, GameManager.SaveFileName)));
    }
}

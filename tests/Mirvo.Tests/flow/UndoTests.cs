using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;

namespace Mirvo.Tests.Flow;

public class UndoTests
{
    /// <summary>Shortest solutions (and a detour) that walk through every kind of turn.</summary>
    public static TheoryData<string, string, string> Walks() => new()
    {
        { "1-03", "D R R tD1 D D tDL1 D L L", "steps, lava deaths that lay corpses, respawns, throws, one into the lava, one from a corpse" },
        { "0-07", "U U D D R R R R U R D R R R U U", "switches raising and lowering walls" },
        { "2-01", "L R R R R R R R R", "an enemy walking and turning" },
        { "3-01", "R R R D D R R R", "the character carried by a portal" },
        { "3-02", "D R tUR3 U R U L L L", "a throw carried on through a portal, a death" },
        { "4-01", "U R tUL1 R R R R R", "the spawn point holding its switch down" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Each_turn_comes_back_exactly_within_the_frame_of_the_key_and_plays_again_the_same(string level, string moves, string covers)
    {
        _ = covers;
        using var game = new UndoLevel(level);
        var all = Move.ParseList(moves);
        for (int i = 0; i < all.Count; i++)
        {
            var before = game.Read();
            game.Press(all[i]);
            if (i == all.Count - 1)
            {
                game.host.Frames(30);
                break;
            }
            Assert.True(game.Settle(), $"{level}: move {i + 1} ({all[i]}) never ended");
            var after = game.Read();
            // What the attempt keeps is what the rules read as the move was taken.
            var kept = game.attempt.history[^1].state;
            Assert.True(kept == before, $"{level}, move {i + 1}: kept {kept?.Describe(game.layout)}, read {before.Describe(game.layout)}");

            game.Undo();
            Assert.True(before == game.Read(), $"{level}, move {i + 1} ({all[i]}) undone:\n  want {before.Describe(game.layout)}\n  got  {game.Describe()}");
            game.AssertAtRest();
            Assert.Equal(i, game.attempt.moves.Count);

            // Played again from the restored level, the move does what it did the first time.
            game.Press(all[i]);
            Assert.True(game.Settle());
            Assert.True(after == game.Read(), $"{level}, move {i + 1} ({all[i]}) replayed:\n  want {after.Describe(game.layout)}\n  got  {game.Describe()}");
        }
        Assert.True(game.Heard(MessageType.LevelWon));
        Assert.Equal(Move.ParseList(moves).Select(m => m.ToString()), game.attempt.moves.Select(m => m.ToString()));
    }

    [Fact]
    public void A_bump_is_no_turn_so_the_undo_takes_back_the_step_before_it()
    {
        using var game = new UndoLevel("0-03");
        var start = game.Read();
        // One cell up, then the level's top wall.
        game.Play("U U");
        Assert.Single(game.attempt.moves);
        game.Undo();
        Assert.Equal(start, game.Read());
        Assert.Empty(game.attempt.moves);
        Assert.Equal(new[] { "U", "Z" }, game.attempt.record);
        // Nothing left to take back: the key does nothing.
        game.Undo();
        Assert.Equal(start, game.Read());
        Assert.Equal(new[] { "U", "Z" }, game.attempt.record);
    }

    public static TheoryData<string, string, string, int> MidTurn() => new()
    {
        { "step into lava, before the respawn", "0-03", "R R R", 4 },
        { "step onto a portal, before the trip", "3-01", "R R R", 6 },
        { "throw, in the air", "0-05", "R R R tR3", 3 },
        { "the enemy walking", "2-01", "R", 20 },
    };

    [Theory]
    [MemberData(nameof(MidTurn))]
    public void An_undo_during_a_turn_cuts_it_and_nothing_of_it_lands_afterwards(string what, string level, string moves, int framesIn)
    {
        _ = what;
        using var game = new UndoLevel(level);
        var all = Move.ParseList(moves);
        game.Play(string.Join(' ', all.Take(all.Count - 1)));
        var before = game.Read();
        game.Press(all[^1]);
        game.host.Frames(framesIn);
        Assert.False(game.player.IsInputAccepted());

        game.Undo();
        Assert.Equal(before.Describe(game.layout), game.Describe());
        game.host.Frames(120);
        Assert.Equal(before.Describe(game.layout), game.Describe());
        game.AssertAtRest();
        // The rules' turn is forgotten with it.
        Assert.Null(game.gm.level.lastTurn);
    }

    [Theory]
    [InlineData("the screen fades out", 5)]
    [InlineData("the level has come back", 120)]
    public void A_lost_level_undoes_to_before_the_losing_turn(string when, int framesAfter)
    {
        _ = when;
        using var game = new UndoLevel("2-01");
        game.Play("R R");
        var before = game.Read();
        var counted = game.attempt.moves.ToList();
        // Into the enemy's mouth.
        game.Press(Move.Step(Direction.RIGHT));
        Assert.True(game.host.FramesUntil(() => game.Heard(MessageType.LevelFailed), 200) > 0);
        game.host.Frames(framesAfter);
        Assert.Equal(framesAfter < 30, game.gm.ui!.isFading);

        game.Undo();
        Assert.Equal(before, game.Read());
        Assert.Equal(counted, game.attempt.moves);
        game.host.Frames(60);
        // The dark does not come back, nor does the level reset under the player.
        Assert.Equal(before, game.Read());
        game.AssertAtRest();
        Assert.True(game.gm.ui!.globalButtonsShown);
    }

    [Theory]
    [InlineData("during its fade", 5)]
    [InlineData("in the dark, once the level was set up again", 20)]
    [InlineData("once the level is back", 60)]
    public void A_restart_is_one_undo_and_brings_the_counted_moves_back(string when, int framesAfter)
    {
        _ = when;
        using var game = new UndoLevel("0-05");
        game.Play("R R R tR3 R");
        var before = game.Read();
        game.Tap(Key.R);
        game.host.Frames(framesAfter);
        Assert.Empty(game.attempt.moves);
        Assert.Equal(Attempt.RestartToken, game.attempt.record[^1]);

        game.Undo();
        Assert.Equal(before, game.Read());
        Assert.Equal(new[] { "R", "R", "R", "tR3", "R" }, game.attempt.moves.Select(m => m.ToString()));
        game.host.Frames(60);
        Assert.Equal(before, game.Read());
        game.AssertAtRest();
        // Deeper still: the turns before the restart.
        game.Undo();
        Assert.Equal(4, game.attempt.moves.Count);
    }

    [Fact]
    public void A_won_level_refuses_the_undo_but_after_a_retry_it_takes_the_winning_move_back()
    {
        using var game = new UndoLevel("3-01");
        game.Play("R R R D D R R");
        var beforeWin = game.Read();
        game.Press(Move.Step(Direction.RIGHT));
        game.host.Frames(30);
        Assert.True(game.Heard(MessageType.LevelWon));
        var won = game.Read();
        game.Undo();
        Assert.Equal(won, game.Read());
        Assert.Equal(PlayerController.PlayerStates.Locked, game.player.state);

        game.gm.ui!.levelWonPanel!.GetComponent<Mirvo.Game.UI.LevelWonPanelController>()!.RetryLevel();
        game.host.Frames(60);
        game.Undo();
        Assert.Equal(beforeWin, game.Read());
        Assert.Equal(7, game.attempt.moves.Count);
        game.AssertAtRest();
    }
}

using Mirvo.Engine;
using Mirvo.Game.Player;
using Mirvo.Tests.Player;

namespace Mirvo.Tests.Flow;

public class MoveQueueTests
{
    private static void Tap(InputLevel level, Key key, int framesDown, int framesUp)
    {
        level.input.SetKey(key, true);
        level.host.Frames(framesDown);
        level.input.SetKey(key, false);
        level.host.Frames(framesUp);
    }

    [Theory]
    // Frames of 20 ms between presses, and the steps taken: a step lasts 10 frames, and two
    // moves wait at most, so at 80 ms the fifth press finds two waiting and is let go.
    [InlineData(6, 5)]
    [InlineData(4, 4)]
    public void Taps_during_turns_are_played_one_turn_after_the_other(int framesApart, int steps)
    {
        using var level = new InputLevel("P.........");
        for (int i = 0; i < 5; i++) Tap(level, Key.Right, 1, framesApart - 1);
        Assert.True(level.UntilInputTaken(400) >= 0);
        Assert.Equal(steps, level.Steps().Count);
        Assert.Equal(new Cell(steps, 0), level.player.playerPos);
        // Each waited for the one before to end.
        var starts = level.Heard(Mirvo.Game.Messaging.MessageType.PlayerMoved);
        for (int i = 1; i < steps; i++) Assert.Equal(10, starts[i].frame - starts[i - 1].frame);
    }

    public static TheoryData<string, string, int> Dropped() => new()
    {
        { "the step dies in lava", "P~........", 0 },
        { "the turn is taken back", "P.........", 0 },
        { "the game is paused", "P.........", 1 },
    };

    [Theory]
    [MemberData(nameof(Dropped))]
    public void A_kept_move_is_dropped_quietly_when(string what, string row, int x)
    {
        using var level = new InputLevel(row);
        Tap(level, Key.Right, 1, 1);
        Tap(level, Key.Right, 1, 1);
        // A death is no turn to wait for: a key pressed during it is not even kept.
        Assert.Equal(what == "the step dies in lava" ? 0 : 1, level.player.queuedMoveCount);
        if (what == "the turn is taken back") level.host.TapKey(Key.Z);
        if (what == "the game is paused") level.gm.ui!.pauseMenu!.PauseButtonClicked();
        level.host.Frames(100);
        if (what == "the game is paused") level.gm.ui!.pauseMenu!.ContinueButtonClicked();
        level.host.Frames(60);
        Assert.Equal(0, level.player.queuedMoveCount);
        Assert.Equal(new Cell(x, 0), level.player.playerPos);
    }

    [Fact]
    public void Nothing_pressed_after_the_winning_step_is_played()
    {
        using var game = new UndoLevel("3-01");
        game.Play("R R R D D R R");
        game.Press(Mirvo.Game.Rules.Move.Step(Direction.RIGHT));
        game.Tap(Key.Right);
        game.Tap(Key.Up);
        game.host.Frames(120);
        Assert.Equal(0, game.player.queuedMoveCount);
        Assert.Equal(new Cell(10, 2), game.player.playerPos);
    }
}

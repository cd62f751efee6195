using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Player;

public class WalkTests
{
    // The way from the player to the far corner winds round the wall.
    private static readonly string[] Winding =
    {
        "P...",
        "###.",
        "....",
    };

    private static readonly Cell Start = new(0, 2);
    private static readonly Cell Corner = new(0, 0);

    private static void DoubleTap(InputLevel level, Cell cell, bool mouse)
    {
        var at = level.ScreenOf(cell);
        for (int i = 0; i < 2; i++)
        {
            if (mouse) level.Click(at);
            else level.Tap(at);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_double_tap_or_click_walks_the_found_path_one_step_per_turn_under_the_marker(bool mouse)
    {
        using var level = new InputLevel(Winding);
        DoubleTap(level, Corner, mouse);
        Assert.True(level.markerShown);
        Assert.Equal(level.gm.CellWorldPosition(Corner), level.marker!.transform.position);
        Assert.True(level.host.log.Contains(LogLevel.Info, Corner.ToString()));

        int frames = level.host.FramesUntil(() => level.player.walkSequenceRoutine == null, 500);
        Assert.True(frames > 0);
        var path = new[] { new Cell(1, 2), new Cell(2, 2), new Cell(3, 2), new Cell(3, 1), new Cell(3, 0), new Cell(2, 0), new Cell(1, 0), Corner };
        Assert.Equal(path, level.Steps());
        Assert.Equal(Corner, level.player.playerPos);
        Assert.False(level.markerShown);
        Assert.Equal(PlayerController.PlayerStates.Alive, level.player.state);

        // Each step waits for the one before: it starts in the frame whose fixed step ended the last step's animation.
        var starts = level.Heard(MessageType.PlayerMoved);
        var ends = level.Heard(MessageType.PlayerMoveAnimationStateUpdated).FindAll(h => h.data is false);
        for (int i = 1; i < starts.Count; i++) Assert.Equal(ends[i - 1].frame, starts[i].frame);
    }

    /// <summary>The window opens in the frame after the tap and lasts 0.4 s, 20 frames; the taps are cleared after that frame's updates.</summary>
    [Theory]
    [InlineData(21, true)]
    [InlineData(22, false)]
    public void Only_a_second_tap_inside_the_window_of_the_first_is_a_double_tap(int framesLater, bool walks)
    {
        using var level = new InputLevel(Winding);
        var at = level.ScreenOf(new Cell(3, 2));
        level.Tap(at);
        long first = level.frame;
        level.host.Frames(framesLater - 2);
        level.Tap(at);
        Assert.Equal(first + framesLater, level.frame);
        Assert.Equal(walks, level.player.walkSequenceRoutine != null);
        if (walks) return;
        // Too late for the first, the tap opened a window of its own.
        level.Tap(at);
        Assert.NotNull(level.player.walkSequenceRoutine);
    }

    [Fact]
    public void A_cell_with_no_way_there_buzzes_once_however_often_it_is_tapped()
    {
        using var level = new InputLevel(Winding);
        var wall = level.ScreenOf(new Cell(1, 1));
        for (int i = 0; i < 3; i++) level.Tap(wall);
        Assert.Single(level.host.log.Lines(LogLevel.Info), l => l.Contains("no path found"));
        Assert.Equal(1, level.host.platform.vibrations);
        Assert.Null(level.player.walkSequenceRoutine);
        Assert.False(level.markerShown);
    }

    [Fact]
    public void The_walk_cannot_be_replaced_or_interrupted_by_touches_while_it_runs()
    {
        using var level = new InputLevel(Winding);
        DoubleTap(level, Corner, mouse: false);
        level.host.Frames(12);
        DoubleTap(level, new Cell(3, 2), mouse: false);
        level.Swipe(new Vector2(600f, 300f), new Vector2(600f, 0f));
        Assert.Equal(level.gm.CellWorldPosition(Corner), level.marker!.transform.position);
        level.host.FramesUntil(() => level.player.walkSequenceRoutine == null, 500);
        Assert.Equal(Corner, level.player.playerPos);
        Assert.Equal(8, level.Steps().Count);
    }

    [Theory]
    [InlineData("an enemy")]
    [InlineData("a risen wall")]
    public void A_walk_stops_before_a_cell_that_became_blocked(string obstacle)
    {
        using var level = new InputLevel("P....");
        var blocked = new Cell(3, 0);
        if (obstacle == "an enemy")
        {
            // An enemy takes its cell from where its object stands when it starts.
            var enemyObject = level.world.CreateObject("Enemy");
            enemyObject.transform.position = new System.Numerics.Vector3(blocked.x, blocked.y, 0f);
            var enemy = enemyObject.AddComponent<EnemyController>();
            enemy.currentTilePosition = blocked;
            enemy.Init();
        }
        DoubleTap(level, new Cell(4, 0), mouse: false);
        if (obstacle == "a risen wall") WallObject.raisedWalls.Add(blocked);
        level.host.FramesUntil(() => level.player.walkSequenceRoutine == null, 500);
        Assert.Equal(new Cell(2, 0), level.player.playerPos);
        Assert.Equal(new[] { new Cell(1, 0), new Cell(2, 0) }, level.Steps());
        Assert.False(level.markerShown);
        Assert.Equal(PlayerController.PlayerStates.Alive, level.player.state);
    }

    [Fact]
    public void A_walk_ends_cleanly_when_the_character_is_put_elsewhere_between_its_steps()
    {
        using var level = new InputLevel(Winding);
        DoubleTap(level, Corner, mouse: false);
        level.host.FramesUntil(() => level.Steps().Count == 1, 50);
        // What a respawn does while the step plays: another cell. This one even lies next to the
        // walk's next cell, (2, 2), but the path was found from somewhere else.
        level.player.playerPos = new Cell(3, 2);
        level.host.FramesUntil(() => level.player.walkSequenceRoutine == null, 500);
        Assert.Single(level.Steps());
        Assert.Equal(new Cell(3, 2), level.player.playerPos);
        Assert.False(level.markerShown);
        Assert.Equal(PlayerController.PlayerStates.Alive, level.player.state);
        Assert.True(level.player.IsInputAccepted());
    }

    [Fact]
    public void A_double_tap_on_the_character_itself_goes_nowhere()
    {
        using var level = new InputLevel(Winding);
        DoubleTap(level, Start, mouse: false);
        level.host.Frames(5);
        Assert.Null(level.player.walkSequenceRoutine);
        Assert.False(level.markerShown);
        Assert.Equal(PlayerController.PlayerStates.Alive, level.player.state);
        Assert.Empty(level.Steps());
    }
}

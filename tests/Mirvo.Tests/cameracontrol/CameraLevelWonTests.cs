using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.CameraControl;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;

namespace Mirvo.Tests.CameraControl;

public class CameraLevelWonTests
{
    private const MessageType In = MessageType.CameraZoomInFinished;
    private const MessageType Out = MessageType.CameraZoomOutFinished;

    private static CameraLevel WithGoalAt(Cell cell)
    {
        var level = new CameraLevel();
        level.extra = w => w.CreateObject("Goal").transform.position = new Vector3(cell.x, cell.y, 0f);
        return level.Enter();
    }

    private static void Win(CameraLevel level)
    {
        level.game.gm.messageHub!._PushQueue(new Message(MessageType.LevelWon, null));
        level.host.Frames(1);
    }

    public static TheoryData<string> GoalLookups => new() { "goal field", "object named Goal", "GoalObject component" };

    [Theory]
    [MemberData(nameof(GoalLookups))]
    public void Winning_glides_to_the_middle_of_the_goals_cell(string lookup)
    {
        using var level = new CameraLevel();
        level.extra = w =>
        {
            var obj = w.CreateObject(lookup == "object named Goal" ? "Goal" : "Exit");
            // Anywhere inside the cell: the camera looks at the cell, not the object.
            obj.transform.position = new Vector3(3.2f, 2.9f, 0f);
            if (lookup == "GoalObject component") obj.AddComponent<GoalObject>();
        };
        level.Enter();
        if (lookup == "goal field") level.camera.goal = level.game.world.Find("Exit")!.transform;

        Win(level);
        level.host.Frames(60);

        var cam = level.camera;
        Assert.True(cam.focused);
        Assert.Equal(new Vector3(3.5f, 2.5f, 0f), cam.toFocus);
        Assert.True(Vector2.Distance(new Vector2(3.5f, 2.5f), level.position) <= 0.05f);
        Assert.Equal(2f, cam.nextUnfocusDelay);
        Assert.Equal(In, Assert.Single(level.messages).type);
    }

    [Fact]
    public void Winning_a_level_without_a_goal_leaves_the_camera_alone()
    {
        using var level = new CameraLevel().Enter();
        Win(level);
        level.host.Frames(60);

        Assert.False(level.camera.focused);
        Assert.Equal(0f, level.camera.nextUnfocusDelay);
        Assert.Equal(new Vector2(2f, 1.5f), level.position);
        Assert.Empty(level.messages);
    }

    [Fact]
    public void After_a_win_the_first_unfocus_waits_two_seconds_and_later_ones_do_not()
    {
        using var level = WithGoalAt(new Cell(3, 2));
        var cam = level.camera;
        Win(level);
        level.host.Frames(60);
        var atGoal = level.position;
        long unfocus = level.frame;

        cam.Unfocus();
        level.host.Frames(99);
        Assert.Equal(atGoal, level.position);
        Assert.Equal(1f, cam.zoomAmount);
        Assert.Null(cam.playingAnimation);
        level.host.Frames(1);
        // 2 s are 100 frames of one fixed step each: the way back starts in the 100th.
        Assert.Equal(CameraController.ZoomOutAnimation, cam.playingAnimation);
        Assert.NotEqual(atGoal, level.position);
        Assert.Equal(0f, cam.nextUnfocusDelay);
        level.host.Frames(60);
        Assert.Equal((Out, unfocus + 150), level.messages[^1]);

        cam.FocusPosition(new Vector3(3.5f, 2.5f, 0f));
        level.host.Frames(60);
        cam.Unfocus();
        Assert.Equal(CameraController.ZoomOutAnimation, cam.playingAnimation);
    }

    [Fact]
    public void Leaving_the_goal_while_its_zoom_in_still_plays_still_brings_the_camera_back()
    {
        // The level-won panel's retry can come before the zoom-in has ended; its end
        // must not cancel the way back that is waiting out its delay.
        using var level = WithGoalAt(new Cell(3, 2));
        var cam = level.camera;
        Win(level);
        long won = level.frame;
        level.host.Frames(20);
        long unfocus = level.frame;

        cam.Unfocus();
        level.host.Frames(200);

        Assert.Equal(new[] { (In, won + 50), (Out, unfocus + 150) }, level.messages);
        Assert.Equal(0f, cam.zoomAmount);
        Assert.Null(cam.moveRoutine);
        Assert.True(Vector2.Distance(new Vector2(2f, 1.5f), level.position) <= 0.05f);
    }
}

using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.CameraControl;
using Mirvo.Game.Enemies;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.CameraControl;

public class CameraFocusTests
{
    private const MessageType In = MessageType.CameraZoomInFinished;
    private const MessageType Out = MessageType.CameraZoomOutFinished;

    [Fact]
    public void A_focus_glides_a_tenth_of_the_way_per_frame_while_the_zoom_in_plays_fifty_fixed_steps()
    {
        using var level = new CameraLevel().Enter();
        var cam = level.camera;
        long start = level.frame;

        cam.FocusPosition(new Vector3(7f, 1.5f, 0f));

        Assert.True(cam.focused);
        Assert.Equal(CameraController.ZoomInAnimation, cam.playingAnimation);
        // Started routines run to their first wait at once: the first tenth is already done.
        Assert.Equal(2.5f, level.position.X, 4);
        level.host.Frames(25);
        // Half-way through the zoom, half-way from the setting to maxZoom.
        Assert.Equal(3f, level.viewSize, 4);
        // 5 units need 44 tenths to come within 0.05: one in the call, one per frame after.
        Assert.Equal(44 - 25, level.host.FramesUntil(() => cam.moveRoutine == null, 100));
        float left = 7f - level.position.X;
        Assert.InRange(left, 0.045f, 0.05f);
        Assert.Equal(-10f, cam.transform.position.Z);

        level.host.Frames(10);
        Assert.Equal(new[] { (In, start + 50) }, level.messages);
        Assert.Equal(1f, cam.zoomAmount);
        Assert.Equal(2f, level.viewSize, 4);
        Assert.Null(cam.playingAnimation);
        Assert.True(cam.focused);
        // No snap at the end of a glide.
        Assert.Equal(7f - left, level.position.X, 5);
    }

    [Fact]
    public void The_end_of_the_zoom_in_stops_a_glide_that_is_still_on_its_way()
    {
        using var level = new CameraLevel().Enter();
        var cam = level.camera;
        cam.FocusPosition(new Vector3(52f, 1.5f, 0f));

        level.host.Frames(50);
        Assert.Null(cam.moveRoutine);
        float stoppedAt = level.position.X;
        // The zoom ends in the 50th frame's fixed step, before that frame's glide: 50 tenths in all.
        Assert.Equal(52f - 50f * MathF.Pow(0.9f, 50), stoppedAt, 3);
        level.host.Frames(10);
        Assert.Equal(stoppedAt, level.position.X);
        Assert.Single(level.messages);
    }

    [Fact]
    public void A_second_focus_abandons_the_first_glide_and_starts_the_zoom_in_again()
    {
        using var level = new CameraLevel().Enter();
        var cam = level.camera;
        cam.FocusPosition(new Vector3(7f, 1.5f, 0f));
        level.host.Frames(10);
        long second = level.frame;

        cam.FocusPosition(new Vector3(2f, 6.5f, 0f));
        level.host.Frames(60);

        Assert.Equal(new Vector3(2f, 6.5f, 0f), cam.toFocus);
        Assert.True(Vector2.Distance(new Vector2(2f, 6.5f), level.position) <= 0.05f);
        // Only the second zoom reaches its end.
        Assert.Equal(new[] { (In, second + 50) }, level.messages);
    }

    [Fact]
    public void Unfocus_while_unfocused_changes_nothing_and_posts_nothing()
    {
        using var level = new CameraLevel().Enter();
        var cam = level.camera;

        cam.Unfocus();
        level.host.Frames(100);

        Assert.False(cam.focused);
        Assert.Null(cam.moveRoutine);
        Assert.Null(cam.playingAnimation);
        Assert.Equal(new Vector2(2f, 1.5f), level.position);
        Assert.Equal(0f, cam.zoomAmount);
        Assert.Empty(level.messages);
    }

    [Fact]
    public void Unfocus_plays_the_zoom_out_at_once_and_glides_back_to_where_the_camera_started()
    {
        using var level = new CameraLevel().Enter();
        var cam = level.camera;
        cam.FocusPosition(new Vector3(7f, 4.5f, 0f));
        level.host.Frames(60);
        long back = level.frame;

        cam.Unfocus();

        Assert.False(cam.focused);
        Assert.Equal(CameraController.ZoomOutAnimation, cam.playingAnimation);
        Assert.True(level.position.X < 7f - 0.05f, "the glide back starts in the call");
        level.host.Frames(60);
        Assert.Equal(new[] { (In, back - 10), (Out, back + 50) }, level.messages);
        Assert.Equal(0f, cam.zoomAmount);
        Assert.Equal(4f, level.viewSize, 4);
        Assert.Null(cam.moveRoutine);
        Assert.True(Vector2.Distance(new Vector2(2f, 1.5f), level.position) <= 0.05f);
    }

    [Fact]
    public void FocusObject_looks_at_the_middle_of_the_objects_cell_and_ignores_a_kind_the_level_lacks()
    {
        using var level = new CameraLevel().Enter();
        var cam = level.camera;
        var player = level.game.world.FindObjectOfType<PlayerController>()!;
        player.transform.position = new Vector3(1f, 1f, 0f);

        cam.FocusObject<PlayerController>();
        Assert.Equal(new Vector3(1.5f, 1.5f, 0f), cam.toFocus);

        cam.FocusObject<EnemyController>();
        Assert.Equal(new Vector3(1.5f, 1.5f, 0f), cam.toFocus);
        Assert.True(level.host.log.Contains(LogLevel.Warning, "EnemyController"));
    }
}

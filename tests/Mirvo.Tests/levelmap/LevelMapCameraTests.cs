using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Xunit;
using MenuState = Mirvo.Game.UI.MenuState;

namespace Mirvo.Tests.LevelMap;

/// <summary>The map camera follows drags, glides to a stop, stays in the map's rectangle and is remembered.</summary>
public class LevelMapCameraTests : IDisposable
{
    private readonly MenuMap menu = new();

    public LevelMapCameraTests()
    {
        menu.screen = MenuState.LevelSelect;
        // A Default column of five from (2.5, 2.5): the rectangle runs from y 5.5 to 17.5 at x 2.5.
        for (int i = 0; i < 5; i++) menu.Node("D" + i, ProgressionBranch.Default, 2.5f + i, 2.5f);
    }

    public void Dispose()
    {
        menu.Dispose();
    }

    private Vector3 cam => menu.camera.transform.position;

    private void Finger(TouchPhase phase, float x, float y) =>
        menu.host.input.SetTouches(new[] { new Touch(0, phase, new Vector2(x, y), Vector2.Zero) });

    [Fact]
    public void A_fresh_camera_is_held_in_the_rectangle_from_the_first_frame()
    {
        menu.Start();
        Assert.Equal(new Vector3(2.5f, 5.5f, -10f), cam);
        Assert.Equal((new Vector3(2.5f, 5.5f, 0f), new Vector3(2.5f, 17.5f, 0f)), (menu.map.minExtent, menu.map.maxExtent));
    }

    [Fact]
    public void A_drag_pans_against_the_finger_glides_out_by_halves_and_is_stored()
    {
        menu.Start(gm =>
        {
            gm.playerData.levels["D1"].unlockState = LevelUnlockState.Finished;
            gm.playerData.levels["D2"].unlockState = LevelUnlockState.Unlocked;
            gm.playerData.lastPlayedLevel = "D2";
        });
        // The map opens on the last played level, clear of the rectangle's edges.
        Assert.Equal(8.5f, cam.Y);
        Finger(TouchPhase.Began, 300, 300);
        menu.host.Frames(1);
        // 30 px down a frame: halfway between the two speeds, 25 units/s, 40 % of it at once.
        Finger(TouchPhase.Moved, 300, 270);
        menu.host.Frames(1);
        float v = 0.4f * 25f * 0.02f;
        Assert.Equal(v, menu.map.camMoveVelocity.Y, 5);
        Assert.Equal(8.5f + v, cam.Y, 4);

        // A resting finger keeps the velocity.
        Finger(TouchPhase.Stationary, 300, 270);
        menu.host.Frames(1);
        Assert.Equal(v, menu.map.camMoveVelocity.Y, 5);
        Assert.Equal(8.5f + 2 * v, cam.Y, 4);

        menu.host.input.ClearTouches();
        menu.host.Frames(1);
        Assert.Equal(v / 2, menu.map.camMoveVelocity.Y, 5);
        menu.host.Frames(1);
        Assert.Equal(v / 4, menu.map.camMoveVelocity.Y, 5);
        Assert.Equal(cam, menu.data.lastMainMenuCameraPos);
    }

    [Fact]
    public void Mouse_drags_and_the_wheel_pan_but_never_past_the_rectangle()
    {
        menu.Start();
        var input = menu.host.input;
        input.mousePosition = new Vector2(400, 400);
        input.SetMouseButton(0, true);
        menu.host.Frames(1);
        for (int i = 1; i <= 40; i++)
        {
            input.mousePosition = new Vector2(400, 400 - 60 * i);
            menu.host.Frames(1);
        }
        input.SetMouseButton(0, false);
        menu.host.Frames(1);
        Assert.Equal(17.5f, cam.Y);

        menu.host.Frames(30);
        input.mouseScrollDelta = new Vector2(0f, -40f);
        menu.host.Frames(1);
        Assert.Equal(5.5f, cam.Y);
        Assert.Equal(2.5f, cam.X);
    }

    [Fact]
    public void Under_the_title_a_drag_does_not_move_the_camera_nor_tap_a_node()
    {
        menu.screen = MenuState.TitleScreen;
        menu.Start();
        Finger(TouchPhase.Began, 300, 300);
        menu.host.Frames(1);
        Finger(TouchPhase.Moved, 300, 200);
        menu.host.Frames(1);
        Assert.Equal(Vector3.Zero, menu.map.camMoveVelocity);

        menu.host.input.ClearTouches();
        menu.Click(MenuMap.At(menu.node("D0").gameObject));
        Assert.NotEqual(GameState.Loading, menu.gm.gameState);
    }
}

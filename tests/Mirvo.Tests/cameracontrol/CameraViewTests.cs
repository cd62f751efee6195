using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Tests.Flow;

namespace Mirvo.Tests.CameraControl;

public class CameraViewTests
{
    [Theory]
    [InlineData(4f, 2f, 0f, 4f)]
    [InlineData(4f, 2f, 1f, 2f)]
    [InlineData(4f, 2f, 0.5f, 3f)]
    // At 1280×720 the field's 2.25 grows to 3.0375 to stay clear of the two bars (140 of 1080 each).
    [InlineData(3f, 1.5f, 0f, 3.0375f)]
    [InlineData(3f, 1.5f, 1f, 1.5f)]
    // A damaged save falls back to the default setting instead of a view of no size.
    [InlineData(0f, 2f, 0f, 4f)]
    [InlineData(float.NaN, 2f, 0f, 4f)]
    [InlineData(-3f, 2f, 1f, 2f)]
    public void The_view_size_runs_from_the_zoom_setting_to_max_zoom_with_the_zoom_progress(float setting, float maxZoom, float progress, float expected)
    {
        using var level = new CameraLevel().Enter(setting, maxZoom);
        level.camera.zoomAmount = progress;
        level.host.Frames(1);
        Assert.Equal(expected, level.viewSize, 4);
    }

    [Theory]
    // The 4×3 field with its 0.75 margin needs a half height of 2.25, and 2.75 across each side;
    // the height grows by the bars' share, 2 × 140 / 1080 of it once the canvas follows the height.
    [InlineData(4f, 1280, 720, 4f)]
    [InlineData(4f, 300, 900, 8.25f)]
    [InlineData(1f, 1280, 720, 3.0375f)]
    [InlineData(1f, 2000, 200, 3.0375f)]
    public void The_view_widens_past_the_setting_when_the_window_could_not_show_the_whole_field(float setting, int width, int height, float expected)
    {
        using var level = new CameraLevel().Enter(setting);
        var screen = level.game.world.screen;
        screen.width = width;
        screen.height = height;
        level.host.Frames(1);
        Assert.Equal(expected, level.viewSize, 4);

        // The window is read every frame, so a resize back takes effect at once.
        screen.width = 1280;
        screen.height = 720;
        level.host.Frames(1);
        Assert.Equal(MathF.Max(setting, 3.0375f), level.viewSize, 4);
    }

    [Fact]
    public void The_camera_of_the_menu_loaded_beside_a_level_does_not_take_over_from_the_levels()
    {
        using var game = new TestGame();
        game.catalog.Add("Menu", (w, s) =>
        {
            TestGame.BuildMenu(w);
            MirvoGame.AddCamera(w);
        });
        GameObject? levelCamera = null;
        game.catalog.Add("L1", (w, s) =>
        {
            TestGame.BuildLevel(w);
            levelCamera = MirvoGame.AddCamera(w);
        });
        game.Start("L1");
        int frames = game.host.FramesUntil(() => GameManager.firstLoadExecuted && game.world.scenes.loadedScenes.Count == 1, 20);
        Assert.True(frames > 0, "the menu was read and unloaded");
        game.host.Frames(1);

        Assert.NotNull(game.gm.cameraController);
        Assert.Same(levelCamera, game.gm.cameraController!.gameObject);
    }
}

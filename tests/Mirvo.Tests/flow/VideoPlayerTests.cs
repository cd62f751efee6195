using System.Numerics;
using Mirvo.Engine;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Flow;

/// <summary>The engine's film player: ready a frame after preparing, laid over the camera's view, ended once.</summary>
// Counts the bytes its thread allocates: see RunsAlone.
[Collection(RunsAlone.Name)]
public class VideoPlayerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;
    private readonly List<VideoPlayer> ended = new();

    public VideoPlayerTests()
    {
        host.world.screen.width = 800;
        host.world.screen.height = 400;
        camera = host.world.CreateObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(3f, 2f, -10f);
    }

    public void Dispose() => host.Dispose();

    private VideoPlayer Player(VideoClip? clip)
    {
        var p = host.world.CreateObject("Cutscene").AddComponent<VideoPlayer>();
        p.clip = clip;
        p.loopPointReached += ended.Add;
        p.Prepare();
        return p;
    }

    [Fact]
    public void A_clip_plays_its_shots_in_order_stretched_over_the_view_and_ends_once()
    {
        var first = new VideoShot(0.2f, Color.black, "one");
        var mover = first.Circle(new(0f, 0.5f), 0.2f, Color.white).MoveTo(new(1f, 0.5f));
        var clip = new VideoClip("Test", first, new VideoShot(0.1f, Color.white, "two"));
        var p = Player(clip);
        host.Frames(1);
        Assert.True(p.isPrepared);
        host.Frames(5);
        Assert.False(p.isPlaying);

        p.Play();
        host.Frames(5);
        // Half way through the shot: eased, the circle is in the middle of a 20 x 10 view centred on the camera.
        var circle = p.transform.Find("Frame")!.Find("Element 0")!;
        Assert.Equal(new Vector3(3f, 2f, 0f), circle.position);
        Assert.Equal(new Vector2(2f, 2f), circle.gameObject.GetComponent<ShapeRenderer>()!.size);
        var background = p.transform.Find("Frame")!.Find("Background")!.gameObject.GetComponent<ShapeRenderer>()!;
        Assert.Equal(new Vector2(20f, 10f) * 1.02f, background.size);
        Assert.Equal(VideoPlayer.SortingLayer, background.sortingLayer);
        Assert.Equal("one", p.caption);
        Assert.Equal(0.5f, mover.Progress(0.5f));

        host.Frames(5);
        Assert.Equal("two", p.caption);
        Assert.Empty(ended);
        host.Frames(5);
        Assert.Equal(new[] { p }, ended);
        Assert.False(p.isPlaying);
        host.Frames(10);
        Assert.Single(ended);
    }

    [Fact]
    public void Playing_frames_allocate_nothing()
    {
        var shot = new VideoShot(10f, Color.black, "still");
        shot.Rectangle(new(0.5f, 0.5f), new(0.3f, 0.3f), Color.white).MoveTo(new(0.2f, 0.2f)).Turn(0f, 90f);
        var p = Player(new VideoClip("Long", shot));
        p.Play();
        host.Frames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(p.isPlaying);
    }

    [Fact]
    public void Only_a_press_made_over_the_film_skips_it_and_a_film_without_a_clip_ends_at_once()
    {
        var p = Player(FlowGame.ShortClip("Long", 10f));
        host.Frames(1);
        host.input.SetMouseButton(0, true);
        host.Frames(1);
        p.Play();
        host.input.SetMouseButton(0, false);
        host.Frames(1);
        Assert.True(p.isPlaying);
        host.input.SetMouseButton(0, true);
        host.Frames(1);
        host.input.SetMouseButton(0, false);
        host.Frames(1);
        Assert.Equal(new[] { p }, ended);

        var empty = Player(null);
        empty.Play();
        host.Frames(2);
        Assert.Equal(new[] { p, empty }, ended);
    }

    [Theory]
    [InlineData(GamepadButton.South)]
    [InlineData(GamepadButton.Start)]
    public void A_pads_tap_skips_the_film(GamepadButton button)
    {
        var p = Player(FlowGame.ShortClip("Long", 10f));
        p.Play();
        host.Frames(2);
        host.input.PressGamepadButton(button);
        host.input.ReleaseGamepadButton(button);
        host.Frames(1);
        Assert.Equal(new[] { p }, ended);
    }
}

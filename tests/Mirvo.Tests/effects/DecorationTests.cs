using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Effects;
using Mirvo.Game.Player;
using Mirvo.Tests.Player;

namespace Mirvo.Tests.Effects;

/// <summary>The picture cutscene, the pointer follower, the background pipes and the phone-only marker.</summary>
public class DecorationTests
{
    [Fact]
    public void Four_pictures_at_the_default_interval_last_3_2_seconds_and_end_with_the_image_off()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.CreateCanvas(host.world, "Canvas");
        var image = UIFactory.CreateImage(canvas.transform, "Picture", Color.black);
        image.enabled = false;
        var cutscene = image.gameObject.AddComponent<Cutscene>();
        cutscene.sprites = Enumerable.Range(0, 4).Select(i => new Sprite($"picture{i}", 1, 1, new Color[1])).ToArray();

        cutscene.PlayOpeningCutscene();
        Assert.True(image.enabled);
        Assert.Equal(Color.white, image.color);
        for (int frame = 1; frame < 160; frame++)
        {
            host.Frames(1);
            Assert.Same(cutscene.sprites[frame / 40], image.sprite);
            Assert.True(image.enabled, $"off early, in frame {frame}");
        }
        host.Frames(1);
        Assert.False(image.enabled);
        Assert.False(cutscene.isPlaying);
    }

    [Theory]
    [InlineData(1f / 60f, 1, 0.1248f)]
    [InlineData(1f / 120f, 2, 0.1248f)]
    [InlineData(1f / 30f, 1, 0.2341f)]
    [InlineData(1f / 60f, 10, 0.7364f)]
    public void The_follower_closes_the_same_share_of_the_gap_in_the_same_time_at_any_frame_rate(float frameTime, int frames, float share)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var cam = host.world.CreateObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 0f, -10f);
        var follower = host.world.CreateObject("Follower").AddComponent<FollowMouse>();
        var start = new Vector3(2f, -1f, 0f);
        follower.transform.position = start;
        host.input.mousePosition = new Vector2(1100f, 600f);
        var target = cam.ScreenToWorldPoint(new Vector3(1100f, 600f, follower.distanceFromCamera));

        host.Frames(frames);
        float covered = Vector3.Distance(start, follower.transform.position) / Vector3.Distance(start, target);
        Assert.Equal(share, covered, 3);
        // Straight at the point under the pointer, five units in front of the camera.
        var dir = Vector3.Normalize(follower.transform.position - start);
        Assert.True(Vector3.Distance(dir, Vector3.Normalize(target - start)) < 1e-4f);
    }

    [Fact]
    public void The_pipes_around_the_field_lean_a_tenth_of_a_unit_toward_the_character()
    {
        using var f = new PlayerFixture("@...", "....");
        var pipes = f.world.FindObjectsOfType<BGPipesController>();
        Assert.Equal(4, pipes.Count);

        void AssertLean(string when)
        {
            var at = f.player.transform.position;
            foreach (var pipe in pipes)
            {
                var expected = pipe.ogPos + Vector3.Normalize(at - pipe.ogPos) * 0.1f;
                Assert.True(Vector3.Distance(expected, pipe.transform.position) < 1e-4f, $"{pipe.name} {when}");
            }
        }

        f.host.Frames(1);
        AssertLean("at the start");
        f.StepAndSettle(Direction.RIGHT);
        f.StepAndSettle(Direction.DOWN);
        AssertLean("after two steps");

        // Standing on a pipe's own spot gives no direction: it stays put.
        var one = pipes[0];
        one.player = f.world.CreateObject("Stand-in").AddComponent<PlayerController>();
        f.host.Frames(1);
        one.player.transform.position = one.ogPos;
        f.host.Frames(1);
        Assert.Equal(one.ogPos, one.transform.position);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_phone_only_marker_removes_its_object_only_in_a_phone_build(bool phone, bool survives)
    {
        // The build setting is the host's world's own; nothing to undo afterwards.
        using var host = new HeadlessHost();
        MoblieParticleKiller.isPhoneBuild = phone;
        var obj = host.world.CreateObject("Sparkles");
        obj.AddComponent<MoblieParticleKiller>();
        Assert.Equal(survives, !obj.isDestroyed);
    }
}

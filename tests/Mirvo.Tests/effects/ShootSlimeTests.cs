using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using Mirvo.Game.Effects;
using Mirvo.Game.Player;
using Mirvo.Tests.UI;
using static Mirvo.Game.Messaging.MessageType;

namespace Mirvo.Tests.Effects;

/// <summary>The slime shot from the lives bar to the spawn point, and its clean-up.</summary>
public class ShootSlimeTests
{
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Vector2 SpawnPointCentre(InterfaceLevel level) => Flat(level.f.spawnPoint.transform.position) + new Vector2(0.5f, 0.5f);

    [Fact]
    public void The_blob_moves_in_25_fixed_steps_and_its_last_step_is_at_curve_time_one()
    {
        using var level = new InterfaceLevel(3, "@..");
        var shooter = level.ui.livesPanel!.slimeShooter!;
        shooter.animationCurve = EasingCurve.Linear(0f, 0f, 1f, 1f);
        var origin = new Vector3(-3f, 4f, 0f);
        var end = SpawnPointCentre(level);

        var flight = shooter.SpawnRespawnParticleSystem(origin);
        var slime = shooter.projectile!.transform.GetChild(0);
        var seen = new List<Vector2> { Flat(slime.position) };
        for (int i = 0; i < 30; i++)
        {
            level.host.Frames(1);
            var p = Flat(slime.position);
            if (p != seen[^1]) seen.Add(p);
        }

        Assert.Equal(25, seen.Count);
        for (int i = 0; i < 25; i++)
        {
            var expected = Vector2.Lerp(new Vector2(origin.X, origin.Y), end, i / 24f);
            Assert.True(Vector2.Distance(expected, seen[i]) < 1e-4f, $"step {i}: {seen[i]}, expected {expected}");
        }
        Assert.Equal(end, seen[^1]);
        Assert.True(flight.isDone);
    }

    [Theory]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0.5f, 0.025f, 20)]
    [InlineData(-0.5f, 0.02f, 25)]
    // Shorter than half a step: one step, straight onto the spawn point.
    [InlineData(0.009f, 0.02f, 1)]
    [InlineData(0f, 0.02f, 1)]
    public void A_flight_takes_the_nearest_whole_number_of_fixed_steps_and_at_least_one(float duration, float fixedStep, int steps)
    {
        Assert.Equal(steps, ShootSlime.StepCount(duration, fixedStep));
    }

    [Fact]
    public void A_zero_length_flight_lands_on_the_spawn_point_at_once()
    {
        using var level = new InterfaceLevel(3, "@..");
        var shooter = level.ui.livesPanel!.slimeShooter!;
        shooter.duration = 0f;
        shooter.SpawnRespawnParticleSystem(new Vector3(-3f, 4f, 0f));
        Assert.Equal(SpawnPointCentre(level), Flat(shooter.projectile!.transform.GetChild(0).position));
    }

    [Fact]
    public void A_lava_death_shoots_a_blob_from_under_the_bar_that_clears_itself_away_five_seconds_later()
    {
        using var level = new InterfaceLevel(3, "@L.");
        var bar = level.ui.livesPanel!;
        level.f.player.Move(Direction.RIGHT);
        Assert.True(level.host.FramesUntil(() => level.f.Count(PlayerDiedInLavaAnimationFinished) > 0, 200) > 0);
        long shot = level.frame;

        var blob = level.f.world.Find(SlimeShotBuilder.TemplateName);
        Assert.NotNull(blob);
        Assert.NotNull(blob.GetComponent<SlimeLeader>());
        var slime = blob.transform.GetChild(0);
        Assert.Equal(Flat(bar.lastShotOrigin), Flat(slime.position));
        // The bar is at the top left of the window, so the shot starts there in the world.
        var cam = level.f.world.mainCamera!;
        var fromScreen = cam.WorldToScreenPoint(bar.lastShotOrigin);
        Assert.True(fromScreen.X < 300f && fromScreen.Y > 500f, $"the shot starts at {fromScreen} on the screen");

        level.host.Frames(25);
        Assert.Equal(SpawnPointCentre(level), Flat(slime.position));
        Assert.True(slime.gameObject.GetComponent<ParticleEffect>()!.particleCount > 0);

        // Made in the frame of the death animation's end; started, and timed, from the next.
        Assert.True(level.host.FramesUntil(() => blob.isDestroyed, 400) > 0);
        Assert.Equal(shot + 251, level.frame);
    }
}

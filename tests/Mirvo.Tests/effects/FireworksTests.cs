using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Effects;
using Mirvo.Game.Flow;
using Mirvo.Game.UI;
using Mirvo.Tests.UI;
using static Mirvo.Game.Messaging.MessageType;

namespace Mirvo.Tests.Effects;

/// <summary>The fireworks show: how many rockets, their flight and burst, and a new show per activation.</summary>
public class FireworksTests
{
    private const string PlainRocket = "TestRocket";

    /// <summary>A show on a full-window interface rectangle, not yet active.</summary>
    private static FireworksManager Show(HeadlessHost host, params string[] kinds)
    {
        var world = host.world;
        RandomExtensions.rng = world.random;
        FireworksBuilder.RegisterRockets(world.templates);
        world.templates.Register(PlainRocket, w =>
        {
            var obj = w.CreateObject("Rocket");
            obj.AddComponent<RectTransform>();
            obj.AddComponent<FireworksRocket>();
            return obj;
        });
        var canvas = UIFactory.CreateCanvas(world, "Canvas");
        var stage = UIFactory.CreateRect(canvas.transform, "Fireworks").Stretch();
        stage.gameObject.SetActive(false);
        var show = stage.gameObject.AddComponent<FireworksManager>();
        show.fireworksRockets = kinds;
        show.colorGradient = FireworksBuilder.festive;
        return show;
    }

    private static void Activate(FireworksManager show)
    {
        show.gameObject.SetActive(false);
        show.gameObject.SetActive(true);
    }

    [Theory]
    [InlineData(3, 6, new[] { 3, 4, 5 })]
    [InlineData(4, 4, new[] { 4 })]
    public void A_show_has_from_min_to_below_max_rockets(int min, int max, int[] possible)
    {
        using var host = new HeadlessHost(seed: 7);
        var show = Show(host, PlainRocket);
        show.minRockets = min;
        show.maxRockets = max;
        var counts = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            Activate(show);
            counts.Add(show.rockets.Count);
        }
        Assert.Equal(possible.ToHashSet(), counts);
    }

    [Fact]
    public void Rockets_burst_at_different_heights_then_drift_sideways_with_their_burst_and_clear_away()
    {
        using var host = new HeadlessHost(seed: 3);
        var show = Show(host, FireworksBuilder.Peony, FireworksBuilder.Willow, FireworksBuilder.Ring);
        show.spawnAreaSize = new Vector2(12f, 0f);
        var durations = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Activate(show);
            durations.AddRange(show.rockets.Select(r => r.rocket!.duration));
        }
        // Each trail is 0.8 s varied by −d/2 … +d/5, and no two alike.
        Assert.All(durations, d => Assert.InRange(d, 0.4f, 0.96f));
        Assert.Equal(durations.Count, durations.Distinct().Count());

        var rocket = show.rockets[0];
        var rect = rocket.Rect();
        var launch = rect.anchoredPosition;
        Assert.Equal(0f, launch.Y);
        Assert.InRange(launch.X, 1920f / 2f - 600f, 1920f / 2f + 600f);
        host.Frames(1);
        Assert.False(rocket.explosion!.gameObject.activeSelf);
        Assert.True(host.FramesUntil(() => rocket.exploded, 100) > 0);
        Assert.True(rocket.rocket!.hasPlayedWholeDuration);
        Assert.True(rocket.explosion.gameObject.activeSelf && rocket.explosion.isPlaying);
        Assert.Equal(0f, rocket.speed.Y);
        Assert.True(rect.anchoredPosition.Y > launch.Y + 100f);

        // A burst rides with its rocket: the sparks move sideways with it and no higher.
        var burstAt = rect.anchoredPosition;
        var spark = rocket.explosion.ParticlePosition(0);
        host.Frames(10);
        var drift = rect.anchoredPosition - burstAt;
        Assert.Equal(0f, drift.Y);
        Assert.Equal(rocket.speed.X * 0.2f * FireworksManager.InterfacePixelsPerUnit, drift.X, 2);
        Assert.True(rocket.explosion.ParticlePosition(0) != spark, "the burst's sparks fly out from the rocket");

        Assert.True(host.FramesUntil(() => rocket.isDestroyed, 150) > 0);
    }

    [Fact]
    public void The_won_panel_opens_with_a_show_and_a_new_one_each_time_it_opens()
    {
        using var level = new InterfaceLevel("@..");
        var panel = level.ui.levelWonPanel!.GetComponent<LevelWonPanelController>()!;
        var show = panel.panel!.gameObject.GetComponentInChildren<FireworksManager>(includeInactive: true)!;
        Assert.False(show.gameObject.activeInHierarchy);
        Assert.Empty(show.rockets);

        panel.OnPlayerVictoryAnimationFinished(null);
        var first = show.rockets.ToList();
        Assert.InRange(first.Count, 3, 5);
        level.host.Frames(5);
        Assert.All(first, r => Assert.True(r.rocket!.particleCount > 0));

        level.f.Broadcast(ResetLevel, null);
        Assert.False(panel.isShown);
        panel.OnPlayerVictoryAnimationFinished(null);
        var second = show.rockets.ToList();
        Assert.InRange(second.Count, 3, 5);
        Assert.All(first, r => Assert.True(r.isDestroyed));
        Assert.Empty(second.Intersect(first));
    }
}

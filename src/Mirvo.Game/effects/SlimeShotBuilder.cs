using Mirvo.Engine;
using Mirvo.Game.Animation;

namespace Mirvo.Game.Effects;

/// <summary>
/// The slime shot from the lives bar: the blob's template (a stream of slime drops that
/// stay behind as it flies and fall away) and the shooter on the bar that throws it.
/// </summary>
public static class SlimeShotBuilder
{
    public const string TemplateName = "SlimeLeader";

    /// <summary>Adds the shooter to the lives bar's object, registering the blob's template first.</summary>
    public static ShootSlime AddShooter(World world, GameObject livesPanel)
    {
        if (!world.templates.Contains(TemplateName)) world.templates.Register(TemplateName, BuildBlob);
        var shooter = livesPanel.AddComponent<ShootSlime>();
        shooter.slimeLeaderTemplate = TemplateName;
        // Thrown hard, slowing as it comes down on the spawn point.
        shooter.animationCurve = new EasingCurve(new CurveKey(0f, 0f, 0f, 1.8f), new CurveKey(1f, 1f, 0.3f, 0f));
        return shooter;
    }

    public static GameObject BuildBlob(World world)
    {
        var root = world.CreateObject("SlimeLeader");
        root.AddComponent<SlimeLeader>();
        var slime = world.CreateObject("Slime", root.transform);
        var drops = slime.AddComponent<ParticleEffect>();
        drops.sprite = SparkArt.SlimeDrop();
        drops.playOnAwake = true;
        // A little longer than the flight, so the stream reaches the spawn point.
        drops.duration = 0.55f;
        drops.rateOverTime = 240f;
        drops.maxParticles = 140;
        drops.lifetimeMin = 0.25f;
        drops.lifetimeMax = 0.5f;
        drops.speedMin = 0.2f;
        drops.speedMax = 0.9f;
        drops.startSize = 0.36f;
        drops.endSize = 0.06f;
        drops.emitterRadius = 0.06f;
        drops.gravity = new System.Numerics.Vector2(0f, -4f);
        drops.drag = 1.5f;
        drops.sortingLayer = SortingLayers.Foreground;
        drops.sortingOrder = 10;
        return root;
    }
}

using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.UI;

namespace Mirvo.Game.Effects;

/// <summary>
/// The fireworks of the level-won panel: three kinds of rocket (a round burst, a
/// weeping willow and a ring), launched from along the bottom of the screen in warm
/// festive colours whenever the panel opens. All of it lives in the interface, in
/// reference pixels.
/// </summary>
public static class FireworksBuilder
{
    public const string Peony = "FireworksRocket.Peony";
    public const string Willow = "FireworksRocket.Willow";
    public const string Ring = "FireworksRocket.Ring";

    public static readonly ColorGradient festive = ColorGradient.Even(
        new Color(1f, 0.90f, 0.35f),
        new Color(1f, 0.62f, 0.18f),
        new Color(1f, 0.36f, 0.22f),
        new Color(1f, 0.85f, 0.45f),
        new Color(1f, 0.42f, 0.58f),
        new Color(1f, 0.72f, 0.30f));

    /// <summary>Puts a show on the won panel, over its box; it plays each time the panel is shown.</summary>
    public static FireworksManager AddTo(World world, LevelWonPanelController won)
    {
        RegisterRockets(world.templates);
        var parent = won.panel != null ? won.panel.transform : won.transform;
        // On the panel's box, first among its children: over the box, under its words and buttons.
        Transform? box = null;
        for (int i = 0; i < parent.childCount; i++)
        {
            if (parent.GetChild(i).gameObject.name == "Box") box = parent.GetChild(i);
        }
        var stage = UIFactory.CreateRect(box ?? parent, "Fireworks").Stretch();
        if (box != null) stage.transform.SetAsFirstSibling();
        var show = stage.gameObject.AddComponent<FireworksManager>();
        show.spawnCenter = new Vector3(0.5f, 0f, 10f);
        show.spawnAreaSize = new Vector2(15f, 0f);
        show.colorGradient = festive;
        show.minRockets = 3;
        show.maxRockets = 6;
        show.fireworksRockets = new[] { Peony, Willow, Ring };
        return show;
    }

    public static void RegisterRockets(ObjectTemplates templates)
    {
        if (templates.Contains(Peony)) return;
        templates.Register(Peony, w => Rocket(w, "Peony", burst =>
        {
            burst.burstCount = 90;
            burst.speedMin = 140f;
            burst.speedMax = 460f;
            burst.lifetimeMin = 1.1f;
            burst.lifetimeMax = 1.7f;
            burst.drag = 1.3f;
            burst.gravity = new Vector2(0f, -140f);
            burst.startSize = 44f;
            burst.endSize = 10f;
        }));
        templates.Register(Willow, w => Rocket(w, "Willow", burst =>
        {
            burst.burstCount = 80;
            burst.speedMin = 180f;
            burst.speedMax = 420f;
            burst.lifetimeMin = 1.6f;
            burst.lifetimeMax = 2.2f;
            burst.drag = 2.2f;
            burst.gravity = new Vector2(0f, -220f);
            burst.startSize = 40f;
            burst.endSize = 8f;
        }));
        templates.Register(Ring, w => Rocket(w, "Ring", burst =>
        {
            burst.burstCount = 64;
            burst.speedMin = 360f;
            burst.speedMax = 380f;
            burst.lifetimeMin = 1.1f;
            burst.lifetimeMax = 1.3f;
            burst.drag = 1.6f;
            burst.gravity = new Vector2(0f, -80f);
            burst.startSize = 46f;
            burst.endSize = 12f;
        }));
    }

    // The rocket carries its trail; the burst is a child that rides along with it and
    // clears the rocket away once its last spark is gone.
    private static GameObject Rocket(World world, string kind, Action<ParticleEffect> shapeBurst)
    {
        var root = world.CreateObject("Rocket" + kind);
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = Vector2.Zero;
        var rocket = root.AddComponent<FireworksRocket>();
        rocket.speedYMin = 5f;
        rocket.speedYMax = 9.5f;
        rocket.speedXRange = 2.5f;

        var trail = root.AddComponent<ParticleEffect>();
        trail.interfaceSpace = true;
        trail.sprite = SparkArt.Spark();
        trail.duration = 0.8f;
        trail.rateOverTime = 70f;
        trail.maxParticles = 48;
        trail.lifetimeMin = 0.25f;
        trail.lifetimeMax = 0.5f;
        trail.speedMin = 10f;
        trail.speedMax = 60f;
        trail.direction = 270f;
        trail.spread = 50f;
        trail.startSize = 30f;
        trail.endSize = 6f;
        trail.gravity = new Vector2(0f, -200f);
        rocket.rocket = trail;

        var burstObject = UIFactory.CreateRect(root.transform, "Burst").Place(UIAnchor.Center, Vector2.Zero, Vector2.Zero);
        var burst = burstObject.gameObject.AddComponent<ParticleEffect>();
        burst.interfaceSpace = true;
        burst.localSpace = true;
        burst.sprite = SparkArt.Spark();
        burst.duration = 0.1f;
        burst.rateOverTime = 0f;
        burst.maxParticles = 96;
        burst.spread = 360f;
        shapeBurst(burst);
        burst.destroyWhenFinished = root;
        rocket.explosion = burst;
        return root;
    }
}

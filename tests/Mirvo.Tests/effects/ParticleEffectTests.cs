using System.Numerics;
using Mirvo.Engine;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Effects;

/// <summary>The engine's particle effect: where its particles are drawn, its clock, and its pool.</summary>
// Counts the bytes its thread allocates: see RunsAlone.
[Collection(RunsAlone.Name)]
public class ParticleEffectTests
{
    /// <summary>A world at the reference window size (one screen pixel per reference pixel) with one canvas.</summary>
    private sealed class Stage : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly Canvas canvas;

        public Stage()
        {
            world.screen.width = 1920;
            world.screen.height = 1080;
            canvas = UIFactory.CreateCanvas(world, "Canvas");
        }

        public World world => host.world;

        /// <summary>An effect that is not yet awake, so its settings are in place when its pool is made.</summary>
        public ParticleEffect Effect(bool inInterface, Transform? parent = null)
        {
            var obj = world.CreateObject("Effect", parent ?? (inInterface ? canvas.transform : null));
            obj.SetActive(false);
            if (inInterface) obj.AddComponent<RectTransform>().Place(UIAnchor.BottomLeft, new Vector2(400f, 300f), Vector2.Zero);
            var fx = obj.AddComponent<ParticleEffect>();
            fx.interfaceSpace = inInterface;
            return fx;
        }

        /// <summary>Where the live particles are drawn: world units, or reference pixels of the window.</summary>
        public List<Vector2> Drawn(ParticleEffect fx)
        {
            var at = new List<Vector2>();
            if (fx.interfaceSpace)
            {
                world.ui.Layout();
                foreach (var image in fx.gameObject.GetComponentsInChildren<UIImage>())
                {
                    if (image.enabled) at.Add(image.Rect().rect.center);
                }
            }
            else
            {
                foreach (var shape in fx.gameObject.GetComponentsInChildren<ShapeRenderer>())
                {
                    if (shape.enabled) at.Add(new Vector2(shape.transform.position.X, shape.transform.position.Y));
                }
            }
            return at;
        }

        public void Dispose() => host.Dispose();
    }

    public static TheoryData<string, bool, bool, bool> Spaces => new()
    {
        { "a world trail stays where it was emitted", false, false, false },
        { "world particles in local space ride along", false, true, false },
        { "an interface trail stays behind its widget", true, false, false },
        { "interface particles in local space ride along", true, true, false },
        { "an interface trail stays behind when a parent moves", true, false, true },
    };

    [Theory]
    [MemberData(nameof(Spaces))]
    public void Particles_stay_behind_a_moving_effect_unless_local(string because, bool inInterface, bool local, bool moveParent)
    {
        using var s = new Stage();
        Transform? parent = null;
        if (moveParent) parent = UIFactory.CreateRect(s.canvas.transform, "Holder").Place(UIAnchor.BottomLeft, Vector2.Zero, Vector2.Zero).transform;
        var fx = s.Effect(inInterface, parent);
        fx.localSpace = local;
        fx.burstCount = 5;
        fx.rateOverTime = 0f;
        fx.speedMin = fx.speedMax = 0f;
        fx.lifetimeMin = fx.lifetimeMax = 10f;
        fx.duration = 10f;
        fx.startSize = 8f;
        fx.gameObject.SetActive(true);
        fx.Play();
        s.host.Frames(1);
        var before = s.Drawn(fx);
        Assert.Equal(5, before.Count);

        var move = inInterface ? new Vector2(300f, -100f) : new Vector2(3f, -1f);
        if (moveParent) parent!.gameObject.GetComponent<RectTransform>()!.anchoredPosition += move;
        else if (inInterface) fx.Rect().anchoredPosition += move;
        else fx.transform.position += new Vector3(move, 0f);
        s.host.Frames(1);

        var shift = local ? move : Vector2.Zero;
        var after = s.Drawn(fx);
        for (int i = 0; i < 5; i++) Assert.True(Vector2.Distance(before[i] + shift, after[i]) < 1e-3f, because);
    }

    [Fact]
    public void An_effect_plays_its_whole_duration_then_finishes_when_its_last_particle_dies()
    {
        using var s = new Stage();
        var fx = s.Effect(inInterface: false);
        fx.duration = 0.8f;
        fx.rateOverTime = 50f;
        fx.lifetimeMin = fx.lifetimeMax = 0.1f;
        var owner = s.world.CreateObject("Rocket");
        fx.destroyWhenFinished = owner;
        fx.gameObject.SetActive(true);
        fx.Play();

        // 0.8 s is 40 frames of 0.02 s.
        s.host.Frames(39);
        Assert.False(fx.hasPlayedWholeDuration);
        Assert.True(fx.isEmitting);
        s.host.Frames(1);
        Assert.True(fx.hasPlayedWholeDuration);
        Assert.False(fx.isEmitting);
        Assert.True(fx.isPlaying);
        Assert.InRange(fx.particleCount, 1, 6);

        // The last particles were born in that frame and live 0.1 s.
        Assert.Equal(5, s.host.FramesUntil(() => !fx.isPlaying, 20));
        Assert.Equal(0, fx.particleCount);
        Assert.True(owner.isDestroyed);

        fx.Play();
        Assert.False(fx.hasPlayedWholeDuration);
    }

    [Fact]
    public void Looping_effects_in_both_spaces_allocate_nothing_per_frame_and_keep_to_their_pool()
    {
        using var s = new Stage();
        var effects = new[] { s.Effect(inInterface: false), s.Effect(inInterface: true) };
        effects[1].sprite = new Sprite("dot", 2, 2, new Color[4]);
        foreach (var fx in effects)
        {
            fx.loop = true;
            fx.duration = 0.3f;
            fx.burstCount = 4;
            fx.rateOverTime = 400f;
            fx.maxParticles = 32;
            fx.lifetimeMin = 0.05f;
            fx.lifetimeMax = 0.3f;
            fx.drag = 1f;
            fx.gravity = new Vector2(0f, -2f);
            fx.emitterRadius = 1f;
            fx.gameObject.SetActive(true);
            fx.Play();
        }
        var list = new DrawList();
        s.host.Frames(100);
        s.world.ui.Describe(list);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            effects[0].transform.position = new Vector3(i * 0.1f, 0f, 0f);
            effects[1].Rect().anchoredPosition = new Vector2(i * 5f, 100f);
            s.host.Frames(1);
            list.Clear();
            s.world.ui.Describe(list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        foreach (var fx in effects)
        {
            Assert.Equal(32, fx.poolSize);
            Assert.InRange(fx.particleCount, 1, 32);
            Assert.True(fx.isPlaying);
        }
    }
}

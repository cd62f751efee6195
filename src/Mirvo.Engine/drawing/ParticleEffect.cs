using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// A small particle effect: sparks, drops, a trail. The pool of particles is made
/// once, when the effect wakes (<see cref="maxParticles"/> child objects, each drawn
/// by the usual renderers), so playing it allocates nothing per frame.
///
/// In the world (the default) positions, speeds and sizes are world units and each
/// particle is a circle or a sprite of the world. On an interface object
/// (<see cref="interfaceSpace"/>) they are reference pixels and each particle is an
/// image of the canvas, drawn where the effect sits among its widgets.
///
/// Particles either ride along with the effect (<see cref="localSpace"/>) or stay
/// where they were emitted while the effect moves on, which makes a trail; in the
/// interface "where they were emitted" is measured by the anchored positions of the
/// effect and its parents, so moving any of them leaves the particles behind.
/// </summary>
public sealed class ParticleEffect : Component
{
    // ---- where it lives ----
    public bool interfaceSpace;
    public bool localSpace;

    // ---- timing ----
    /// <summary>Seconds of emission per play.</summary>
    public float duration = 1f;
    public bool loop;
    public bool playOnAwake;

    // ---- emission ----
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 20f;
    /// <summary>Particles sent out at once when the effect starts playing (and at every loop).</summary>
    public int burstCount;
    /// <summary>The pool; read once, when the effect wakes. Beyond it no particle is born.</summary>
    public int maxParticles = 64;
    /// <summary>New particles start anywhere inside this circle around the effect.</summary>
    public float emitterRadius;

    // ---- the particles ----
    public float lifetimeMin = 0.5f, lifetimeMax = 1f;
    public float speedMin = 1f, speedMax = 2f;
    /// <summary>The middle of the emission cone, degrees: 0 to the right, 90 up.</summary>
    public float direction = 90f;
    /// <summary>The cone's whole width in degrees; 360 sends particles every way.</summary>
    public float spread = 360f;
    public float startSize = 0.1f, endSize;
    /// <summary>The colour particles are born with; changing it colours the ones born after.</summary>
    public Color startColor = Color.white;
    /// <summary>Particles fade to nothing over their life.</summary>
    public bool fadeOut = true;
    public Vector2 gravity;
    /// <summary>Fraction of its speed a particle loses per second.</summary>
    public float drag;
    /// <summary>Drawn for each particle, tinted by its colour; a circle when none.</summary>
    public Sprite? sprite;
    public int sortingLayer = SortingLayers.Default;
    public int sortingOrder;
    /// <summary>Destroyed once the effect has finished: emission over and its last particle gone.</summary>
    public GameObject? destroyWhenFinished;

    // ---- the pool ----
    private Vector2[] position = Array.Empty<Vector2>();
    private Vector2[] velocity = Array.Empty<Vector2>();
    private float[] age = Array.Empty<float>();
    private float[] lifetime = Array.Empty<float>();
    private Color[] color = Array.Empty<Color>();
    private Transform[] slots = Array.Empty<Transform>();
    private Renderer[] worldLooks = Array.Empty<Renderer>();
    private UIImage[] interfaceLooks = Array.Empty<UIImage>();
    private RectTransform[] rects = Array.Empty<RectTransform>();

    private long timeTicks;
    private float emitDebt;
    private Vector2 lastEmitter;
    private bool emitterKnown;

    public bool isPlaying { get; private set; }
    public bool isEmitting { get; private set; }
    /// <summary>Seconds since the effect started playing (since the last loop, when looping).</summary>
    public float time => timeTicks / (float)GameClock.TicksPerSecond;
    /// <summary>True once the effect has been playing for its whole duration; cleared by the next play.</summary>
    public bool hasPlayedWholeDuration { get; private set; }
    public int particleCount { get; private set; }
    public int poolSize => slots.Length;

    protected override void Awake()
    {
        EnsurePool();
        if (playOnAwake) Play();
    }

    /// <summary>Starts from the beginning: the time runs from 0, the burst goes out, emission begins.</summary>
    public void Play()
    {
        EnsurePool();
        timeTicks = 0;
        emitDebt = 0f;
        hasPlayedWholeDuration = false;
        isPlaying = true;
        isEmitting = true;
        // Measured at the next update, so a trail does not streak from where the effect was before it was placed.
        emitterKnown = false;
        if (burstCount > 0)
        {
            var at = EmitterPosition();
            Emit(burstCount, at, at);
        }
    }

    /// <summary>Stops emitting; the particles out there live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        isEmitting = false;
        if (clear) Clear();
        if (particleCount == 0) isPlaying = false;
    }

    public void Clear()
    {
        for (int i = 0; i < particleCount; i++) Show(i, false);
        particleCount = 0;
    }

    /// <summary>Sends out <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var at = EmitterPosition();
        Emit(count, at, at);
        if (particleCount > 0) isPlaying = true;
    }

    /// <summary>Where a particle is in the effect's space: world units, or reference pixels from the canvas's origin; relative to the effect when local.</summary>
    public Vector2 ParticlePosition(int i) => position[i];

    public Color ParticleColor(int i) => color[i];

    protected override void LateUpdate()
    {
        float dt = world.clock.deltaTime;
        var emitter = EmitterPosition();
        if (!emitterKnown)
        {
            lastEmitter = emitter;
            emitterKnown = true;
        }
        Simulate(dt);
        if (isEmitting) Advance(emitter);
        lastEmitter = emitter;
        Place(emitter);
        if (isPlaying && !isEmitting && particleCount == 0)
        {
            isPlaying = false;
            if (destroyWhenFinished != null && !destroyWhenFinished.isDestroyed) Destroy(destroyWhenFinished);
        }
    }

    private void Advance(Vector2 emitter)
    {
        timeTicks += world.clock.deltaTicks;
        long durationTicks = GameClock.ToTicks(duration);
        float dt = world.clock.deltaTime;
        emitDebt += rateOverTime * dt;
        int n = (int)emitDebt;
        emitDebt -= n;
        if (n > 0) Emit(n, lastEmitter, emitter);
        if (timeTicks < durationTicks) return;
        hasPlayedWholeDuration = true;
        if (!loop)
        {
            isEmitting = false;
            return;
        }
        timeTicks = durationTicks > 0 ? timeTicks % durationTicks : 0;
        if (burstCount > 0) Emit(burstCount, emitter, emitter);
    }

    // New particles spread along the way the effect moved this frame, so a fast trail stays whole.
    private void Emit(int count, Vector2 from, Vector2 to)
    {
        var random = world.random;
        for (int k = 0; k < count && particleCount < slots.Length; k++)
        {
            int i = particleCount++;
            var origin = localSpace ? Vector2.Zero : Vector2.Lerp(from, to, (k + 1) / (float)count);
            if (emitterRadius > 0f)
            {
                float a = random.Range(0f, MathF.PI * 2f);
                float r = emitterRadius * MathF.Sqrt(random.Range(0f, 1f));
                origin += new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            float angle = (direction + random.Range(-0.5f, 0.5f) * spread) * (MathF.PI / 180f);
            float speed = random.Range(speedMin, speedMax);
            position[i] = origin;
            velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            age[i] = 0f;
            lifetime[i] = MathF.Max(1e-4f, random.Range(lifetimeMin, lifetimeMax));
            color[i] = startColor;
            Show(i, true);
        }
    }

    private void Simulate(float dt)
    {
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < particleCount; i++)
        {
            age[i] += dt;
            // Within float rounding of its lifetime counts as over, so lives end on whole frames.
            if (age[i] >= lifetime[i] - 1e-5f)
            {
                RemoveAt(i);
                i--;
                continue;
            }
            velocity[i] = velocity[i] * keep + gravity * dt;
            position[i] += velocity[i] * dt;
        }
    }

    // The last live particle takes the dead one's place, so the live ones stay in front.
    private void RemoveAt(int i)
    {
        int last = --particleCount;
        position[i] = position[last];
        velocity[i] = velocity[last];
        age[i] = age[last];
        lifetime[i] = lifetime[last];
        color[i] = color[last];
        Show(last, false);
    }

    private void Place(Vector2 emitter)
    {
        if (interfaceSpace)
        {
            for (int i = 0; i < particleCount; i++)
            {
                float s = SizeAt(i);
                var look = interfaceLooks[i];
                rects[i].anchoredPosition = localSpace ? position[i] : position[i] - emitter;
                rects[i].sizeDelta = new Vector2(s, s);
                look.color = ColorAt(i);
                if (sprite == null) look.cornerRadius = s * 0.5f;
            }
            return;
        }
        var toLocal = transform.worldToLocalMatrix;
        float z = transform.position.Z;
        for (int i = 0; i < particleCount; i++)
        {
            var p = localSpace ? position[i] + emitter : position[i];
            slots[i].localPosition = Vector3.Transform(new Vector3(p.X, p.Y, z), toLocal);
            float s = SizeAt(i);
            var look = worldLooks[i];
            look.color = ColorAt(i);
            if (look is ShapeRenderer shape) shape.size = new Vector2(s, s);
            else if (sprite != null && sprite.worldSize.X > 0f) slots[i].localScale = new Vector3(s / sprite.worldSize.X, s / sprite.worldSize.X, 1f);
        }
    }

    private float SizeAt(int i) => startSize + (endSize - startSize) * (age[i] / lifetime[i]);

    private Color ColorAt(int i)
    {
        var c = color[i];
        return fadeOut ? c.WithAlpha(c.a * (1f - age[i] / lifetime[i])) : c;
    }

    private void Show(int slot, bool visible)
    {
        if (interfaceSpace) interfaceLooks[slot].enabled = visible;
        else worldLooks[slot].enabled = visible;
    }

    /// <summary>Where the effect is now: its world position, or in the interface the sum of its and its parents' anchored positions.</summary>
    private Vector2 EmitterPosition()
    {
        if (!interfaceSpace)
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        var sum = Vector2.Zero;
        for (var t = transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<Canvas>() != null) break;
            var rt = go.GetComponent<RectTransform>();
            if (rt != null) sum += rt.anchoredPosition;
        }
        return sum;
    }

    private void EnsurePool()
    {
        if (slots.Length > 0 || maxParticles <= 0) return;
        int n = maxParticles;
        position = new Vector2[n];
        velocity = new Vector2[n];
        age = new float[n];
        lifetime = new float[n];
        color = new Color[n];
        slots = new Transform[n];
        RectTransform? ownRect = null;
        if (interfaceSpace)
        {
            ownRect = GetComponent<RectTransform>();
            if (ownRect == null)
            {
                ownRect = gameObject.AddComponent<RectTransform>();
                ownRect.sizeDelta = Vector2.Zero;
            }
            interfaceLooks = new UIImage[n];
            rects = new RectTransform[n];
        }
        else
        {
            worldLooks = new Renderer[n];
        }
        for (int i = 0; i < n; i++)
        {
            var obj = world.CreateObject("Particle", transform);
            slots[i] = obj.transform;
            if (interfaceSpace)
            {
                var rt = obj.AddComponent<RectTransform>();
                // On the effect's own point, whatever size its rectangle has.
                rt.anchorMin = rt.anchorMax = ownRect!.pivot;
                rt.pivot = UIAnchor.Center;
                rt.sizeDelta = Vector2.Zero;
                rects[i] = rt;
                var image = obj.AddComponent<UIImage>();
                image.sprite = sprite;
                image.raycastTarget = false;
                image.enabled = false;
                interfaceLooks[i] = image;
            }
            else
            {
                Renderer look;
                if (sprite != null)
                {
                    look = obj.AddComponent<SpriteRenderer>();
                    ((SpriteRenderer)look).sprite = sprite;
                }
                else
                {
                    var shape = obj.AddComponent<ShapeRenderer>();
                    shape.shape = ShapeKind.Circle;
                    look = shape;
                }
                look.sortingLayer = sortingLayer;
                look.sortingOrder = sortingOrder;
                look.enabled = false;
                worldLooks[i] = look;
            }
        }
    }
}

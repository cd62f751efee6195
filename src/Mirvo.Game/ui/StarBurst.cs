using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Art;

namespace Mirvo.Game.UI;

/// <summary>
/// Sparks flying out of the star: a fixed pool of small twinkles made once, so a burst
/// allocates nothing; each spark flies outward, slows, falls and fades.
/// </summary>
public class StarBurst : Component
{
    public int poolSize = 100;
    public float lifetime = 0.9f;
    public float minSpeed = 150f, maxSpeed = 520f;
    public float gravity = 600f;
    public float sparkSize = 18f;
    public Color color = new(1f, 0.87f, 0.3f);

    private UIImage[] sparks = Array.Empty<UIImage>();
    private Vector2[] velocity = Array.Empty<Vector2>();
    private float[] age = Array.Empty<float>();
    private int next;

    public int liveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < sparks.Length; i++) if (sparks[i].gameObject.activeSelf) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        sparks = new UIImage[poolSize];
        velocity = new Vector2[poolSize];
        age = new float[poolSize];
        for (int i = 0; i < poolSize; i++)
        {
            var s = UIFactory.CreateImage(transform, "Spark", color, sparkSize * 0.5f);
            s.sprite = InterfaceArt.SparkSprite;
            s.raycastTarget = false;
            s.Rect().Place(UIAnchor.Center, Vector2.Zero, new Vector2(sparkSize, sparkSize));
            s.gameObject.SetActive(false);
            sparks[i] = s;
        }
    }

    /// <summary>Sends out up to <paramref name="count"/> sparks at once; beyond the pool the oldest are reused.</summary>
    public void Emit(int count)
    {
        if (sparks.Length == 0) return;
        var random = world.random;
        for (int n = 0; n < count; n++)
        {
            int i = next;
            next = (next + 1) % sparks.Length;
            float angle = random.Range(0f, MathF.PI * 2f);
            float speed = random.Range(minSpeed, maxSpeed);
            velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            age[i] = 0f;
            var rect = sparks[i].Rect();
            rect.anchoredPosition = Vector2.Zero;
            sparks[i].color = color;
            sparks[i].gameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        float dt = world.clock.deltaTime;
        for (int i = 0; i < sparks.Length; i++)
        {
            var s = sparks[i];
            if (!s.gameObject.activeSelf) continue;
            age[i] += dt;
            if (age[i] >= lifetime)
            {
                s.gameObject.SetActive(false);
                continue;
            }
            velocity[i] = velocity[i] * MathF.Max(0f, 1f - 2f * dt) - new Vector2(0f, gravity * dt);
            var rect = s.Rect();
            rect.anchoredPosition += velocity[i] * dt;
            s.color = color.WithAlpha(color.a * (1f - age[i] / lifetime));
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < sparks.Length; i++) sparks[i].gameObject.SetActive(false);
    }
}

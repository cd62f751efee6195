using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Effects;

/// <summary>
/// One rocket: it flies off at a random speed trailing sparks, bursts when its trail has
/// played out (each trail's length is varied, so rockets burst at different heights),
/// then drifts on sideways with its burst.
/// </summary>
public class FireworksRocket : Component
{
    public float speedYMin = 5f, speedYMax = 10f;
    /// <summary>The sideways speed lies in −speedXRange … +speedXRange.</summary>
    public float speedXRange = 5f;
    /// <summary>Units per second; in the interface a unit is <see cref="FireworksManager.InterfacePixelsPerUnit"/> reference pixels.</summary>
    public Vector2 speed;
    /// <summary>The trail, on the rocket itself.</summary>
    public ParticleEffect? rocket;
    /// <summary>The burst, on a child of the rocket.</summary>
    public ParticleEffect? explosion;
    public bool exploded;

    private RectTransform? rect;

    public bool RocketReadyToExplode => rocket != null && rocket.hasPlayedWholeDuration;

    protected override void Awake()
    {
        rocket ??= GetComponent<ParticleEffect>();
        rect = GetComponent<RectTransform>();
        var random = world.random;
        speed = new Vector2(random.Range(-speedXRange, speedXRange), random.Range(speedYMin, speedYMax));
        if (rocket != null)
        {
            float d = rocket.duration;
            rocket.duration = d + random.Range(-d / 2f, d / 5f);
        }
    }

    protected override void Start()
    {
        explosion?.gameObject.SetActive(false);
        rocket?.Play();
    }

    protected override void Update()
    {
        var step = speed * world.clock.deltaTime;
        rect ??= GetComponent<RectTransform>();
        if (rect != null) rect.anchoredPosition += step * FireworksManager.InterfacePixelsPerUnit;
        else transform.localPosition += new Vector3(step, 0f);
        if (exploded || !RocketReadyToExplode) return;
        exploded = true;
        if (explosion != null)
        {
            explosion.gameObject.SetActive(true);
            explosion.Play();
        }
        speed.Y = 0f;
    }

    public void SetColor(Color color)
    {
        if (rocket != null) rocket.startColor = color;
        if (explosion != null) explosion.startColor = color;
    }
}

using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Effects;

/// <summary>
/// A fireworks show: every time its object becomes active it launches a new set of
/// rockets from random points of its launch area, each in a colour of the gradient.
/// With a camera the show plays in the world; without one it plays in the interface,
/// on the manager's rectangle (which fills its canvas), where one unit of the launch
/// area and of the rockets' speeds is <see cref="InterfacePixelsPerUnit"/> reference pixels.
/// </summary>
public class FireworksManager : Component
{
    public const float InterfacePixelsPerUnit = 100f;

    /// <summary>The most recently created fireworks manager.</summary>
    public static FireworksManager? Instance
    {
        get => GameSession.current.fireworks;
        set => GameSession.current.fireworks = value;
    }

    /// <summary>Centre of the launch area in the view: x, y from 0 to 1 across it, z the distance in front of the camera.</summary>
    public Vector3 spawnCenter = new(0.5f, 0f, 10f);
    /// <summary>Width and height of the launch area, in units.</summary>
    public Vector2 spawnAreaSize = new(10f, 0f);
    public ColorGradient colorGradient = ColorGradient.Even(Color.white);
    /// <summary>A show has at least <see cref="minRockets"/> rockets and fewer than <see cref="maxRockets"/>.</summary>
    public int minRockets = 3, maxRockets = 6;
    /// <summary>The rocket kinds, by template name.</summary>
    public string[] fireworksRockets = Array.Empty<string>();
    public Camera? cam;

    /// <summary>The rockets of the current show, in launch order (some may have burnt out and gone).</summary>
    public readonly List<FireworksRocket> rockets = new();

    protected override void Awake() => GameSession.Of(world).fireworks = this;

    protected override void OnEnable() => SpawnRockets();

    protected override void OnDestroy()
    {
        var run = GameSession.Of(world);
        if (run.fireworks == this) run.fireworks = null;
    }

    public void SpawnRockets()
    {
        // A new show replaces whatever is left of the last one.
        foreach (var old in rockets)
        {
            if (!old.isDestroyed) Destroy(old.gameObject);
        }
        rockets.Clear();
        if (fireworksRockets.Length == 0) return;
        int n = world.random.Range(minRockets, maxRockets);
        for (int i = 0; i < n; i++)
        {
            var obj = world.Instantiate(GetRandomFireworksRocket(), transform);
            if (obj == null) continue;
            Place(obj, RandomSpawnPos());
            var rocket = obj.GetComponent<FireworksRocket>();
            if (rocket == null) continue;
            rocket.SetColor(colorGradient.Evaluate(world.random.Range(0f, 1f)));
            rockets.Add(rocket);
        }
    }

    /// <summary>One launch point: a world point with a camera, else a point of the manager's rectangle in units from its bottom-left corner.</summary>
    public Vector3 RandomSpawnPos()
    {
        Vector3 centre;
        if (cam != null)
        {
            centre = cam.ViewportToWorldPoint(spawnCenter);
        }
        else
        {
            var view = InterfaceViewSize();
            centre = new Vector3(spawnCenter.X * view.X, spawnCenter.Y * view.Y, spawnCenter.Z);
        }
        float w = spawnAreaSize.X * 0.5f, h = spawnAreaSize.Y * 0.5f;
        return centre + new Vector3(world.random.Range(-w, w), world.random.Range(-h, h), 0f);
    }

    /// <summary>One of the rocket kinds, each as likely as the others.</summary>
    public string GetRandomFireworksRocket() => ((IReadOnlyList<string>)fireworksRockets).RandomElement();

    private void Place(GameObject obj, Vector3 at)
    {
        obj.transform.rotation = Quaternion.Identity;
        if (cam != null)
        {
            obj.transform.position = at;
            return;
        }
        var rt = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(at.X, at.Y) * InterfacePixelsPerUnit;
    }

    // The canvas covers the window; in reference pixels it is the window over the canvas's scale.
    private Vector2 InterfaceViewSize()
    {
        float scale = Canvas.ScaleFor(world.screen.width, world.screen.height);
        var pixels = scale > 0f
            ? new Vector2(world.screen.width / scale, world.screen.height / scale)
            : new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        return pixels / InterfacePixelsPerUnit;
    }
}

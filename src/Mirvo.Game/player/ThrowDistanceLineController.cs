using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Art;
using Mirvo.Game.Messaging;
using Mirvo.Game.Rules;

namespace Mirvo.Game.Player;

/// <summary>
/// While the player aims the spawn point, shows where it would fly: a dotted line with
/// one point per cell from the character's edge outward, coloured cell by cell by whether
/// the flight can pass, a thin line that follows the raw gesture, and a ghost of the spawn
/// point on the cell the rules would land it on (a cross at the aim's end when they would
/// refuse the throw). All go away when the spawn point is launched or the throw is cancelled.
/// </summary>
public sealed class ThrowDistanceLineController : Component
{
    /// <summary>The flight can pass this cell.</summary>
    public static readonly Color freeColor = new(0f, 0.6666667f, 0.8313726f, 1f);
    /// <summary>A diagonal flight would have to squeeze between two walls here.</summary>
    public static readonly Color squeezedColor = new(0.8313726f, 0.1411765f, 0.007843138f, 1f);
    /// <summary>Not walkable, or beyond a cell that stops the flight.</summary>
    public static readonly Color blockedColor = new(1f, 0f, 0f, 1f);

    /// <summary>The aiming line; the one on this object, made if the level brings none.</summary>
    public DottedLineRenderer? the_renderer;
    /// <summary>The gesture line; a thin one on a child is made if the level brings none.</summary>
    public LineRenderer? feedback_renderer;
    /// <summary>The translucent spawn point on the landing cell; made on start.</summary>
    public SpriteRenderer? ghost;
    /// <summary>The cross shown instead where no cell in range can take the spawn point.</summary>
    public SpriteRenderer? cross;
    /// <summary>What the rules answered for the aim last shown, and the cell it concerns.</summary>
    public ThrowLanding landing { get; private set; }
    public Cell landingCell { get; private set; }
    /// <summary>How see-through the ghost is; enough to tell it from the real one.</summary>
    public float ghostAlpha = 0.45f;
    public bool isVisible;
    /// <summary>Both lines sit above the level's objects, below the flying blob.</summary>
    public int sortingOrder = 50;

    private (MessageType type, Action<Message> handler, MethodPriority priority)[]? subscriptions;
    private readonly TurnEvents previewEvents = new();
    // The aim the landing was last worked out for: a drag reports every frame, mostly unchanged.
    private (int dir, int n, Cell from)? previewed;

    protected override void Start()
    {
        the_renderer ??= GetComponent<DottedLineRenderer>() ?? gameObject.AddComponent<DottedLineRenderer>();
        the_renderer.sortingOrder = sortingOrder;
        if (feedback_renderer == null)
        {
            var child = world.CreateObject("FeedbackLine", transform);
            feedback_renderer = child.AddComponent<LineRenderer>();
            feedback_renderer.width = 0.03f;
            feedback_renderer.color = feedback_renderer.endColor = new Color(1f, 1f, 1f, 0.6f);
            feedback_renderer.sortingOrder = sortingOrder;
        }

        ghost ??= Marker("LandingGhost", SpawnPointArt.BlobSprite, new Color(1f, 1f, 1f, ghostAlpha));
        cross ??= Marker("RefusedCross", SpawnPointArt.RefusedSprite, Color.white);

        subscriptions = new (MessageType, Action<Message>, MethodPriority)[]
        {
            (MessageType.SpawnPointThrowDirectionUpdated, UpdateLine, MethodPriority.UpdateUI),
            (MessageType.SpawnPointThrown, OnSpawnPointThrown, MethodPriority.AfterUI),
            (MessageType.SpawnPointThrowCancelled, OnSpawnPointThrown, MethodPriority.AfterUI),
            // Nothing is aimed any more once a turn is taken back.
            (MessageType.TurnUndone, OnSpawnPointThrown, MethodPriority.AfterUI),
        };
        try
        {
            foreach (var (type, handler, priority) in subscriptions) MessageHub.StartListening(type, handler, priority, false);
        }
        catch (MessagingException e)
        {
            Log.Error("The throw aiming line could not subscribe to its messages; it will not show.", e);
        }
        isVisible = false;
        Show(false);
    }

    protected override void OnDestroy()
    {
        var hub = GameManager._instance?.messageHub;
        if (hub == null || subscriptions == null) return;
        foreach (var (type, handler, _) in subscriptions)
        {
            // A scene change has usually flushed these already.
            try { hub._StopListening(type, handler); }
            catch (MessagingException) { }
        }
    }

    /// <summary>The spawn point left the character, or the throw was called off: the lines go.</summary>
    public void OnSpawnPointThrown(Message m)
    {
        isVisible = false;
        Show(false);
    }

    public void UpdateLine(Message m)
    {
        if (m.data is not PlayerTakeAimData aim) return;
        var gm = GameManager.instance;
        var player = aim.player ?? gm?.player;
        if (gm == null || player == null || the_renderer == null) return;

        if (!isVisible)
        {
            isVisible = true;
            Show(true);
        }

        // The lines hang from the middle of the character's cell.
        var p = player.playerPos;
        transform.position = gm.CellWorldPosition(p) + new Vector3(0.5f, 0.5f, 0f);

        int n = Math.Max(0, aim.length);
        var d = aim.dir;
        bool diagonal = d.x != 0 && d.y != 0;
        the_renderer.SetPositionCount(n + 1);
        the_renderer.SetColorKeyCount(n + 1);
        bool blocked = false;
        for (int e = 0; e <= n; e++)
        {
            var c = new Cell(p.x + d.x * e, p.y + d.y * e, p.z);
            Color colour;
            if (blocked)
            {
                colour = blockedColor;
            }
            else if (!gm.IsTileWalkable(c))
            {
                colour = blockedColor;
                blocked = true;
            }
            else if (!diagonal || e == 0)
            {
                colour = freeColor;
            }
            else if (gm.IsTileWalkable(new Cell(c.x - d.x, c.y, c.z)) || gm.IsTileWalkable(new Cell(c.x, c.y - d.y, c.z)))
            {
                colour = freeColor;
            }
            else
            {
                colour = squeezedColor;
                blocked = true;
            }
            the_renderer.SetColorKey(e, colour, n == 0 ? 0f : (float)e / n);
            // The first dot sits on the slime's skin, not on its eye.
            var at = e == 0 ? EdgeOffset(d) : new Vector2(d.x * e, d.y * e);
            the_renderer.SetPosition(e, new Vector3(at, 1f));
        }

        ShowLanding(gm, player, d, n);

        if (feedback_renderer != null)
        {
            var gesture = new Vector2(aim.actualDir.X, aim.actualDir.Y);
            // A gesture that has not moved has no direction; its line is a point.
            var reach = gesture.LengthSquared() > 0f ? Vector2.Normalize(gesture) * n : Vector2.Zero;
            var origin = new Vector2(transform.position.X, transform.position.Y);
            feedback_renderer.start = origin;
            feedback_renderer.end = origin + reach;
        }
    }

    /// <summary>Asks the rules where this throw would end, the way the throw itself will, and marks it.</summary>
    private void ShowLanding(GameManager gm, PlayerController player, Cell d, int n)
    {
        int index = Array.IndexOf(player.throwDirections, d);
        if (previewed == (index, n, player.playerPos)) return;
        previewed = (index, n, player.playerPos);
        landing = ThrowLanding.Unknown;
        if (index >= 0)
        {
            landing = LevelTurns.PreviewThrow(world, gm, (Direction)index, n, previewEvents, out var cell);
            // The rules keep to one layer; the marker belongs on the character's.
            landingCell = cell with { z = player.playerPos.z };
        }
        var centre = gm.CellWorldPosition(landingCell) + new Vector3(0.5f, 0.5f, 0f);
        if (ghost != null)
        {
            ghost.enabled = landing == ThrowLanding.Lands;
            ghost.transform.position = centre;
        }
        if (cross != null)
        {
            cross.enabled = landing == ThrowLanding.Refused;
            cross.transform.position = centre;
        }
    }

    /// <summary>Where a ray from the slime's middle in direction <paramref name="d"/> leaves its body, in cells.</summary>
    internal static Vector2 EdgeOffset(Cell d)
    {
        var u = new Vector2(d.x, d.y);
        if (u == Vector2.Zero) return Vector2.Zero;
        u = Vector2.Normalize(u);
        // The body is a superellipse, flatter below than above (see SlimeArt).
        const float n = 2.4f;
        float a = SlimeArt.BodyHalfWidth, b = u.Y >= 0f ? SlimeArt.BodyTop : -SlimeArt.BodyBottom;
        float r = 1f / MathF.Pow(MathF.Pow(MathF.Abs(u.X) / a, n) + MathF.Pow(MathF.Abs(u.Y) / b, n), 1f / n);
        return u * r;
    }

    private SpriteRenderer Marker(string name, Sprite sprite, Color colour)
    {
        var obj = world.CreateObject(name, transform);
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = colour;
        r.sortingOrder = sortingOrder;
        return r;
    }

    private void Show(bool shown)
    {
        if (the_renderer != null) the_renderer.enabled = shown;
        if (feedback_renderer != null) feedback_renderer.enabled = shown;
        if (!shown)
        {
            landing = ThrowLanding.Unknown;
            previewed = null;
            if (ghost != null) ghost.enabled = false;
            if (cross != null) cross.enabled = false;
        }
    }
}

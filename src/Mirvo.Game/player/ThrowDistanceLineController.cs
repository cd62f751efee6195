using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Player;

/// <summary>
/// While the player aims the spawn point, shows where it would fly: a dotted line with
/// one point per cell from the character outward, coloured cell by cell by whether the
/// flight can pass, and a thin line that follows the raw gesture. Both go away when the
/// spawn point is launched or the throw is cancelled.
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
    public bool isVisible;
    /// <summary>Both lines sit above the level's objects, below the flying blob.</summary>
    public int sortingOrder = 50;

    private (MessageType type, Action<Message> handler, MethodPriority priority)[]? subscriptions;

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

        // The lines start in the middle of the character's cell.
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
            the_renderer.SetPosition(e, new Vector3(d.x * e, d.y * e, 1f));
        }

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

    private void Show(bool shown)
    {
        if (the_renderer != null) the_renderer.enabled = shown;
        if (feedback_renderer != null) feedback_renderer.enabled = shown;
    }
}

using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// A flat area that other areas and point queries can touch. It stands at its
/// object's world position plus <see cref="offset"/>; the object's rotation and
/// scale do not change it, so a level object's area stays one cell's worth however
/// its picture is animated. An area with any of the contact callbacks set watches
/// the other areas once per fixed step: a contact begins (<see cref="onTriggerEnter"/>)
/// in the first step the two overlap, lasts (<see cref="onTriggerStay"/>) while they
/// do, and ends (<see cref="onTriggerExit"/>) in the first step they no longer overlap
/// or the other area is gone. Touching edges count as overlapping.
/// </summary>
public sealed class TriggerArea : Component
{
    public TriggerShape shape = TriggerShape.Circle;
    /// <summary>Radius of a circle.</summary>
    public float radius = 0.5f;
    /// <summary>Width and height of a box.</summary>
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    /// <summary>The area's collision layer, 0 to 31; queries and contacts filter on <c>1 &lt;&lt; layer</c>.</summary>
    public int layer;
    /// <summary>What the area belongs to, for whoever it touches ("SpawnPoint").</summary>
    public string tag = "";
    /// <summary>The layers whose areas this one reports contacts with.</summary>
    public int contactLayers = ~0;

    public Action<TriggerArea>? onTriggerEnter;
    public Action<TriggerArea>? onTriggerStay;
    public Action<TriggerArea>? onTriggerExit;

    // Sized up front, so the first contacts of a running level allocate nothing.
    private readonly List<TriggerArea> contacts = new(4);
    // Callbacks may move, switch on or off any area, so events are gathered first and told after.
    private readonly List<TriggerArea> began = new(4);
    private readonly List<TriggerArea> ended = new(4);
    internal bool registered;

    public int layerBit => 1 << (layer & 31);

    public Vector2 center
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X + offset.X, p.Y + offset.Y);
        }
    }

    /// <summary>The areas this one is in contact with, as of its last fixed step.</summary>
    public IReadOnlyList<TriggerArea> currentContacts => contacts;

    public bool Overlaps(TriggerArea other)
    {
        if (shape == TriggerShape.Circle) return other.OverlapsCircle(center, radius);
        if (other.shape == TriggerShape.Circle) return OverlapsCircle(other.center, other.radius);
        var d = Vector2.Abs(center - other.center);
        var reach = (size + other.size) * 0.5f;
        return d.X <= reach.X && d.Y <= reach.Y;
    }

    /// <summary>Whether a circle around <paramref name="point"/> reaches into the area.</summary>
    public bool OverlapsCircle(Vector2 point, float circleRadius)
    {
        var c = center;
        if (shape == TriggerShape.Circle)
        {
            float reach = radius + circleRadius;
            return Vector2.DistanceSquared(c, point) <= reach * reach;
        }
        var half = size * 0.5f;
        var nearest = Vector2.Clamp(point, c - half, c + half);
        return Vector2.DistanceSquared(nearest, point) <= circleRadius * circleRadius;
    }

    protected override void OnEnable() => Physics2D.Register(this);

    protected override void OnDisable()
    {
        Physics2D.Unregister(this);
        // Switched off it hears nothing; switched on again, what it overlaps then is new.
        contacts.Clear();
    }

    protected override void FixedUpdate()
    {
        if (onTriggerEnter == null && onTriggerStay == null && onTriggerExit == null) return;
        began.Clear();
        ended.Clear();
        for (int i = contacts.Count - 1; i >= 0; i--)
        {
            var other = contacts[i];
            if (other.registered && Overlaps(other) && (other.layerBit & contactLayers) != 0) continue;
            contacts.RemoveAt(i);
            ended.Add(other);
        }
        var areas = Physics2D.AreasOf(world);
        for (int i = 0; i < areas.Count; i++)
        {
            var other = areas[i];
            if (other == this || (other.layerBit & contactLayers) == 0 || contacts.Contains(other) || !Overlaps(other)) continue;
            contacts.Add(other);
            began.Add(other);
        }

        for (int i = 0; i < ended.Count; i++) onTriggerExit?.Invoke(ended[i]);
        for (int i = 0; i < began.Count; i++)
        {
            // An earlier callback of this step may have ended it again.
            if (registered) onTriggerEnter?.Invoke(began[i]);
        }
        if (onTriggerStay == null) return;
        for (int i = 0; i < contacts.Count; i++)
        {
            if (!began.Contains(contacts[i])) onTriggerStay(contacts[i]);
        }
    }
}

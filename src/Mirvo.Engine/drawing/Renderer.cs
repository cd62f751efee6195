/*
 * Holds the look and sorting settings that drawable components share. SubmitTo lets engine code
 * reach the protected Submit, which each subclass implements. There a subclass calls Begin for a
 * command with the shared fields filled in, then sets what its own kind needs.
 */
using System.Numerics;

namespace Mirvo.Engine;

/// <summary>A component that describes what to draw; the backend draws it.</summary>
public abstract class Renderer : Component
{
    public Color color = Color.white;
    public int sortingLayer = SortingLayers.Default;
    public int sortingOrder;
    public SpriteMaskInteraction maskInteraction = SpriteMaskInteraction.None;

    /// <summary>Appends this frame's commands.</summary>
    protected abstract void Submit(DrawList list);

    internal void SubmitTo(DrawList list) => Submit(list);

    /// <summary>
    /// Returned by ref, so the caller's writes land in the listed command; LineRenderer overwrites
    /// the position set here.
    /// </summary>
    protected ref DrawCommand Begin(DrawList list, DrawKind kind)
    {
        ref var c = ref list.Add();
        c.kind = kind;
        c.sortingLayer = sortingLayer;
        c.sortingOrder = sortingOrder;
        c.color = color;
        c.maskInteraction = maskInteraction;
        var p = transform.position;
        c.position = new Vector2(p.X, p.Y);
        c.rotation = transform.eulerAngles.Z;
        c.pivot = new Vector2(0.5f, 0.5f);
        return ref c;
    }

    protected Vector2 WorldScale2D
    {
        get
        {
            var s = transform.lossyScale;
            return new Vector2(s.X, s.Y);
        }
    }
}

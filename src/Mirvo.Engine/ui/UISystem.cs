using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// The interface of the world: its canvases laid out for the window, the pointer and
/// the keys routed to the widgets, and what the game needs to know of that —
/// <see cref="pointerOverUI"/>, <see cref="pointerConsumed"/>, <see cref="navigationConsumed"/>.
/// Input is handled at the start of each frame, before the game's fixed steps and
/// updates, so the game can tell in the same frame that a click hit the interface.
/// </summary>
public sealed partial class UISystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private UINode[] nodes = new UINode[64];
    private int nodeCount;
    private long registrations;

    internal UISystem(World world) => this.world = world;

    /// <summary>Live canvases in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Canvas> activeCanvases => canvases;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registration = ++registrations;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Called by the frame loop before the fixed steps: lays out, then routes the pointer and keys.</summary>
    internal void ProcessInput()
    {
        Layout();
        FindActivePanel();
        HandlePointer();
        HandleNavigation();
        ApplyStates();
    }

    /// <summary>Lays every canvas out for the current window size. Runs each frame; tests may call it after changing the screen.</summary>
    public void Layout()
    {
        SortCanvases();
        nodeCount = 0;
        panelNodeCount = 0;
        var screen = new ScreenRect(0f, 0f, world.screen.width, world.screen.height);
        float scale = Canvas.ScaleFor(world.screen.width, world.screen.height);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            canvas.scaleFactor = scale;
            var root = new UINode { rect = screen, scale = scale, canvasScale = scale, alpha = 1f, interactable = true, blocksRaycasts = true, canvas = i };
            Visit(canvas.gameObject, ref root, true);
        }
    }

    // Stable insertion sort: canvases are few and almost always already in order.
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i;
            while (j > 0 && Before(c, canvases[j - 1]))
            {
                canvases[j] = canvases[j - 1];
                j--;
            }
            canvases[j] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.registration < b.registration);

    private void Visit(GameObject obj, ref UINode parent, bool isCanvasRoot)
    {
        if (!obj.activeSelf || obj.isDestroyed) return;
        var node = parent;
        node.obj = obj;
        node.hitTarget = false;
        RectTransform? rt = null;
        UISelectable? selectable = null;
        UIScaleToFit? fit = null;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.live) continue;
            switch (c)
            {
                case RectTransform r:
                    rt = r;
                    break;
                case CanvasGroup g:
                    node.alpha *= Math.Clamp(g.alpha, 0f, 1f);
                    node.interactable &= g.interactable;
                    node.blocksRaycasts &= g.blocksRaycasts;
                    break;
                case UIPanel p:
                    node.panel = p;
                    break;
                case UIScaleToFit f:
                    fit = f;
                    break;
                case UISelectable s:
                    selectable = s;
                    break;
                case UIGraphic gr when gr.raycastTarget:
                    node.hitTarget = true;
                    break;
            }
        }
        // A canvas always covers the window; its own RectTransform, if any, is not used.
        if (rt != null && !isCanvasRoot)
        {
            node.rect = rt.Compute(parent.rect, node.scale);
            rt.rect = node.rect;
        }
        // A fit inside another (a screen opened over a shrunk one) has its own design size,
        // measured against the canvas rather than the outer fit.
        if (fit != null) node.scale = node.canvasScale * fit.FactorFor(node.rect, node.canvasScale);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIArranger arranger && arranger.live && node.scale > 0f) Arrange(arranger, node.rect.size / node.scale);
        }
        if (selectable != null)
        {
            node.selectable = selectable;
            node.hitTarget = true;
            selectable.rect = node.rect;
            selectable.groupAllows = node.interactable;
            selectable.PrepareLayout();
        }

        if (nodeCount == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        nodes[nodeCount++] = node;
        if (node.panel != null && (parent.panel != node.panel)) AddPanelNode(nodeCount - 1);

        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            // A canvas inside another is laid out and drawn as a canvas of its own.
            if (HasLiveCanvas(child)) continue;
            Visit(child, ref node, false);
        }
    }

    private static void Arrange(UIArranger arranger, Vector2 size)
    {
        try { arranger.Arrange(size); }
        catch (Exception e) { Log.Error($"Arranging {arranger} failed.", e); }
    }

    private static bool HasLiveCanvas(GameObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas && comps[i].live) return true;
        }
        return false;
    }

    // ---- hit testing ----

    /// <summary>Whether a screen point (pixels, origin bottom left) lies on an interface widget that stops the pointer.</summary>
    public bool IsOverUI(Vector2 screenPoint) => HitTest(screenPoint) >= 0;

    /// <summary>The top-most node under the point that stops the pointer, or -1.</summary>
    private int HitTest(Vector2 p)
    {
        for (int i = nodeCount - 1; i >= 0; i--)
        {
            ref var n = ref nodes[i];
            if (n.hitTarget && n.blocksRaycasts && n.rect.Contains(p) && !n.obj.isDestroyed) return i;
        }
        return -1;
    }

    private void ApplyStates()
    {
        for (int i = 0; i < nodeCount; i++)
        {
            var s = nodes[i].selectable;
            if (s == null || nodes[i].obj != s.gameObject) continue;
            s.ApplyState(StateOf(s));
        }
    }

    private SelectionState StateOf(UISelectable s)
    {
        if (!s.isInteractable) return SelectionState.Disabled;
        if (s == pressed && s == hovered) return SelectionState.Pressed;
        if (s == hovered && pressed == null) return SelectionState.Highlighted;
        if (s == focused && focusVisible) return SelectionState.Selected;
        return SelectionState.Normal;
    }

    /// <summary>Drops a widget that was switched off or destroyed from the focus and the pointer.</summary>
    internal void Forget(UISelectable s)
    {
        if (focused == s) focused = null;
        if (hovered == s) hovered = null;
        if (pressed == s) pressed = null;
    }
}

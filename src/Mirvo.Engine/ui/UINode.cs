namespace Mirvo.Engine;

/// <summary>One object of an interface as laid out this frame, in drawing order.</summary>
internal struct UINode
{
    public GameObject obj;
    public ScreenRect rect;
    public float scale;
    /// <summary>The canvas's own scale, before any shrink to fit.</summary>
    public float canvasScale;
    public float alpha;
    public bool interactable;
    public bool blocksRaycasts;
    /// <summary>Something here stops the pointer: a raycast-target graphic or a selectable.</summary>
    public bool hitTarget;
    /// <summary>The selectable on this object or the nearest one above it: what a hit here presses.</summary>
    public UISelectable? selectable;
    /// <summary>The nearest panel on or above this object.</summary>
    public UIPanel? panel;
    public int canvas;
}

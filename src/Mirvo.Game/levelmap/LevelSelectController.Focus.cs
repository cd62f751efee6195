using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Effects;
using Mirvo.Game.Flow;

namespace Mirvo.Game.LevelMap;

// Choosing a node from the keyboard or a pad: the arrows, the d-pad and the left stick
// step along the pipes to the neighbour in that direction, and confirm plays it. The
// map opens on the current level (the last played one, else the first open one) and
// the camera glides after the focus.
public partial class LevelSelectController
{
    /// <summary>The stick counts as pushed past this, and as let go again below <see cref="StickRelease"/>.</summary>
    public const float StickPress = 0.6f, StickRelease = 0.3f;
    /// <summary>Of the way left to the focused node, the camera covers this much a frame.</summary>
    public float followRate = 0.2f;

    /// <summary>The node the keys and the pad act on.</summary>
    public LevelSelectNode? focused;
    /// <summary>The level the slime waits on: the last played one, or the next open one.</summary>
    public LevelSelectNode? current;

    private readonly Dictionary<LevelSelectNode, List<LevelSelectNode>> links = new();
    private bool following;
    private bool stickHeld;
    private GameObject? focusRing, currentMarker;

    /// <summary>The nodes a pipe joins to this one.</summary>
    public IReadOnlyList<LevelSelectNode> Neighbours(LevelSelectNode node) =>
        links.TryGetValue(node, out var list) ? list : Array.Empty<LevelSelectNode>();

    // Along each branch node to node; the trunk's last node to each side branch's first;
    // each side branch's last to the final branch's first, where the collector meets them.
    private void Link()
    {
        links.Clear();
        var byBranch = new List<LevelSelectNode>[BranchCount];
        for (int b = 0; b < BranchCount; b++) byBranch[b] = new List<LevelSelectNode>();
        foreach (var node in nodes) byBranch[(int)node.progressionBranch].Add(node);
        foreach (var list in byBranch)
        {
            for (int i = 1; i < list.Count; i++) Join(list[i - 1], list[i]);
        }
        var trunk = byBranch[(int)ProgressionBranch.Default];
        var final = byBranch[(int)ProgressionBranch.Final];
        foreach (var (branch, _, stepBeyond) in anchors)
        {
            var side = byBranch[(int)branch];
            if (!stepBeyond || side.Count == 0) continue;
            if (trunk.Count > 0) Join(trunk[^1], side[0]);
            if (final.Count > 0) Join(side[^1], final[0]);
        }
    }

    private void Join(LevelSelectNode a, LevelSelectNode b)
    {
        if (!links.TryGetValue(a, out var la)) links[a] = la = new List<LevelSelectNode>();
        if (!links.TryGetValue(b, out var lb)) links[b] = lb = new List<LevelSelectNode>();
        if (!la.Contains(b)) la.Add(b);
        if (!lb.Contains(a)) lb.Add(a);
    }

    /// <summary>The linked neighbour most nearly in the direction (y up); null when none lies that way.</summary>
    public LevelSelectNode? NeighbourToward(LevelSelectNode from, Vector2 direction)
    {
        LevelSelectNode? best = null;
        float bestScore = 0.3f;
        var at = Flat(from.transform.position);
        foreach (var n in Neighbours(from))
        {
            if (n.isDestroyed || !n.gameObject.activeInHierarchy) continue;
            var d = Flat(n.transform.position) - at;
            if (d.LengthSquared() < 1e-6f) continue;
            float score = Vector2.Dot(Vector2.Normalize(d), direction);
            if (score > bestScore)
            {
                bestScore = score;
                best = n;
            }
        }
        return best;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // Once the nodes stand where they belong: link them, find the current level and open on it.
    private void SetUpFocus()
    {
        Link();
        var data = GameManager._instance?._playerData;
        current = null;
        if (data != null) current = nodes.FirstOrDefault(n => n.levelName == data.lastPlayedLevel && !n.locked);
        current ??= nodes.FirstOrDefault(n => !n.locked && !n.finished) ?? nodes.FirstOrDefault(n => !n.locked) ?? nodes.FirstOrDefault();
        if (current == null) return;
        focusRing ??= Ring();
        currentMarker ??= Marker();
        currentMarker.transform.SetParent(current.transform);
        currentMarker.transform.localPosition = new Vector3(0f, 1.05f, 0f);
        Focus(current, snap: true);
    }

    /// <summary>Moves the focus to the node and sends the camera after it (at once when snapping).</summary>
    public void Focus(LevelSelectNode node, bool snap = false)
    {
        focused = node;
        if (focusRing != null)
        {
            focusRing.transform.SetParent(node.transform);
            focusRing.transform.localPosition = Vector3.Zero;
        }
        following = true;
        camMoveVelocity = Vector3.Zero;
        if (snap && worldCam != null)
        {
            worldCam.transform.position = Clamped(node.transform.position);
            following = false;
        }
    }

    private Vector3 Clamped(Vector3 p)
    {
        if (minExtent.X <= maxExtent.X) p.X = Math.Clamp(p.X, minExtent.X, maxExtent.X);
        if (minExtent.Y <= maxExtent.Y) p.Y = Math.Clamp(p.Y, minExtent.Y, maxExtent.Y);
        p.Z = CameraZ;
        return p;
    }

    // Arrows, d-pad and stick step; Enter, Space and the pad's south button play.
    private void SteerFocus(InputState input)
    {
        if (focused == null || focused.isDestroyed) return;
        var dir = Vector2.Zero;
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DPadLeft)) dir = -Vector2.UnitX;
        else if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DPadRight)) dir = Vector2.UnitX;
        else if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DPadUp)) dir = Vector2.UnitY;
        else if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DPadDown)) dir = -Vector2.UnitY;
        var stick = input.gamepadConnected ? input.leftStick : Vector2.Zero;
        if (stick.Length() < StickRelease) stickHeld = false;
        else if (!stickHeld && stick.Length() >= StickPress)
        {
            stickHeld = true;
            // The pad's reader already turns the stick y up, as the map's world is.
            dir = Vector2.Normalize(stick);
        }
        if (dir != Vector2.Zero)
        {
            var next = NeighbourToward(focused, dir);
            if (next != null) Focus(next);
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South)) focused.OnClick();
    }

    // The camera closes in on the focused node until a drag or the wheel takes it over.
    private void FollowFocus()
    {
        if (!following || focused == null || focused.isDestroyed || worldCam == null) return;
        if (camMoveVelocity != Vector3.Zero)
        {
            following = false;
            return;
        }
        var cam = worldCam.transform;
        var target = Clamped(focused.transform.position);
        var p = Vector3.Lerp(cam.position, target, followRate);
        if (Vector3.Distance(p, target) < 0.01f)
        {
            p = target;
            following = false;
        }
        cam.position = p;
    }

    // A soft gold disc behind the focused node, larger than it.
    private GameObject Ring()
    {
        var obj = world.CreateObject("FocusRing", transform);
        var outer = obj.AddComponent<ShapeRenderer>();
        outer.shape = ShapeKind.Circle;
        outer.size = new Vector2(1.9f, 1.9f);
        outer.color = new Color(1f, 0.86f, 0.3f, 0.9f);
        outer.sortingOrder = 1;
        return obj;
    }

    // The slime itself waits on the current level.
    private GameObject Marker()
    {
        var obj = world.CreateObject("CurrentMarker", transform);
        obj.transform.localScale = new Vector3(0.45f, 0.45f, 1f);
        var blob = obj.AddComponent<SpriteRenderer>();
        blob.sprite = SlimeBlobArt.Blob();
        blob.sortingOrder = 7;
        return obj;
    }
}

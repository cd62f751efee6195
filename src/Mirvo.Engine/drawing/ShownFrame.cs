using System.Numerics;

namespace Mirvo.Engine;

/// <summary>How a frame differs from the one on the screen.</summary>
public enum FrameChange
{
    /// <summary>It would look the same: nothing need be drawn.</summary>
    None,
    /// <summary>Only within <see cref="ShownFrame.parts"/>: the rest of the picture may stay.</summary>
    Part,
    /// <summary>Draw it whole.</summary>
    Whole,
}

/// <summary>A rectangle of whole window pixels, origin bottom left, y up (as OpenGL counts them).</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public int area => width * height;
    public bool Contains(float minX, float minY, float maxX, float maxY) => minX >= x && minY >= y && maxX <= x + width && maxY <= y + height;
    public bool Overlaps(float minX, float minY, float maxX, float maxY) => maxX >= x && minX <= x + width && maxY >= y && minY <= y + height;
}

/// <summary>
/// The frame last put on the screen, kept so that a frame that would look the same need
/// not be drawn again, and one that changed in a corner need only be drawn there. Between
/// turns the level barely moves (the goal's glow pulsing, a slime breathing, an eye that
/// blinks now and then), yet drawing it whole costs as much as a busy frame; where the
/// graphics run on the processor (a software renderer, a laptop's shared chip) that is most
/// of what the game costs while the player thinks.
///
/// Two commands match when they are the same thing (kind, picture, text, colour as the
/// screen's 8-bit channels show it, order, masks) drawn within <see cref="PixelTolerance"/>
/// of a pixel of where and how large it was. Movement is measured against what the screen
/// shows, not the frame before, so slow motion still shows once it adds up to that much.
/// Anything not in pixels (texture coordinates, pivots, cut-offs) must be equal. A change of
/// the interface, the masks, the camera, the window or the number of commands redraws the
/// whole frame; a change of world commands redraws the window pixels they covered and cover
/// now. Keeping a frame allocates nothing once its buffers have grown.
/// </summary>
public sealed class ShownFrame
{
    /// <summary>How far, in pixels, anything may have moved and the frame still count as shown; far under what 4× multisampling can tell apart.</summary>
    public const float PixelTolerance = 0.125f;

    /// <summary>Pixels added round a changed command's box: antialiased edges, lines' one-pixel least width, the tolerance.</summary>
    public const int DamageMargin = 2;

    /// <summary>Damage larger than this share of the window is drawn whole: a part that large saves nothing.</summary>
    public const float WholeShare = 0.5f;

    private readonly Part world = new();
    private readonly Part ui = new();
    private CameraView view;
    private int width, height;
    private bool valid;
    /// <summary>At most this many separate parts are drawn again; more are merged, the pair that grows least first.</summary>
    public const int MostParts = 4;

    // The changed boxes gathered so far, in window pixels (x0, y0, x1, y1).
    private readonly Vector4[] boxes = new Vector4[MostParts + 1];
    private int boxCount;
    private readonly PixelRect[] partRects = new PixelRect[MostParts];
    private int partCount;
    // Where the world's commands are drawn: window pixel = (world - origin) * ppu + half.
    private Vector2 origin, half;
    private float ppu;

    /// <summary>The window pixels a <see cref="FrameChange.Part"/> change needs drawn again, apart (they do not overlap much).</summary>
    public ReadOnlySpan<PixelRect> parts => partRects.AsSpan(0, partCount);

    /// <summary>The box round all <see cref="parts"/>.</summary>
    public PixelRect damage { get; private set; }

    /// <summary>The next frame must be drawn whole whatever it holds: the screen may no longer show the kept one.</summary>
    public void Forget() => valid = false;

    /// <summary>How this frame differs from the kept one; for <see cref="FrameChange.Part"/>, <see cref="damage"/> says where.</summary>
    public FrameChange Compare(DrawList worldList, DrawList interfaceList, CameraView view, Screen screen)
    {
        if (!valid || screen.width != width || screen.height != height || screen.width <= 0 || screen.height <= 0) return FrameChange.Whole;
        if (!SameColor(view.background, this.view.background)) return FrameChange.Whole;
        bool hasWorld = view.orthographicSize > 0f;
        if (hasWorld != this.view.orthographicSize > 0f) return FrameChange.Whole;
        if (!ui.SameAs(interfaceList)) return FrameChange.Whole;
        if (!hasWorld) return FrameChange.None;
        ppu = view.PixelsPerUnit(screen.height);
        if (MathF.Abs(this.view.PixelsPerUnit(screen.height) - ppu) * MathF.Max(screen.width, screen.height) > PixelTolerance) return FrameChange.Whole;
        if (Vector2.Distance(view.position, this.view.position) * ppu > PixelTolerance) return FrameChange.Whole;
        origin = view.position;
        half = new Vector2(screen.width / 2f, screen.height / 2f);
        boxCount = 0;
        partCount = 0;
        if (!world.Damage(worldList, this)) return FrameChange.Whole;
        long area = 0;
        int ux0 = int.MaxValue, uy0 = int.MaxValue, ux1 = int.MinValue, uy1 = int.MinValue;
        for (int i = 0; i < boxCount; i++)
        {
            var b = boxes[i];
            int x0 = Math.Max(0, (int)MathF.Floor(b.X) - DamageMargin), y0 = Math.Max(0, (int)MathF.Floor(b.Y) - DamageMargin);
            int x1 = Math.Min(screen.width, (int)MathF.Ceiling(b.Z) + DamageMargin), y1 = Math.Min(screen.height, (int)MathF.Ceiling(b.W) + DamageMargin);
            if (x1 <= x0 || y1 <= y0) continue;
            partRects[partCount++] = new PixelRect(x0, y0, x1 - x0, y1 - y0);
            area += (long)(x1 - x0) * (y1 - y0);
            ux0 = Math.Min(ux0, x0);
            uy0 = Math.Min(uy0, y0);
            ux1 = Math.Max(ux1, x1);
            uy1 = Math.Max(uy1, y1);
        }
        if (partCount == 0) return FrameChange.None;
        damage = new PixelRect(ux0, uy0, ux1 - ux0, uy1 - uy0);
        if (area > WholeShare * screen.width * screen.height) return FrameChange.Whole;
        BoxEveryCommand(worldList);
        return FrameChange.Part;
    }

    // Every world command's box in a Part frame, found once: each part asks which commands reach
    // it, and the frame's end which ones were drawn whole. NaN where a box cannot be told.
    private Vector4[] commandBoxes = new Vector4[256];

    private void BoxEveryCommand(DrawList list)
    {
        if (commandBoxes.Length < list.count) commandBoxes = new Vector4[Math.Max(list.count, commandBoxes.Length * 2)];
        for (int i = 0; i < list.count; i++)
        {
            ref var c = ref list[i];
            commandBoxes[i] = Bounds(ref c, c.meshVertices.Span, out float x0, out float y0, out float x1, out float y1)
                ? new Vector4(x0 - DamageMargin, y0 - DamageMargin, x1 + DamageMargin, y1 + DamageMargin)
                : new Vector4(float.NaN);
        }
    }

    /// <summary>Keeps this frame as the one on the screen, drawn whole.</summary>
    public void Remember(DrawList worldList, DrawList interfaceList, CameraView view, Screen screen)
    {
        this.view = view;
        width = screen.width;
        height = screen.height;
        if (view.orthographicSize > 0f) world.Remember(worldList);
        else world.Clear();
        ui.Remember(interfaceList);
        valid = true;
    }

    /// <summary>
    /// After a <see cref="FrameChange.Part"/> frame was drawn within its <see cref="parts"/>: the
    /// commands drawn whole inside one are kept as drawn; the rest stay as the screen still shows
    /// them, so what moved a little outside it keeps counting from where it was drawn.
    /// </summary>
    public void RememberPart(DrawList worldList) => world.RememberInside(worldList, this);

    /// <summary>
    /// After a <see cref="FrameChange.Part"/> comparison: whether a world command may draw any
    /// pixel of the part with this index (the command's index in drawing order). Commands whose
    /// box cannot be told say yes.
    /// </summary>
    public bool Touches(int command, int part)
    {
        var b = commandBoxes[command];
        return float.IsNaN(b.X) || partRects[part].Overlaps(b.X, b.Y, b.Z, b.W);
    }

    private bool InsideAPart(int command)
    {
        var b = commandBoxes[command];
        if (float.IsNaN(b.X)) return false;
        for (int i = 0; i < partCount; i++)
        {
            if (partRects[i].Contains(b.X, b.Y, b.Z, b.W)) return true;
        }
        return false;
    }

    /// <summary>Adds a changed box: into one it overlaps, else apart, else into the one it grows least.</summary>
    private void Include(float x0, float y0, float x1, float y1)
    {
        if (!(x0 <= x1 && y0 <= y1)) return;
        boxes[boxCount++] = new Vector4(x0, y0, x1, y1);
        // Overlapping boxes (margins counted) become one, until none overlap.
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < boxCount && !merged; i++)
            {
                for (int j = i + 1; j < boxCount && !merged; j++)
                {
                    if (!Near(boxes[i], boxes[j])) continue;
                    boxes[i] = Union(boxes[i], boxes[j]);
                    boxes[j] = boxes[--boxCount];
                    merged = true;
                }
            }
        }
        if (boxCount <= MostParts) return;
        // One too many: join the pair whose union adds least area.
        int bi = 0, bj = 1;
        float least = float.PositiveInfinity;
        for (int i = 0; i < boxCount; i++)
        {
            for (int j = i + 1; j < boxCount; j++)
            {
                float growth = Area(Union(boxes[i], boxes[j])) - Area(boxes[i]) - Area(boxes[j]);
                if (growth < least)
                {
                    least = growth;
                    bi = i;
                    bj = j;
                }
            }
        }
        boxes[bi] = Union(boxes[bi], boxes[bj]);
        boxes[bj] = boxes[--boxCount];
    }

    private static bool Near(Vector4 a, Vector4 b)
    {
        const float m = 2 * DamageMargin;
        return a.Z + m >= b.X && b.Z + m >= a.X && a.W + m >= b.Y && b.W + m >= a.Y;
    }

    private static Vector4 Union(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    private static float Area(Vector4 a) => (a.Z - a.X) * (a.W - a.Y);

    private Vector2 ToWindow(Vector2 p) => (p - origin) * ppu + half;

    /// <summary>A command's box in window pixels; false when it cannot be told (world text, whose width the font decides).</summary>
    private bool Bounds(ref DrawCommand c, ReadOnlySpan<Vector2> vertices, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = y0 = float.PositiveInfinity;
        x1 = y1 = float.NegativeInfinity;
        switch (c.kind)
        {
            case DrawKind.Sprite:
            case DrawKind.Rectangle:
            case DrawKind.Circle:
            {
                var size = c.kind == DrawKind.Circle ? new Vector2(c.size.X, c.size.X) : c.size;
                float ax = -c.pivot.X * size.X, bx = (1f - c.pivot.X) * size.X;
                float ay = -c.pivot.Y * size.Y, by = (1f - c.pivot.Y) * size.Y;
                float rad = c.rotation * (MathF.PI / 180f);
                float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
                Span<Vector2> corners = stackalloc Vector2[4] { new(ax, ay), new(bx, ay), new(ax, by), new(bx, by) };
                foreach (var k in corners)
                    Grow(ToWindow(c.position + new Vector2(k.X * cos - k.Y * sin, k.X * sin + k.Y * cos)), ref x0, ref y0, ref x1, ref y1);
                break;
            }
            case DrawKind.Line:
            {
                float t = MathF.Max(c.thickness * ppu, 1f);
                var a = ToWindow(c.position);
                var b = ToWindow(c.lineEnd);
                x0 = MathF.Min(a.X, b.X) - t;
                y0 = MathF.Min(a.Y, b.Y) - t;
                x1 = MathF.Max(a.X, b.X) + t;
                y1 = MathF.Max(a.Y, b.Y) + t;
                break;
            }
            case DrawKind.Mesh:
                foreach (var v in vertices) Grow(ToWindow(v), ref x0, ref y0, ref x1, ref y1);
                break;
            default:
                return false;
        }
        // Nothing at all (a mesh without vertices) is an empty box; a box of NaN cannot be placed.
        return !(float.IsNaN(x0) || float.IsNaN(y0) || float.IsNaN(x1) || float.IsNaN(y1));
    }

    private static void Grow(Vector2 p, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        x0 = MathF.Min(x0, p.X);
        y0 = MathF.Min(y0, p.Y);
        x1 = MathF.Max(x1, p.X);
        y1 = MathF.Max(y1, p.Y);
    }

    private static bool SameColor(Color a, Color b) =>
        Sprite.ToByte(a.r) == Sprite.ToByte(b.r) && Sprite.ToByte(a.g) == Sprite.ToByte(b.g)
        && Sprite.ToByte(a.b) == Sprite.ToByte(b.b) && Sprite.ToByte(a.a) == Sprite.ToByte(b.a);

    /// <summary>One list's commands in drawing order, with copies of their meshes (the game reuses those buffers).</summary>
    private sealed class Part
    {
        private DrawCommand[] commands = new DrawCommand[256];
        private DrawCommand[] masks = new DrawCommand[8];
        private int count, maskCount;
        private MeshCopy[] meshes = new MeshCopy[256];

        private struct MeshCopy
        {
            public Vector2[]? vertices, uvs;
            public int[]? triangles;
            public int vertexCount, uvCount, triangleCount;
        }

        public void Clear()
        {
            Array.Clear(commands, 0, count);
            Array.Clear(masks, 0, maskCount);
            count = maskCount = 0;
        }

        public void Remember(DrawList list)
        {
            if (count > list.count) Array.Clear(commands, list.count, count - list.count);
            Grow(ref commands, list.count);
            Grow(ref meshes, list.count);
            for (int i = 0; i < list.count; i++) Keep(ref list[i], i);
            count = list.count;
            Array.Clear(masks, 0, maskCount);
            Grow(ref masks, list.maskCount);
            for (int i = 0; i < list.maskCount; i++) masks[i] = list.Mask(i);
            maskCount = list.maskCount;
        }

        public void RememberInside(DrawList list, ShownFrame frame)
        {
            // Only called after a Part comparison, which needs equal counts and masks.
            for (int i = 0; i < count; i++)
            {
                if (frame.InsideAPart(i)) Keep(ref list[i], i);
            }
        }

        private void Keep(ref DrawCommand c, int i)
        {
            commands[i] = c;
            if (c.kind != DrawKind.Mesh) return;
            commands[i].meshVertices = default;
            commands[i].meshUvs = default;
            commands[i].meshTriangles = default;
            ref var m = ref meshes[i];
            m.vertexCount = Copy(ref m.vertices, c.meshVertices.Span);
            m.uvCount = Copy(ref m.uvs, c.meshUvs.Span);
            m.triangleCount = Copy(ref m.triangles, c.meshTriangles.Span);
        }

        /// <summary>The interface is compared whole: any change draws the frame whole.</summary>
        public bool SameAs(DrawList list)
        {
            if (list.count != count || list.maskCount != maskCount) return false;
            for (int i = 0; i < count; i++)
            {
                if (!Same(ref list[i], ref commands[i], 1f) || commands[i].kind == DrawKind.Mesh && !SameMesh(ref list[i], i, 1f)) return false;
            }
            return true;
        }

        /// <summary>Adds the boxes of what changed to the frame's damage; false when the frame must be drawn whole.</summary>
        public bool Damage(DrawList list, ShownFrame frame)
        {
            if (list.count != count || list.maskCount != maskCount) return false;
            for (int i = 0; i < maskCount; i++)
            {
                if (!Same(ref list.Mask(i), ref masks[i], frame.ppu)) return false;
            }
            for (int i = 0; i < count; i++)
            {
                ref var c = ref list[i];
                ref var k = ref commands[i];
                if (Same(ref c, ref k, frame.ppu) && (c.kind != DrawKind.Mesh || SameMesh(ref c, i, frame.ppu))) continue;
                ref var m = ref meshes[i];
                var kept = k.kind == DrawKind.Mesh ? m.vertices.AsSpan(0, m.vertexCount) : default;
                if (!frame.Bounds(ref c, c.meshVertices.Span, out float a0, out float b0, out float a1, out float b1)) return false;
                if (!frame.Bounds(ref k, kept, out float c0, out float d0, out float c1, out float d1)) return false;
                frame.Include(a0, b0, a1, b1);
                frame.Include(c0, d0, c1, d1);
            }
            return true;
        }

        private bool SameMesh(ref DrawCommand c, int i, float ppu)
        {
            ref var m = ref meshes[i];
            var v = c.meshVertices.Span;
            if (v.Length != m.vertexCount) return false;
            float tolerance = PixelTolerance / ppu;
            for (int j = 0; j < v.Length; j++)
            {
                if (Vector2.DistanceSquared(v[j], m.vertices![j]) > tolerance * tolerance) return false;
            }
            return c.meshUvs.Span.SequenceEqual(m.uvs.AsSpan(0, m.uvCount))
                && c.meshTriangles.Span.SequenceEqual(m.triangles.AsSpan(0, m.triangleCount));
        }

        private static bool Same(ref DrawCommand c, ref DrawCommand k, float ppu)
        {
            if (c.kind != k.kind || c.sortingLayer != k.sortingLayer || c.sortingOrder != k.sortingOrder) return false;
            if (!ReferenceEquals(c.sprite, k.sprite) || !string.Equals(c.text, k.text, StringComparison.Ordinal)) return false;
            if (c.flipX != k.flipX || c.flipY != k.flipY || c.maskInteraction != k.maskInteraction || c.wrap != k.wrap) return false;
            if (c.isCustomRangeActive != k.isCustomRangeActive || c.frontSortingOrder != k.frontSortingOrder || c.backSortingOrder != k.backSortingOrder) return false;
            // Not in pixels, so no tolerance: equal or drawn again.
            if (c.pivot != k.pivot || c.alphaCutoff != k.alphaCutoff || c.textAlignment != k.textAlignment) return false;
            if (!SameColor(c.color, k.color) || !SameColor(c.colorEnd, k.colorEnd)) return false;
            float tolerance = PixelTolerance / ppu;
            if (Vector2.DistanceSquared(c.position, k.position) > tolerance * tolerance) return false;
            if (Vector2.DistanceSquared(c.size, k.size) > tolerance * tolerance) return false;
            if (Vector2.DistanceSquared(c.lineEnd, k.lineEnd) > tolerance * tolerance) return false;
            if (MathF.Abs(c.thickness - k.thickness) > tolerance) return false;
            // A turn moves the corners farthest from the pivot by the angle times that reach.
            float reach = MathF.Max(c.size.Length(), k.size.Length());
            if (MathF.Abs(c.rotation - k.rotation) * (MathF.PI / 180f) * reach > tolerance) return false;
            // Interface-only measures, already in pixels (its list is compared at ppu 1).
            if (MathF.Abs(c.cornerRadius - k.cornerRadius) > PixelTolerance || MathF.Abs(c.outline - k.outline) > PixelTolerance) return false;
            return MathF.Abs(c.fontSize - k.fontSize) <= PixelTolerance;
        }

        private static int Copy<T>(ref T[]? into, ReadOnlySpan<T> items)
        {
            if (into == null || into.Length < items.Length) into = new T[Math.Max(items.Length, 16)];
            items.CopyTo(into);
            return items.Length;
        }

        private static void Grow<T>(ref T[] array, int needed)
        {
            if (array.Length < needed) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }
}

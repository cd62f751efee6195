using System.Numerics;
using Mirvo.Engine;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Engine;

// Counts the bytes its thread allocates: see RunsAlone.
[Collection(RunsAlone.Name)]
public class SkinningTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // A character with a body renderer and two bones beside it (not under it), as the rigs lay them out:
    // root at the character's origin, tip one unit to the right.
    private sealed class Rig
    {
        public GameObject character = null!;
        public SkinnedSpriteRenderer body = null!;
        public Transform root = null!;
        public Transform tip = null!;
        // Bind-time world positions of the vertices, and their places in each bone's frame.
        public Vector3[] bindWorld = null!;
        public Vector3[] inRoot = null!;
        public Vector3[] inTip = null!;
    }

    private static readonly Vector2[] LineVertices = { new(0f, 0f), new(0.5f, 0.25f), new(1f, 0f), new(1.5f, -0.5f) };
    // Weight on the tip per vertex; the rest is on the root.
    private static readonly float[] TipWeights = { 0f, 0.5f, 1f, 0.75f };

    private Rig BuildRig(Vector3 characterAt, float characterTurn = 0f, Vector3? bodyOffset = null)
    {
        var rig = new Rig();
        rig.character = host.world.CreateObject("character");
        rig.character.transform.localPosition = characterAt;
        rig.character.transform.localEulerAngles = new Vector3(0f, 0f, characterTurn);
        var bodyObject = host.world.CreateObject("body", rig.character.transform);
        bodyObject.transform.localPosition = bodyOffset ?? new Vector3(0.2f, -0.1f, 0f);
        rig.root = host.world.CreateObject("root", rig.character.transform).transform;
        rig.tip = host.world.CreateObject("tip", rig.root).transform;
        rig.tip.localPosition = new Vector3(1f, 0f, 0f);
        rig.body = bodyObject.AddComponent<SkinnedSpriteRenderer>();
        var weights = new BoneWeight[LineVertices.Length];
        for (int i = 0; i < weights.Length; i++) weights[i] = new BoneWeight(0, 1f - TipWeights[i], 1, TipWeights[i]);
        rig.body.mesh = new SkinnedMesh(LineVertices, new Vector2[LineVertices.Length], new[] { 0, 1, 2, 1, 3, 2 }, weights);
        rig.body.sprite = Solid(4, 4);
        rig.body.bones = new[] { rig.root, rig.tip };
        rig.body.BindPose();
        rig.bindWorld = new Vector3[LineVertices.Length];
        rig.inRoot = new Vector3[LineVertices.Length];
        rig.inTip = new Vector3[LineVertices.Length];
        for (int i = 0; i < LineVertices.Length; i++)
        {
            rig.bindWorld[i] = bodyObject.transform.TransformPoint(new Vector3(LineVertices[i], 0f));
            rig.inRoot[i] = rig.root.InverseTransformPoint(rig.bindWorld[i]);
            rig.inTip[i] = rig.tip.InverseTransformPoint(rig.bindWorld[i]);
        }
        return rig;
    }

    private static Sprite Solid(int w, int h, float alpha = 1f)
    {
        var pixels = new Color[w * h];
        Array.Fill(pixels, Color.white.WithAlpha(alpha));
        return new Sprite("solid", w, h, pixels) { pixelsPerUnit = 4f };
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, string what)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
    }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void In_the_bind_pose_the_mesh_lies_where_its_vertices_were_given_even_on_a_moved_and_turned_renderer()
    {
        var rig = BuildRig(new Vector3(3f, -2f, 0f), characterTurn: 30f);
        rig.body.transform.localScale = new Vector3(2f, 0.5f, 1f);
        rig.body.BindPose();
        rig.body.Deform();
        var deformed = rig.body.deformedVertices;
        Assert.Equal(LineVertices.Length, deformed.Length);
        for (int i = 0; i < deformed.Length; i++)
        {
            AssertNear(XY(rig.body.transform.TransformPoint(new Vector3(LineVertices[i], 0f))), deformed[i], $"vertex {i}");
        }
    }

    public static TheoryData<string> BonePoses => new() { "translate", "rotate", "scale", "all three" };

    [Theory]
    [MemberData(nameof(BonePoses))]
    public void Moving_one_bone_moves_each_vertex_by_its_weight_in_that_bone(string pose)
    {
        var rig = BuildRig(new Vector3(-1f, 2f, 0f), characterTurn: -20f);
        if (pose is "translate" or "all three") rig.tip.localPosition += new Vector3(0.3f, 0.7f, 0f);
        if (pose is "rotate" or "all three") rig.tip.localEulerAngles = new Vector3(0f, 0f, 50f);
        if (pose is "scale" or "all three") rig.tip.localScale = new Vector3(1.5f, 0.4f, 1f);
        rig.body.Deform();
        var deformed = rig.body.deformedVertices;
        for (int i = 0; i < LineVertices.Length; i++)
        {
            // The root did not move: its share stays at the bind position.
            var byTip = XY(rig.tip.TransformPoint(rig.inTip[i]));
            var expected = (1f - TipWeights[i]) * XY(rig.bindWorld[i]) + TipWeights[i] * byTip;
            AssertNear(expected, deformed[i], $"vertex {i}");
        }
        AssertNear(XY(rig.bindWorld[0]), deformed[0], "the vertex on the root alone");
    }

    [Fact]
    public void Moving_the_character_carries_the_bent_mesh_along_rigidly()
    {
        var rig = BuildRig(new Vector3(1f, 1f, 0f));
        rig.tip.localEulerAngles = new Vector3(0f, 0f, 40f);
        rig.body.Deform();
        var before = rig.body.deformedVertices.ToArray();
        // Placement of the bent mesh relative to the character, to compare after the move.
        var relative = new Vector3[before.Length];
        for (int i = 0; i < before.Length; i++) relative[i] = rig.character.transform.InverseTransformPoint(new Vector3(before[i], 0f));

        rig.character.transform.localPosition = new Vector3(-4f, 2.5f, 0f);
        rig.character.transform.localEulerAngles = new Vector3(0f, 0f, 75f);
        rig.character.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        rig.body.Deform();
        var after = rig.body.deformedVertices;
        for (int i = 0; i < after.Length; i++)
        {
            AssertNear(XY(rig.character.transform.TransformPoint(relative[i])), after[i], $"vertex {i}");
        }
    }

    [Fact]
    public void A_mesh_without_bones_moves_with_its_renderer()
    {
        var rig = BuildRig(Vector3.Zero);
        rig.body.bones = Array.Empty<Transform>();
        rig.character.transform.localPosition = new Vector3(2f, 0f, 0f);
        rig.body.Deform();
        for (int i = 0; i < LineVertices.Length; i++)
        {
            AssertNear(XY(rig.body.transform.TransformPoint(new Vector3(LineVertices[i], 0f))), rig.body.deformedVertices[i], $"vertex {i}");
        }
    }

    [Fact]
    public void Bones_scaled_to_nothing_collapse_the_mesh_onto_them_without_invalid_numbers()
    {
        var rig = BuildRig(new Vector3(0.5f, 0.5f, 0f));
        rig.tip.localScale = Vector3.Zero;
        rig.body.Deform();
        var tipAt = XY(rig.tip.position);
        AssertNear(tipAt, rig.body.deformedVertices[2], "the vertex on the tip alone");

        // Everything at once, then binding while collapsed: still finite.
        rig.root.localScale = Vector3.Zero;
        rig.body.Deform();
        rig.body.BindPose();
        rig.body.Deform();
        foreach (var v in rig.body.deformedVertices) Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), $"{v}");
    }

    [Fact]
    public void Start_takes_the_bind_pose_when_the_rig_builder_did_not()
    {
        var bodyObject = host.world.CreateObject("body");
        var bone = host.world.CreateObject("bone", bodyObject.transform).transform;
        bone.localPosition = new Vector3(1f, 0f, 0f);
        var body = bodyObject.AddComponent<SkinnedSpriteRenderer>();
        body.sprite = Solid(2, 2);
        body.mesh = new SkinnedMesh(new[] { new Vector2(1f, 1f) }, new Vector2[1], Array.Empty<int>(), new[] { BoneWeight.Single(0) });
        body.bones = new[] { bone };
        host.Frames(1);
        Assert.True(body.hasBindPose);
        bone.localPosition += new Vector3(0f, 2f, 0f);
        body.Deform();
        AssertNear(new Vector2(1f, 3f), body.deformedVertices[0], "the vertex after its bone rose");
    }

    public static TheoryData<BoneWeight, float[]> Weightings => new()
    {
        { new BoneWeight(0, 2f, 1, 6f), new[] { 0.25f, 0.75f, 0f, 0f } },
        { new BoneWeight(0, 0.1f, 1, 0.1f, 2, 0.1f, 3, 0.1f), new[] { 0.25f, 0.25f, 0.25f, 0.25f } },
        { new BoneWeight(2, -1f, 1, 3f, 0, float.NaN), new[] { 0f, 1f, 0f, 0f } },
        // Nothing at all: the first bone takes the vertex.
        { new BoneWeight(3, 0f), new[] { 1f, 0f, 0f, 0f } },
    };

    [Theory]
    [MemberData(nameof(Weightings))]
    public void A_mesh_normalises_its_weights_to_sum_to_one(BoneWeight given, float[] expected)
    {
        var mesh = new SkinnedMesh(new[] { Vector2.Zero }, new[] { Vector2.Zero }, Array.Empty<int>(), new[] { given });
        var w = mesh.weights[0];
        Assert.Equal(expected, new[] { w.weight0, w.weight1, w.weight2, w.weight3 }, new FloatNear());
        Assert.Equal(given.bone0, w.bone0);
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void A_mesh_refuses_mismatched_arrays_and_triangles_naming_no_vertex()
    {
        var two = new Vector2[2];
        var weights = new BoneWeight[2];
        Assert.Throws<ArgumentException>(() => new SkinnedMesh(two, new Vector2[1], new[] { 0, 1, 1 }, weights));
        Assert.Throws<ArgumentException>(() => new SkinnedMesh(two, two, new[] { 0, 1 }, weights));
        Assert.Throws<ArgumentException>(() => new SkinnedMesh(two, two, new[] { 0, 1, 2 }, weights));
        Assert.Throws<ArgumentException>(() => new SkinnedMesh(two, two, new[] { 0, 1, 1 }, new[] { BoneWeight.Single(0), BoneWeight.Single(-1) }));
    }

    [Fact]
    public void Distance_weights_favour_the_nearest_four_bones_and_give_a_point_on_a_bone_to_it_alone()
    {
        Vector2[] bones = { new(0f, 0f), new(2f, 0f), new(10f, 0f), new(0f, 3f), new(-4f, 0f), new(1f, 0f) };
        var on = SkinWeights.FromDistances(new Vector2(2f, 0f), bones);
        Assert.Equal((1, 1f), (on.bone0, on.weight0));

        var w = SkinWeights.FromDistances(new Vector2(0.5f, 0f), bones);
        // Nearest first: 0 (0.5 away), 5 (0.5), 1 (1.5), 3 (about 3.04); 4 and 2 are left out.
        Assert.Equal(new[] { 0, 5, 1, 3 }, new[] { w.bone0, w.bone1, w.bone2, w.bone3 });
        Assert.Equal(1f, w.weight0 + w.weight1 + w.weight2 + w.weight3, 5);
        Assert.Equal(w.weight0, w.weight1, 5);
        // Inverse square: three times as far, a ninth of the weight.
        Assert.Equal(w.weight0 / 9f, w.weight2, 5);

        var fewer = SkinWeights.FromDistances(new Vector2(1f, 1f), bones.AsSpan(0, 2), power: 1f);
        Assert.Equal(0.5f, fewer.weight0, 5);
        Assert.Equal(0f, fewer.weight2);
    }

    [Fact]
    public void A_grid_spans_the_sprite_centred_on_the_renderer_with_matching_texture_coordinates()
    {
        var sprite = Solid(8, 4);
        var seen = new List<Vector2>();
        var mesh = SkinnedMesh.Grid(sprite, 4, 2, p => { seen.Add(p); return BoneWeight.Single(0); });
        Assert.Equal(5 * 3, mesh.vertexCount);
        Assert.Equal(4 * 2 * 6, mesh.triangles.Count);
        Assert.Equal(mesh.vertices, seen);
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            var v = mesh.vertices[i];
            var uv = mesh.uvs[i];
            // 8x4 pixels at 4 per unit: 2 x 1 units around the origin; uv (0, 0) is the top-left.
            AssertNear(new Vector2((uv.X - 0.5f) * 2f, (0.5f - uv.Y) * 1f), v, $"vertex {i}");
        }
        Assert.Equal(new Vector2(-1f, 0.5f), mesh.vertices.MinBy(v => v.X - v.Y));
        Assert.Equal(new Vector2(1f, -0.5f), mesh.vertices.MaxBy(v => v.X - v.Y));
        // Counter-clockwise with y up, so the backends can tell a flipped triangle.
        for (int t = 0; t < mesh.triangles.Count; t += 3)
        {
            var a = mesh.vertices[mesh.triangles[t]];
            var b = mesh.vertices[mesh.triangles[t + 1]];
            var c = mesh.vertices[mesh.triangles[t + 2]];
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f);
        }
    }

    [Fact]
    public void A_grid_leaves_out_quads_with_no_visible_pixel_near_them()
    {
        // 12x4: only pixel (1, 1) shows; quads are 3x2 pixels in a 4x2 grid.
        var pixels = new Color[12 * 4];
        pixels[1 * 12 + 1] = Color.white;
        var sprite = new Sprite("dot", 12, 4, pixels);
        var mesh = SkinnedMesh.Grid(sprite, 4, 2, _ => BoneWeight.Single(0));
        // The dot's quad, and the one below whose edge it touches; nothing else.
        Assert.Equal(2 * 6, mesh.triangles.Count);
        Assert.Equal(6, mesh.vertexCount);
        Assert.All(mesh.uvs, uv => Assert.True(uv.X <= 0.25f));

        var clear = SkinnedMesh.Grid(new Sprite("clear", 4, 4, new Color[16]), 2, 2, _ => BoneWeight.Single(0));
        Assert.Equal(0, clear.vertexCount);
        Assert.Empty(clear.triangles);
    }

    private sealed class DrawingBackend : IRenderBackend
    {
        public bool wantsDrawing => true;
        public void Render(DrawList list, DrawList interfaceList, CameraView view, Screen screen) { }
    }

    [Fact]
    public void Each_frame_submits_the_deformed_mesh_and_allocates_nothing_doing_so()
    {
        host.world.renderer = new DrawingBackend();
        var rig = BuildRig(new Vector3(1f, 0f, 0f));
        rig.body.color = new Color(1f, 0.5f, 0.25f);
        rig.body.sortingOrder = 7;
        rig.body.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        host.Frames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            rig.tip.localEulerAngles = new Vector3(0f, 0f, i * 3f);
            host.Frames(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var list = host.world.drawList;
        Assert.Equal(1, list.count);
        var c = list[0];
        Assert.Equal(DrawKind.Mesh, c.kind);
        Assert.Equal((7, SpriteMaskInteraction.VisibleInsideMask, rig.body.color), (c.sortingOrder, c.maskInteraction, c.color));
        Assert.Same(rig.body.sprite, c.sprite);
        Assert.Equal(rig.body.deformedVertices.ToArray(), c.meshVertices.ToArray());
        Assert.Equal(rig.body.mesh!.triangles, c.meshTriangles.ToArray());
        Assert.Equal(0, allocated);
    }
}

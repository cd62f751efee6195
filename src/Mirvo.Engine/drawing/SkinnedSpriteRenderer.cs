using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// One sprite drawn over a mesh that a few bones bend (linear blend skinning): each
/// vertex moves with its bones, mixed by its weights. The bind pose is where the bones
/// stood, relative to this renderer, when the mesh was laid over the picture.
/// </summary>
public sealed class SkinnedSpriteRenderer : Renderer
{
    public Sprite? sprite;
    public SkinnedMesh? mesh;
    public Transform[] bones = Array.Empty<Transform>();

    // Per bone at bind time: the renderer's world matrix times the inverse of the bone's,
    // so that this times the bone's current world matrix is the bone's skinning matrix.
    private Matrix4x4[] bindFromRenderer = Array.Empty<Matrix4x4>();
    // False for a bone that was missing or could not be inverted (scaled to nothing) at bind time.
    private bool[] bound = Array.Empty<bool>();
    private Matrix4x4[] skinning = Array.Empty<Matrix4x4>();
    private Vector2[] deformed = Array.Empty<Vector2>();
    private int deformedCount;
    private bool bindPoseTaken;

    /// <summary>True once <see cref="BindPose"/> has run.</summary>
    public bool hasBindPose => bindPoseTaken;

    /// <summary>
    /// Takes each bone's current pose, relative to this renderer, as the bind pose: the
    /// pose in which the mesh's vertices sit where they are given.
    /// </summary>
    public void BindPose()
    {
        int n = bones.Length;
        if (bindFromRenderer.Length != n)
        {
            bindFromRenderer = new Matrix4x4[n];
            bound = new bool[n];
            skinning = new Matrix4x4[n];
        }
        var renderer = transform.localToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            var bone = bones[i];
            bound[i] = false;
            bindFromRenderer[i] = Matrix4x4.Identity;
            if (bone == null) continue;
            if (!Matrix4x4.Invert(bone.localToWorldMatrix, out var inverse)) continue;
            bindFromRenderer[i] = renderer * inverse;
            bound[i] = true;
        }
        bindPoseTaken = true;
    }

    protected override void Start()
    {
        if (!bindPoseTaken) BindPose();
    }

    /// <summary>World positions of the vertices as last deformed.</summary>
    public ReadOnlySpan<Vector2> deformedVertices => new(deformed, 0, deformedCount);

    /// <summary>
    /// Moves the mesh's vertices to where the bones have them now (drawing does this each
    /// frame). A bones array of another length than the one bound is bound afresh first, in
    /// the pose it has now; a vertex naming a bone the array lacks stays on the renderer.
    /// </summary>
    public void Deform()
    {
        var m = mesh;
        if (m == null)
        {
            deformedCount = 0;
            return;
        }
        if (!bindPoseTaken || bindFromRenderer.Length != bones.Length) BindPose();
        var renderer = transform.localToWorldMatrix;
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            // A bone gone since binding, or unbindable, holds its vertices still on the renderer.
            skinning[i] = bound[i] && bone != null ? bindFromRenderer[i] * bone.localToWorldMatrix : renderer;
        }
        int count = m.vertexCount;
        if (deformed.Length < count) deformed = new Vector2[count];
        deformedCount = count;
        var vertices = m.vertexArray;
        var weights = m.weightArray;
        var fallback = new Vector2(renderer.M41, renderer.M42);
        for (int v = 0; v < count; v++)
        {
            var p = vertices[v];
            ref readonly var w = ref weights[v];
            var sum = Vector2.Zero;
            if (w.weight0 > 0f) sum += w.weight0 * Skin(p, w.bone0, in renderer);
            if (w.weight1 > 0f) sum += w.weight1 * Skin(p, w.bone1, in renderer);
            if (w.weight2 > 0f) sum += w.weight2 * Skin(p, w.bone2, in renderer);
            if (w.weight3 > 0f) sum += w.weight3 * Skin(p, w.bone3, in renderer);
            // Only a broken transform (infinite or NaN values) gets here; keep the mesh drawable.
            deformed[v] = float.IsFinite(sum.X) && float.IsFinite(sum.Y) ? sum : fallback;
        }
    }

    private Vector2 Skin(Vector2 p, int bone, in Matrix4x4 renderer) =>
        Vector2.Transform(p, bone < skinning.Length ? skinning[bone] : renderer);

    protected override void Submit(DrawList list)
    {
        var s = sprite;
        var m = mesh;
        if (s == null || m == null || m.vertexCount == 0) return;
        Deform();
        ref var c = ref Begin(list, DrawKind.Mesh);
        c.sprite = s;
        c.size = s.worldSize * WorldScale2D;
        c.meshVertices = new ReadOnlyMemory<Vector2>(deformed, 0, deformedCount);
        c.meshUvs = m.uvMemory;
        c.meshTriangles = m.triangleMemory;
    }
}

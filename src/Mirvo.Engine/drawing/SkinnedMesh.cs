using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// The triangles of a skinned sprite in its bind pose: positions in the renderer's
/// local units, texture coordinates from 0 to 1 over the picture ((0, 0) is its top-left
/// corner), and each vertex's bone weights, normalised here so they sum to 1.
/// </summary>
public sealed class SkinnedMesh
{
    private readonly Vector2[] _vertices;
    private readonly Vector2[] _uvs;
    private readonly int[] _triangles;
    private readonly BoneWeight[] _weights;

    public SkinnedMesh(Vector2[] vertices, Vector2[] uvs, int[] triangles, BoneWeight[] weights)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentNullException.ThrowIfNull(weights);
        if (uvs.Length != vertices.Length) throw new ArgumentException("There must be one texture coordinate per vertex.", nameof(uvs));
        if (weights.Length != vertices.Length) throw new ArgumentException("There must be one bone weight per vertex.", nameof(weights));
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles come in threes of vertex indices.", nameof(triangles));
        foreach (int t in triangles)
        {
            if ((uint)t >= (uint)vertices.Length) throw new ArgumentException($"The triangle index {t} is not a vertex.", nameof(triangles));
        }
        _vertices = (Vector2[])vertices.Clone();
        _uvs = (Vector2[])uvs.Clone();
        _triangles = (int[])triangles.Clone();
        _weights = new BoneWeight[weights.Length];
        for (int i = 0; i < weights.Length; i++)
        {
            var w = weights[i];
            if (w.bone0 < 0 || w.bone1 < 0 || w.bone2 < 0 || w.bone3 < 0) throw new ArgumentException($"Vertex {i} names a negative bone.", nameof(weights));
            _weights[i] = w.Normalized();
        }
    }

    public IReadOnlyList<Vector2> vertices => _vertices;
    public IReadOnlyList<Vector2> uvs => _uvs;
    public IReadOnlyList<int> triangles => _triangles;
    public IReadOnlyList<BoneWeight> weights => _weights;

    public int vertexCount => _vertices.Length;

    /// <summary>The same data without copying, for the drawing backends.</summary>
    public ReadOnlyMemory<Vector2> uvMemory => _uvs;
    public ReadOnlyMemory<int> triangleMemory => _triangles;

    internal Vector2[] vertexArray => _vertices;
    internal BoneWeight[] weightArray => _weights;

    /// <summary>
    /// A rows x columns grid of quads over the sprite's rectangle in world units, centred
    /// on the renderer, with each vertex's weights from <paramref name="weigh"/> (given its
    /// renderer-local position; <see cref="SkinWeights.FromDistances"/> suits). Quads with
    /// no visible pixel (nor one beside them, which smoothing would pull in) are left out,
    /// and so are the vertices only they used.
    /// </summary>
    public static SkinnedMesh Grid(Sprite sprite, int columns, int rows, Func<Vector2, BoneWeight> weigh)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentNullException.ThrowIfNull(weigh);
        if (columns < 1) throw new ArgumentOutOfRangeException(nameof(columns), "A grid needs at least one column.");
        if (rows < 1) throw new ArgumentOutOfRangeException(nameof(rows), "A grid needs at least one row.");
        var size = sprite.worldSize;
        int stride = columns + 1;
        // Grid point index → mesh vertex index, -1 while no kept quad uses it.
        var map = new int[stride * (rows + 1)];
        Array.Fill(map, -1);
        var vertices = new List<Vector2>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                if (!HasPixels(sprite, c, r, columns, rows)) continue;
                int topLeft = Point(c, r);
                int topRight = Point(c + 1, r);
                int bottomLeft = Point(c, r + 1);
                int bottomRight = Point(c + 1, r + 1);
                // Counter-clockwise with y up.
                triangles.Add(topLeft); triangles.Add(bottomLeft); triangles.Add(bottomRight);
                triangles.Add(topLeft); triangles.Add(bottomRight); triangles.Add(topRight);
            }
        }
        var weights = new BoneWeight[vertices.Count];
        for (int i = 0; i < weights.Length; i++) weights[i] = weigh(vertices[i]);
        return new SkinnedMesh(vertices.ToArray(), uvs.ToArray(), triangles.ToArray(), weights);

        int Point(int gx, int gy)
        {
            int key = gy * stride + gx;
            if (map[key] >= 0) return map[key];
            float u = (float)gx / columns;
            float v = (float)gy / rows;
            map[key] = vertices.Count;
            vertices.Add(new Vector2((u - 0.5f) * size.X, (0.5f - v) * size.Y));
            uvs.Add(new Vector2(u, v));
            return map[key];
        }
    }

    private static bool HasPixels(Sprite sprite, int c, int r, int columns, int rows)
    {
        int w = sprite.width, h = sprite.height;
        int x0 = Math.Max(0, (int)MathF.Floor((float)c * w / columns) - 1);
        int x1 = Math.Min(w, (int)MathF.Ceiling((float)(c + 1) * w / columns) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor((float)r * h / rows) - 1);
        int y1 = Math.Min(h, (int)MathF.Ceiling((float)(r + 1) * h / rows) + 1);
        var rgba = sprite.rgba;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (rgba[(y * w + x) * 4 + 3] > 0) return true;
            }
        }
        return false;
    }
}

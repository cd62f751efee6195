using System.Numerics;
using Raylib_cs;

namespace Mirvo.Engine.Raylib;

using RlColor = Raylib_cs.Color;

public sealed partial class RaylibRenderBackend
{
    /// <summary>A skinned sprite: its deformed triangles, textured with the picture and tinted by the colour.</summary>
    private void DrawMesh(ref DrawCommand c)
    {
        var sprite = c.sprite;
        if (sprite == null) return;
        var vertices = c.meshVertices.Span;
        var uvs = c.meshUvs.Span;
        var triangles = c.meshTriangles.Span;
        if (vertices.Length == 0 || uvs.Length < vertices.Length || triangles.Length < 3) return;
        var texture = TextureFor(sprite);
        if (texture.Id == 0) return;
        var tint = ToRaylib(c.color);
        if (tint.A == 0) return;
        // rlgl's batch keeps one mode and texture per draw, and neither order of Begin and
        // SetTexture sets both on a batch already holding triangles (Begin resets the texture
        // when the mode changes; a new texture opens a draw with a stale mode). From an empty
        // batch, Begin then SetTexture does: one draw call per mesh.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            if ((uint)i0 >= (uint)vertices.Length || (uint)i1 >= (uint)vertices.Length || (uint)i2 >= (uint)vertices.Length) continue;
            var p0 = ToScreen(vertices[i0]);
            var p1 = ToScreen(vertices[i1]);
            var p2 = ToScreen(vertices[i2]);
            float cross = Cross(p1 - p0, p2 - p0);
            // Nothing to fill (a collapsed bone, say).
            if (cross == 0f || !float.IsFinite(cross)) continue;
            // A full batch is drawn out between triangles, never inside one.
            Rlgl.CheckRenderBatchLimit(3);
            // raylib culls triangles that are not counter-clockwise on screen (negative cross
            // with y down): a bend or a mirror can turn one over, so put it back.
            MeshVertex(p0, uvs[i0], tint);
            if (cross < 0f)
            {
                MeshVertex(p1, uvs[i1], tint);
                MeshVertex(p2, uvs[i2], tint);
            }
            else
            {
                MeshVertex(p2, uvs[i2], tint);
                MeshVertex(p1, uvs[i1], tint);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void MeshVertex(Vector2 p, Vector2 uv, RlColor tint)
    {
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}

using Raylib_cs;

namespace Mirvo.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Sprite masks through the stencil buffer. For a masked command the applicable masks'
/// pictures are written into the stencil (colour writes off, a shader discarding pixels
/// at or below each mask's alpha cutoff), then the command is drawn where the stencil is
/// set (inside) or not set (outside). The stencil works for every kind of command as
/// raylib draws it, without a shader of ours on sprites, shapes or text, and without a
/// second render target to keep in step with the window's size. Commands keep their
/// place in the sorting order; consecutive ones clipped by the same masks share one write.
/// </summary>
public sealed partial class RaylibRenderBackend
{
    private const string MaskShader330 = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float alphaCutoff;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (texel.a <= alphaCutoff) discard;
            finalColor = texel * colDiffuse * fragColor;
        }
        """;

    private const string MaskShader120 = """
        #version 120
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float alphaCutoff;
        void main()
        {
            vec4 texel = texture2D(texture0, fragTexCoord);
            if (texel.a <= alphaCutoff) discard;
            gl_FragColor = texel * colDiffuse * fragColor;
        }
        """;

    private const string MaskShader100 = """
        #version 100
        precision mediump float;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float alphaCutoff;
        void main()
        {
            vec4 texel = texture2D(texture0, fragTexCoord);
            if (texel.a <= alphaCutoff) discard;
            gl_FragColor = texel * colDiffuse * fragColor;
        }
        """;

    private GlStencil? stencil;
    private Shader maskShader;
    private int maskCutoffLocation = -1;
    // Why masks cannot be drawn, said once; null while they can.
    private string? masksUnavailable;
    private bool maskWarningGiven;
    // Which masks (one bit each, the first 64) the stencil holds now; valid within a frame.
    private ulong stencilMasks;
    private bool stencilHoldsMasks;
    // The list being drawn, for its masks.
    private DrawList? currentList;

    private void SetUpMasks()
    {
        stencil = GlStencil.TryLoad();
        if (stencil == null || !stencil.complete)
        {
            masksUnavailable = "the system's OpenGL library does not offer the stencil calls";
            return;
        }
        int bits = stencil.QueryStencilBits();
        if (bits == 0)
        {
            masksUnavailable = "the window has no stencil buffer";
            return;
        }
        string source = Rlgl.GetVersion() switch
        {
            GlVersion.OpenGl21 => MaskShader120,
            GlVersion.OpenGlEs20 => MaskShader100,
            _ => MaskShader330,
        };
        maskShader = Raylib.LoadShaderFromMemory(null, source);
        if (maskShader.Id == 0 || maskShader.Id == Rlgl.GetShaderIdDefault())
        {
            masksUnavailable = "the mask shader did not compile";
            return;
        }
        maskCutoffLocation = Raylib.GetShaderLocation(maskShader, "alphaCutoff");
    }

    private void BeginMaskFrame(DrawList list)
    {
        currentList = list;
        stencilHoldsMasks = false;
    }

    private void DrawMaybeMasked(ref DrawCommand c)
    {
        var list = currentList;
        if (c.maskInteraction == SpriteMaskInteraction.None || list == null)
        {
            Draw(ref c);
            return;
        }
        ulong which = 0;
        bool any = false;
        for (int i = 0; i < list.maskCount; i++)
        {
            if (!list.MaskAffects(i, c.sortingLayer, c.sortingOrder)) continue;
            any = true;
            if (i < 64) which |= 1UL << i;
        }
        bool inside = c.maskInteraction == SpriteMaskInteraction.VisibleInsideMask;
        if (!any)
        {
            // No mask covers anything here: nothing is inside, everything is outside.
            if (!inside) Draw(ref c);
            return;
        }
        if (masksUnavailable != null)
        {
            if (!maskWarningGiven)
            {
                maskWarningGiven = true;
                Log.Warning($"Sprite masks cannot be drawn ({masksUnavailable}); masked pictures are drawn whole.");
            }
            Draw(ref c);
            return;
        }
        var gl = stencil!;
        Rlgl.DrawRenderBatchActive();
        // The set is known by its bits only while there are at most 64 masks.
        if (!stencilHoldsMasks || stencilMasks != which || list.maskCount > 64) WriteStencil(list, ref c, gl);
        stencilMasks = which;
        stencilHoldsMasks = true;
        gl.Enable();
        try
        {
            gl.WriteMask(0);
            gl.Func(inside ? GlStencil.GL_EQUAL : GlStencil.GL_NOTEQUAL, 1, 0xFF);
            gl.Op(GlStencil.GL_KEEP, GlStencil.GL_KEEP, GlStencil.GL_KEEP);
            Draw(ref c);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            // A failed draw must not leave the rest of the frame clipped.
            gl.Disable();
        }
    }

    /// <summary>Sets the stencil to 1 wherever a mask that clips this command covers, 0 elsewhere.</summary>
    private void WriteStencil(DrawList list, ref DrawCommand c, GlStencil gl)
    {
        gl.Enable();
        gl.WriteMask(0xFF);
        gl.Clear(0);
        gl.Func(GlStencil.GL_ALWAYS, 1, 0xFF);
        gl.Op(GlStencil.GL_KEEP, GlStencil.GL_KEEP, GlStencil.GL_REPLACE);
        Rlgl.ColorMask(false, false, false, false);
        Raylib.BeginShaderMode(maskShader);
        try
        {
            for (int i = 0; i < list.maskCount; i++)
            {
                if (!list.MaskAffects(i, c.sortingLayer, c.sortingOrder)) continue;
                ref var mask = ref list.Mask(i);
                // Each mask has its own cutoff: what is batched so far goes out under the last one.
                Rlgl.DrawRenderBatchActive();
                float cutoff = mask.alphaCutoff;
                Raylib.SetShaderValue(maskShader, maskCutoffLocation, cutoff, ShaderUniformDataType.Float);
                DrawSprite(ref mask);
            }
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Raylib.EndShaderMode();
            Rlgl.ColorMask(true, true, true, true);
            gl.Disable();
        }
    }

    private void DisposeMasks()
    {
        if (maskShader.Id != 0 && maskShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(maskShader);
        maskShader = default;
    }
}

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
    private GlStencil? stencil;
    private Shader maskShader;
    private int maskCutoffLocation = -1;
    // Why masks cannot be drawn, said once; null while they can.
    private string? masksUnavailable;
    private bool maskWarningGiven;
    // Which masks (one bit each, the first 64) the stencil holds now; valid within a frame.
    private ulong stencilMasks;
    private bool stencilHoldsMasks;
    // Each write of the stencil in a frame marks its pixels with a value of its own, so a new
    // set of masks needs no clear of the last one: only the newest value counts as inside.
    private int stencilValue;
    private int stencilValueLimit;
    // Whether the stencil was cleared with the colour at the frame's start.
    private bool stencilClearedWithFrame;
    // The list being drawn, for its masks.
    private DrawList? currentList;

    private const string NoWindowStencil = "the window has no stencil buffer";

    private void SetUpMasks()
    {
        stencil = GlStencil.TryLoad();
        if (stencil == null || !stencil.complete)
        {
            masksUnavailable = "the system's OpenGL library does not offer the stencil calls";
            return;
        }
        // Drawing goes to the lasting picture when there is one, and its stencil has 8 bits.
        int bits = offscreen != null ? 8 : stencil.QueryStencilBits();
        if (bits == 0)
        {
            masksUnavailable = NoWindowStencil;
            return;
        }
        // Where the driver would not say, one value only: the stencil is cleared before every write.
        stencilValueLimit = bits < 0 ? 1 : bits < 8 ? (1 << bits) - 1 : 255;
        var shader = LoadFragmentShader("uniform float alphaCutoff;", "texel.a <= alphaCutoff");
        if (shader == null)
        {
            masksUnavailable = "the mask shader did not compile";
            return;
        }
        maskShader = shader.Value;
        maskCutoffLocation = Raylib.GetShaderLocation(maskShader, "alphaCutoff");
    }

    /// <summary>
    /// The frame's clear. The stencil goes with the colour and depth in one clear: on a
    /// multisampled window a separate clear of the stencil alone (which shares its buffer
    /// with the depth) costs as much as clearing the whole window again, and a software
    /// renderer pays that for every sample of every pixel.
    /// </summary>
    private void ClearFrame(Raylib_cs.Color background)
    {
        // What was batched before the frame (nothing, normally) goes out before the clear.
        Rlgl.DrawRenderBatchActive();
        if (masksUnavailable != null)
        {
            Raylib.ClearBackground(background);
            stencilClearedWithFrame = false;
            return;
        }
        Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        // The last mask left the stencil's writes off, and a clear obeys that.
        stencil!.WriteMask(0xFF);
        stencil.ClearAll(0);
        stencilClearedWithFrame = true;
    }

    private void BeginMaskFrame(DrawList list)
    {
        currentList = list;
        stencilHoldsMasks = false;
        stencilValue = 0;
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
            gl.Func(inside ? GlStencil.GL_EQUAL : GlStencil.GL_NOTEQUAL, stencilValue, 0xFF);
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

    /// <summary>
    /// Sets the stencil to a value no earlier write this frame used wherever a mask that
    /// clips this command covers; everywhere else holds another value.
    /// </summary>
    private void WriteStencil(DrawList list, ref DrawCommand c, GlStencil gl)
    {
        gl.Enable();
        gl.WriteMask(0xFF);
        stencilValue++;
        if (stencilValue > stencilValueLimit || !stencilClearedWithFrame)
        {
            // Out of fresh values (or the frame's clear left the stencil alone): start over.
            gl.Clear(0);
            stencilValue = 1;
            stencilClearedWithFrame = true;
        }
        gl.Func(GlStencil.GL_ALWAYS, stencilValue, 0xFF);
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
            BeginDrawShader();
            Rlgl.ColorMask(true, true, true, false);
            gl.Disable();
        }
    }

    private void DisposeMasks()
    {
        if (maskShader.Id != 0 && maskShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(maskShader);
        maskShader = default;
    }
}

using System.Runtime.InteropServices;

namespace Mirvo.Engine.Raylib;

/// <summary>
/// The few OpenGL stencil calls sprite masks need, which raylib does not wrap, taken from
/// the system's GL library (the one raylib's context runs on). Valid only while that
/// context is current.
/// </summary>
internal sealed unsafe class GlStencil
{
    public const uint GL_NEVER = 0x0200, GL_EQUAL = 0x0202, GL_NOTEQUAL = 0x0205, GL_ALWAYS = 0x0207;
    public const uint GL_KEEP = 0x1E00, GL_REPLACE = 0x1E01;
    public const uint GL_STENCIL_TEST = 0x0B90;
    public const uint GL_STENCIL_BUFFER_BIT = 0x00000400;
    private const uint GL_COLOR_BUFFER_BIT = 0x00004000, GL_DEPTH_BUFFER_BIT = 0x00000100;
    private const uint GL_STENCIL_BITS = 0x0D57;
    private const uint GL_FRAMEBUFFER = 0x8D40;
    private const uint GL_STENCIL = 0x1802;
    private const uint GL_FRAMEBUFFER_ATTACHMENT_STENCIL_SIZE = 0x2217;
    private const uint GL_NO_ERROR = 0;

    private readonly delegate* unmanaged<uint, int, uint, void> stencilFunc;
    private readonly delegate* unmanaged<uint, uint, uint, void> stencilOp;
    private readonly delegate* unmanaged<uint, void> stencilMask;
    private readonly delegate* unmanaged<int, void> clearStencil;
    private readonly delegate* unmanaged<uint, void> clear;
    private readonly delegate* unmanaged<uint, void> enable;
    private readonly delegate* unmanaged<uint, void> disable;
    private readonly delegate* unmanaged<uint, int*, void> getIntegerv;
    private readonly delegate* unmanaged<uint> getError;
    // GL 3.0: not exported by every system library, so looked up through the context.
    private readonly delegate* unmanaged<uint, uint, uint, int*, void> getFramebufferAttachmentParameteriv;

    private GlStencil(Func<string, nint> lookUp)
    {
        stencilFunc = (delegate* unmanaged<uint, int, uint, void>)lookUp("glStencilFunc");
        stencilOp = (delegate* unmanaged<uint, uint, uint, void>)lookUp("glStencilOp");
        stencilMask = (delegate* unmanaged<uint, void>)lookUp("glStencilMask");
        clearStencil = (delegate* unmanaged<int, void>)lookUp("glClearStencil");
        clear = (delegate* unmanaged<uint, void>)lookUp("glClear");
        enable = (delegate* unmanaged<uint, void>)lookUp("glEnable");
        disable = (delegate* unmanaged<uint, void>)lookUp("glDisable");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)lookUp("glGetIntegerv");
        getError = (delegate* unmanaged<uint>)lookUp("glGetError");
        getFramebufferAttachmentParameteriv = (delegate* unmanaged<uint, uint, uint, int*, void>)lookUp("glGetFramebufferAttachmentParameteriv");
        complete = stencilFunc != null && stencilOp != null && stencilMask != null && clearStencil != null
            && clear != null && enable != null && disable != null;
    }

    /// <summary>False when some call could not be found; masks are then left undrawn.</summary>
    public readonly bool complete;

    /// <summary>Loads the calls; null when there is no GL library to load them from.</summary>
    public static GlStencil? TryLoad()
    {
        var lookUp = GlLibrary.TryLoad();
        return lookUp == null ? null : new GlStencil(lookUp);
    }

    /// <summary>
    /// The window's stencil bits: 0 when it has none, -1 when the driver would not say.
    /// Asked of the default framebuffer, which must be bound.
    /// </summary>
    public int QueryStencilBits()
    {
        int bits = -1;
        if (getError != null) while (getError() != GL_NO_ERROR) { }
        if (getFramebufferAttachmentParameteriv != null)
        {
            int value = -1;
            getFramebufferAttachmentParameteriv(GL_FRAMEBUFFER, GL_STENCIL, GL_FRAMEBUFFER_ATTACHMENT_STENCIL_SIZE, &value);
            if (getError == null || getError() == GL_NO_ERROR) bits = value;
        }
        if (bits < 0 && getIntegerv != null)
        {
            // Older contexts (a compatibility profile) answer this one instead.
            int value = -1;
            getIntegerv(GL_STENCIL_BITS, &value);
            if (getError == null || getError() == GL_NO_ERROR) bits = value;
        }
        return bits;
    }

    public void Enable() => enable(GL_STENCIL_TEST);
    public void Disable() => disable(GL_STENCIL_TEST);
    public void Func(uint func, int reference, uint mask) => stencilFunc(func, reference, mask);
    public void Op(uint fail, uint depthFail, uint pass) => stencilOp(fail, depthFail, pass);
    public void WriteMask(uint mask) => stencilMask(mask);

    public void Clear(int value)
    {
        clearStencil(value);
        clear(GL_STENCIL_BUFFER_BIT);
    }

    /// <summary>Colour (to the clear colour set), depth and stencil in one clear.</summary>
    public void ClearAll(int stencilValue)
    {
        clearStencil(stencilValue);
        clear(GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT);
    }
}

namespace Mirvo.Engine.Raylib;

/// <summary>
/// A picture of the window that lasts from one frame to the next: the game draws into it,
/// then copies it to the window to be shown. A window's own buffer holds nothing certain
/// after it was shown, so without this every frame would be drawn whole; with it, a frame
/// that changes in a corner (the goal's glow, a breathing slime) draws only that corner.
/// It has as many samples as the window, so the copy is of samples, not a resolve: the
/// window resolves them when it shows the frame, as it did when the game drew into it
/// (a software renderer's resolving copy was seen to leave specks along shared edges).
/// Colour, and a stencil for the sprite masks; no depth where the driver allows, since
/// nothing is depth-tested. Valid only while raylib's context is current.
/// </summary>
internal sealed unsafe class GlOffscreen : IDisposable
{
    /// <summary>Samples asked for when the window has none of its own.</summary>
    public const int DefaultSamples = 4;

    private const uint GL_FRAMEBUFFER = 0x8D40, GL_RENDERBUFFER = 0x8D41;
    private const uint GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9;
    private const uint GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_STENCIL_ATTACHMENT = 0x8D20, GL_DEPTH_STENCIL_ATTACHMENT = 0x821A;
    private const uint GL_RGBA8 = 0x8058, GL_STENCIL_INDEX8 = 0x8D48, GL_DEPTH24_STENCIL8 = 0x88F0;
    private const uint GL_FRAMEBUFFER_COMPLETE = 0x8CD5;
    private const uint GL_COLOR_BUFFER_BIT = 0x00004000, GL_NEAREST = 0x2600;
    private const uint GL_MAX_SAMPLES = 0x8D57, GL_SAMPLES = 0x80A9;

    private readonly delegate* unmanaged<int, uint*, void> genFramebuffers, deleteFramebuffers, genRenderbuffers, deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer, bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private readonly delegate* unmanaged<uint, int*, void> getIntegerv;

    private uint framebuffer, colour, stencil;
    // Whether the driver took a stencil without depth; if not, depth comes along.
    private bool stencilAlone = true;

    public int samples { get; }
    public int width { get; private set; }
    public int height { get; private set; }

    private GlOffscreen(Func<string, nint> lookUp)
    {
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)lookUp("glGenFramebuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)lookUp("glDeleteFramebuffers");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookUp("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookUp("glDeleteRenderbuffers");
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)lookUp("glBindFramebuffer");
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)lookUp("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)lookUp("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)lookUp("glFramebufferRenderbuffer");
        checkFramebufferStatus = (delegate* unmanaged<uint, uint>)lookUp("glCheckFramebufferStatus");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)lookUp("glBlitFramebuffer");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)lookUp("glGetIntegerv");
        if (getIntegerv == null) return;
        int most = 0, window = 0;
        getIntegerv(GL_MAX_SAMPLES, &most);
        // Asked of the window's framebuffer, which is bound while the game has none of its own.
        getIntegerv(GL_SAMPLES, &window);
        samples = Math.Clamp(window > 0 ? window : DefaultSamples, 0, Math.Max(0, most));
    }

    private bool complete =>
        genFramebuffers != null && deleteFramebuffers != null && genRenderbuffers != null && deleteRenderbuffers != null
        && bindFramebuffer != null && bindRenderbuffer != null && renderbufferStorageMultisample != null
        && framebufferRenderbuffer != null && checkFramebufferStatus != null && blitFramebuffer != null;

    /// <summary>A buffer of the given size; null (with the reason) when the driver offers none.</summary>
    public static GlOffscreen? TryCreate(int width, int height, out string? problem)
    {
        var lookUp = GlLibrary.TryLoad();
        if (lookUp == null)
        {
            problem = "no OpenGL library to ask";
            return null;
        }
        var buffer = new GlOffscreen(lookUp);
        if (!buffer.complete)
        {
            problem = "the OpenGL library lacks the framebuffer calls";
            return null;
        }
        if (!buffer.Resize(width, height))
        {
            buffer.Dispose();
            problem = $"the driver would not make a framebuffer of {width}x{height} with {buffer.samples} samples";
            return null;
        }
        problem = null;
        return buffer;
    }

    /// <summary>Makes the buffers anew at this size (their picture is lost); false when the driver refuses.</summary>
    public bool Resize(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        if (stencilAlone && Make(GL_STENCIL_INDEX8, GL_STENCIL_ATTACHMENT)) return true;
        stencilAlone = false;
        return Make(GL_DEPTH24_STENCIL8, GL_DEPTH_STENCIL_ATTACHMENT);
    }

    private bool Make(uint stencilFormat, uint stencilAttachment)
    {
        Release();
        uint fb, rb0, rb1;
        genFramebuffers(1, &fb);
        genRenderbuffers(1, &rb0);
        genRenderbuffers(1, &rb1);
        framebuffer = fb;
        colour = rb0;
        stencil = rb1;
        bindRenderbuffer(GL_RENDERBUFFER, colour);
        renderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_RGBA8, width, height);
        bindRenderbuffer(GL_RENDERBUFFER, stencil);
        renderbufferStorageMultisample(GL_RENDERBUFFER, samples, stencilFormat, width, height);
        bindRenderbuffer(GL_RENDERBUFFER, 0);
        bindFramebuffer(GL_FRAMEBUFFER, framebuffer);
        framebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, colour);
        framebufferRenderbuffer(GL_FRAMEBUFFER, stencilAttachment, GL_RENDERBUFFER, stencil);
        bool ok = checkFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        bindFramebuffer(GL_FRAMEBUFFER, 0);
        if (!ok) Release();
        return ok;
    }

    /// <summary>Draws go to this buffer from now on.</summary>
    public void Bind() => bindFramebuffer(GL_FRAMEBUFFER, framebuffer);

    /// <summary>Copies the whole picture to the window's buffer and draws go to the window again.</summary>
    public void CopyToWindow()
    {
        bindFramebuffer(GL_READ_FRAMEBUFFER, framebuffer);
        bindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        bindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    private void Release()
    {
        uint fb = framebuffer, rb0 = colour, rb1 = stencil;
        if (fb != 0) deleteFramebuffers(1, &fb);
        if (rb0 != 0) deleteRenderbuffers(1, &rb0);
        if (rb1 != 0) deleteRenderbuffers(1, &rb1);
        framebuffer = colour = stencil = 0;
    }

    public void Dispose() => Release();
}

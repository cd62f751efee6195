namespace Mirvo.Engine.Raylib;

/// <summary>
/// A multisampled picture of the window that lasts from one frame to the next: the game
/// draws into it, then it is resolved into the window to be shown. A window's own buffer
/// holds nothing certain after it was shown, so without this every frame would be drawn
/// whole; with it, a frame that changes in a corner (the goal's glow, a breathing slime)
/// draws only that corner. The window itself then needs no samples of its own. The colour
/// is a multisampled texture, so a shader can average its samples into the window (a
/// software renderer's resolving copy was seen to leave specks along shared edges, its
/// shaders do not); the copy is the fallback. A stencil for the sprite masks, no depth
/// where the driver allows, since nothing is depth-tested. Valid only while raylib's
/// context is current.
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
    private const uint GL_TEXTURE_2D_MULTISAMPLE = 0x9100, GL_TEXTURE0 = 0x84C0;

    private readonly delegate* unmanaged<int, uint*, void> genFramebuffers, deleteFramebuffers, genRenderbuffers, deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer, bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private readonly delegate* unmanaged<uint, int*, void> getIntegerv;
    private readonly delegate* unmanaged<int, uint*, void> genTextures, deleteTextures;
    private readonly delegate* unmanaged<uint, uint, void> bindTexture;
    private readonly delegate* unmanaged<uint, void> activeTexture;
    private readonly delegate* unmanaged<uint, int, uint, int, int, byte, void> texImage2DMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, int, void> framebufferTexture2D;

    private uint framebuffer, colour, stencil;
    // The samples averaged, one colour a pixel, kept too: a frame changed in a corner is
    // averaged only there, then the whole of it copied to the window (a plain copy).
    private uint resolved, resolvedColour;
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
        genTextures = (delegate* unmanaged<int, uint*, void>)lookUp("glGenTextures");
        deleteTextures = (delegate* unmanaged<int, uint*, void>)lookUp("glDeleteTextures");
        bindTexture = (delegate* unmanaged<uint, uint, void>)lookUp("glBindTexture");
        activeTexture = (delegate* unmanaged<uint, void>)lookUp("glActiveTexture");
        texImage2DMultisample = (delegate* unmanaged<uint, int, uint, int, int, byte, void>)lookUp("glTexImage2DMultisample");
        framebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)lookUp("glFramebufferTexture2D");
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
        && framebufferRenderbuffer != null && checkFramebufferStatus != null && blitFramebuffer != null
        && genTextures != null && deleteTextures != null && bindTexture != null && activeTexture != null
        && texImage2DMultisample != null && framebufferTexture2D != null;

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
        uint fb, tex, rb;
        genFramebuffers(1, &fb);
        genTextures(1, &tex);
        genRenderbuffers(1, &rb);
        framebuffer = fb;
        colour = tex;
        stencil = rb;
        // The colour is a texture, so a shader can read its samples (see ResolveUnit).
        bindTexture(GL_TEXTURE_2D_MULTISAMPLE, colour);
        texImage2DMultisample(GL_TEXTURE_2D_MULTISAMPLE, samples, GL_RGBA8, width, height, 1);
        bindTexture(GL_TEXTURE_2D_MULTISAMPLE, 0);
        bindRenderbuffer(GL_RENDERBUFFER, stencil);
        renderbufferStorageMultisample(GL_RENDERBUFFER, samples, stencilFormat, width, height);
        bindRenderbuffer(GL_RENDERBUFFER, 0);
        bindFramebuffer(GL_FRAMEBUFFER, framebuffer);
        framebufferTexture2D(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_TEXTURE_2D_MULTISAMPLE, colour, 0);
        framebufferRenderbuffer(GL_FRAMEBUFFER, stencilAttachment, GL_RENDERBUFFER, stencil);
        bool ok = checkFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        uint fb2, rb2;
        genFramebuffers(1, &fb2);
        genRenderbuffers(1, &rb2);
        resolved = fb2;
        resolvedColour = rb2;
        bindRenderbuffer(GL_RENDERBUFFER, resolvedColour);
        renderbufferStorageMultisample(GL_RENDERBUFFER, 0, GL_RGBA8, width, height);
        bindRenderbuffer(GL_RENDERBUFFER, 0);
        bindFramebuffer(GL_FRAMEBUFFER, resolved);
        framebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, resolvedColour);
        ok &= checkFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        bindFramebuffer(GL_FRAMEBUFFER, 0);
        if (!ok) Release();
        return ok;
    }

    /// <summary>Draws go to this buffer from now on.</summary>
    public void Bind() => bindFramebuffer(GL_FRAMEBUFFER, framebuffer);

    /// <summary>Copies the whole picture to the window's buffer (resolving the samples if the window has fewer) and draws go to the window again.</summary>
    public void CopyToWindow() => BlitToWindow(framebuffer);

    /// <summary>Draws go to the averaged picture, for a shader to average the samples into.</summary>
    public void BindResolved() => bindFramebuffer(GL_FRAMEBUFFER, resolved);

    /// <summary>Copies the whole averaged picture to the window's buffer and draws go to the window again.</summary>
    public void CopyResolvedToWindow() => BlitToWindow(resolved);

    private void BlitToWindow(uint from)
    {
        bindFramebuffer(GL_READ_FRAMEBUFFER, from);
        bindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        bindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    /// <summary>The texture unit the resolving shader reads the samples from.</summary>
    public const int ResolveUnit = 1;

    /// <summary>Puts the picture's samples on <see cref="ResolveUnit"/> (true), or takes them off again (false).</summary>
    public void OfferSamples(bool offer)
    {
        activeTexture(GL_TEXTURE0 + ResolveUnit);
        bindTexture(GL_TEXTURE_2D_MULTISAMPLE, offer ? colour : 0);
        activeTexture(GL_TEXTURE0);
    }

    private void Release()
    {
        uint fb = framebuffer, tex = colour, rb = stencil;
        if (fb != 0) deleteFramebuffers(1, &fb);
        if (tex != 0) deleteTextures(1, &tex);
        if (rb != 0) deleteRenderbuffers(1, &rb);
        uint fb2 = resolved, rb2 = resolvedColour;
        if (fb2 != 0) deleteFramebuffers(1, &fb2);
        if (rb2 != 0) deleteRenderbuffers(1, &rb2);
        framebuffer = colour = stencil = resolved = resolvedColour = 0;
    }

    public void Dispose() => Release();
}

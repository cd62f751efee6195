using Raylib_cs;

namespace Mirvo.Engine.Raylib;

/// <summary>
/// Lets a one-channel texture be sampled as white with that channel as its alpha, which is
/// all a font atlas is: half the memory of raylib's grey-and-alpha pictures. The calls are
/// OpenGL 1.1's; the swizzle itself needs a 3.3 context.
/// Valid only while raylib's context is current.
/// </summary>
internal static unsafe class GlSwizzle
{
    private const uint GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_SWIZZLE_RGBA = 0x8E46;
    private const int GL_ONE = 1, GL_RED = 0x1903;

    private static bool loaded;
    private static delegate* unmanaged<uint, uint, void> bindTexture;
    private static delegate* unmanaged<uint, uint, int*, void> texParameteriv;

    /// <summary>Whether <see cref="AlphaOnly"/> can be used in this context.</summary>
    public static bool available
    {
        get
        {
            var version = Rlgl.GetVersion();
            if (version is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return false;
            Load();
            return bindTexture != null && texParameteriv != null;
        }
    }

    /// <summary>Samples the texture's red channel as its alpha, under white.</summary>
    public static void AlphaOnly(uint texture)
    {
        Load();
        if (bindTexture == null || texParameteriv == null) return;
        int* swizzle = stackalloc int[] { GL_ONE, GL_ONE, GL_ONE, GL_RED };
        bindTexture(GL_TEXTURE_2D, texture);
        texParameteriv(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, swizzle);
        // raylib binds what it draws with itself, and expects nothing left bound.
        bindTexture(GL_TEXTURE_2D, 0);
    }

    private static void Load()
    {
        if (loaded) return;
        loaded = true;
        var lookUp = GlLibrary.TryLoad();
        if (lookUp == null) return;
        bindTexture = (delegate* unmanaged<uint, uint, void>)lookUp("glBindTexture");
        texParameteriv = (delegate* unmanaged<uint, uint, int*, void>)lookUp("glTexParameteriv");
    }
}

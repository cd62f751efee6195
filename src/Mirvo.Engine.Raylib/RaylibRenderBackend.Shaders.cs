using Raylib_cs;

namespace Mirvo.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The fragment shaders the backend draws with: raylib's own, plus a test that throws a
/// pixel away. Everything is drawn with one that drops pixels left fully transparent,
/// which blending would leave as they were anyway: the picture is the same, but a renderer
/// without a graphics card (which blends every sample of a multisampled window on the
/// processor) skips the clear margins of sprites, glyphs and shadows. Masks are written
/// with one that drops the pixels at or below the mask's cutoff.
/// </summary>
public sealed partial class RaylibRenderBackend
{
    private Shader drawShader;
    private bool drawShaderLoaded;

    /// <summary>raylib's default fragment shader, with <paramref name="drop"/> (a condition on texel and result) discarding.</summary>
    private static string FragmentShader(GlVersion version, string uniforms, string drop) => version switch
    {
        // GLSL 1.20 and ES 1.00 read alike but for their first lines.
        GlVersion.OpenGl21 or GlVersion.OpenGlEs20 => $$"""
            {{(version == GlVersion.OpenGl21 ? "#version 120" : "#version 100\nprecision mediump float;")}}
            varying vec2 fragTexCoord;
            varying vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            {{uniforms}}
            void main()
            {
                vec4 texel = texture2D(texture0, fragTexCoord);
                vec4 result = texel * colDiffuse * fragColor;
                if ({{drop}}) discard;
                gl_FragColor = result;
            }
            """,
        _ => $$"""
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            {{uniforms}}
            out vec4 finalColor;
            void main()
            {
                vec4 texel = texture(texture0, fragTexCoord);
                vec4 result = texel * colDiffuse * fragColor;
                if ({{drop}}) discard;
                finalColor = result;
            }
            """,
    };

    /// <summary>A shader of ours, or null when it did not compile (raylib then hands back its default).</summary>
    private static Shader? LoadFragmentShader(string uniforms, string drop)
    {
        var shader = Raylib.LoadShaderFromMemory(null, FragmentShader(Rlgl.GetVersion(), uniforms, drop));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return shader;
    }

    private void SetUpDrawShader()
    {
        // Without it everything is drawn as before, with raylib's default.
        var shader = LoadFragmentShader("", "result.a <= 0.0");
        if (shader == null) return;
        drawShader = shader.Value;
        drawShaderLoaded = true;
    }

    /// <summary>Draws what follows with the shader that skips clear pixels; again after a mask's write.</summary>
    private void BeginDrawShader()
    {
        if (drawShaderLoaded) Raylib.BeginShaderMode(drawShader);
    }

    private void EndDrawShader()
    {
        if (drawShaderLoaded) Raylib.EndShaderMode();
    }

    private void DisposeShaders()
    {
        if (drawShaderLoaded) Raylib.UnloadShader(drawShader);
        drawShaderLoaded = false;
        drawShader = default;
    }
}

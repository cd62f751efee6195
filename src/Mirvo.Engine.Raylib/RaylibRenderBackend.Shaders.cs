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
            centroid in vec2 fragTexCoord;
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

    /// <summary>
    /// raylib's vertex inputs passed on as they are, but for GLSL 3.30 with the texture
    /// coordinates taken at the centroid of the samples a triangle covers: at a pixel a
    /// triangle only partly covers, the pixel's centre may lie outside it, and coordinates
    /// from there can reach the clear margin beside a picture's piece and leave specks
    /// along the edges two triangles share. Null (raylib's own) for the older versions.
    /// </summary>
    private static string? VertexShader(GlVersion version) => version is GlVersion.OpenGl21 or GlVersion.OpenGlEs20 ? null : """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        centroid out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A shader of ours, or null when it did not compile (raylib then hands back its default).</summary>
    private static Shader? LoadFragmentShader(string uniforms, string drop)
    {
        var version = Rlgl.GetVersion();
        var shader = Raylib.LoadShaderFromMemory(VertexShader(version), FragmentShader(version, uniforms, drop));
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

    private Shader resolveShader;
    private bool resolveShaderLoaded;

    /// <summary>Averages the kept picture's samples into the window; GLSL 3.30 only (multisampled textures).</summary>
    private const string ResolveShaderSource = """
        #version 330
        uniform sampler2DMS picture;
        uniform int samples;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec4 sum = vec4(0.0);
            for (int i = 0; i < samples; i++) sum += texelFetch(picture, p, i);
            finalColor = vec4(sum.rgb / float(samples), 1.0);
        }
        """;

    private void SetUpResolveShader(int samples)
    {
        var version = Rlgl.GetVersion();
        if (version is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return;
        var shader = Raylib.LoadShaderFromMemory(null, ResolveShaderSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return;
        int unit = GlOffscreen.ResolveUnit;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "picture"), unit, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "samples"), Math.Max(1, samples), ShaderUniformDataType.Int);
        resolveShader = shader;
        resolveShaderLoaded = true;
    }

    /// <summary>
    /// Shows the kept picture: its samples averaged by the shader into the averaged picture
    /// (only within <paramref name="parts"/> when the frame changed only there; not at all when
    /// it did not change), which is then copied to the window whole; without the shader, the
    /// samples are copied to the window by the driver.
    /// </summary>
    private void ShowOffscreen(GlOffscreen picture, FrameChange change, ReadOnlySpan<PixelRect> parts)
    {
        if (!resolveShaderLoaded)
        {
            picture.CopyToWindow();
            return;
        }
        if (change != FrameChange.None)
        {
            picture.BindResolved();
            Raylib.BeginShaderMode(resolveShader);
            picture.OfferSamples(true);
            // Every pixel is written whole: blending would only cost time.
            Rlgl.DisableColorBlend();
            if (change == FrameChange.Whole) Raylib.DrawRectangle(0, 0, picture.width, picture.height, Raylib_cs.Color.White);
            else
            {
                foreach (var r in parts)
                {
                    Rlgl.Scissor(r.x, r.y, r.width, r.height);
                    Rlgl.EnableScissorTest();
                    Raylib.DrawRectangle(0, 0, picture.width, picture.height, Raylib_cs.Color.White);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableScissorTest();
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            picture.OfferSamples(false);
            Raylib.EndShaderMode();
        }
        picture.CopyResolvedToWindow();
    }

    private void DisposeShaders()
    {
        if (resolveShaderLoaded) Raylib.UnloadShader(resolveShader);
        resolveShaderLoaded = false;
        if (drawShaderLoaded) Raylib.UnloadShader(drawShader);
        drawShaderLoaded = false;
        drawShader = default;
    }
}

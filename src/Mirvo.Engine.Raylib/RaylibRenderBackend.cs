using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Mirvo.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

/// <summary>
/// Draws the engine's frame description with raylib. World units become pixels
/// through the camera: its height in units fills the window's height, and the
/// world's y axis points up while the window's points down. The interface is drawn
/// after the world, in screen pixels.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>How often, in frames, textures of sprites the game no longer holds are let go.</summary>
    private const int SweepEveryFrames = 600;

    private readonly Dictionary<int, CachedTexture> textures = new();
    private readonly List<int> staleTextures = new();
    private readonly FontSet fonts;
    private byte[] textBytes = new byte[256];
    // The lines of the text being drawn, as ranges of textBytes.
    private readonly LineBreaker lines = new();
    private readonly TextMeasure measure;
    private float screenHeight;

    // This frame's camera, set once before its commands are drawn.
    private Vector2 cameraPosition;
    private float pixelsPerUnit;
    private float halfWidth;
    private float halfHeight;

    /// <summary>Frames presented so far; the host checks it so raylib keeps polling events even on a frame nobody drew.</summary>
    public long framesPresented { get; private set; }

    /// <summary>Frames not drawn because they would have looked like the one on the screen (see <see cref="ShownFrame"/>).</summary>
    public long framesUnchanged { get; private set; }

    /// <summary>Frames drawn only where they changed (the rest kept from the frame before).</summary>
    public long framesDrawnInPart { get; private set; }

    /// <summary>Whether a frame that looks like the one shown is left undrawn, and one that changed in a corner drawn only there.</summary>
    public bool skipUnchangedFrames { get; set; } = true;

    /// <summary>
    /// However still the game is, it is shown again this often: a window uncovered on a
    /// desktop that keeps no copy of it (no compositor) must not stay blank for long.
    /// </summary>
    public static readonly TimeSpan LongestUnchanged = TimeSpan.FromMilliseconds(500);

    private readonly ShownFrame shown = new();
    private long shownAt;
    // The picture that lasts between frames; null where the driver offers none (then every
    // frame that changed is drawn whole, straight into the window).
    private GlOffscreen? offscreen;

    /// <summary>Needs the window (and its OpenGL context) to exist.</summary>
    public RaylibRenderBackend()
    {
        fonts = new FontSet();
        measure = new TextMeasure(this);
        // Lines of text sit one line height apart; raylib's default adds a fixed two pixels.
        Raylib.SetTextLineSpacing(0);
        SetUpMasks();
        SetUpDrawShader();
    }

    // The kept picture is made for the second frame: the first goes straight to the window, and
    // making it (some 20 MB a software renderer clears) would only hold the first frame up.
    private bool offscreenTried;

    private void MakeOffscreen(int width, int height)
    {
        offscreenTried = true;
        offscreen = GlOffscreen.TryCreate(width, height, out string? problem);
        if (offscreen == null)
        {
            Log.Info($"Every frame that changes is drawn whole, straight into the window: {problem}.");
            return;
        }
        Log.Info($"Frames are drawn into a kept picture of {offscreen.width}x{offscreen.height} with {offscreen.samples} samples a pixel, and only where they change.");
        // The picture has a stencil of its own, where the window may have had none.
        if (masksUnavailable == NoWindowStencil)
        {
            masksUnavailable = null;
            SetUpMasks();
        }
        SetUpResolveShader(offscreen.samples);
    }

    public bool wantsDrawing => true;

    public void Render(DrawList list, DrawList interfaceList, CameraView view, Screen screen)
    {
        int renderWidth = Raylib.GetRenderWidth(), renderHeight = Raylib.GetRenderHeight();
        if (framesPresented > 0 && !offscreenTried) MakeOffscreen(renderWidth, renderHeight);
        if (offscreen != null && (offscreen.width != Math.Max(1, renderWidth) || offscreen.height != Math.Max(1, renderHeight)))
        {
            if (!offscreen.Resize(renderWidth, renderHeight))
            {
                Log.Warning($"Every frame that changes is drawn whole from now on, straight into the window: the driver would not make a {renderWidth}x{renderHeight} framebuffer.");
                offscreen.Dispose();
                offscreen = null;
            }
            shown.Forget();
        }
        var change = skipUnchangedFrames ? shown.Compare(list, interfaceList, view, screen) : FrameChange.Whole;
        bool stale = System.Diagnostics.Stopwatch.GetElapsedTime(shownAt) >= LongestUnchanged;
        if (change == FrameChange.None && !stale)
        {
            framesUnchanged++;
            return;
        }
        // The first frame goes straight to the window: the kept picture (its buffers, and the
        // shaders that average it, which a software renderer compiles when first used) waits
        // for the second, and the game shows sooner.
        var target = framesPresented == 0 ? null : offscreen;
        // Without a lasting picture, a part cannot be drawn alone, nor a still frame shown again undrawn.
        if (target == null && change != FrameChange.Whole) change = FrameChange.Whole;

        bool drawn = false;
        Raylib.BeginDrawing();
        try
        {
            target?.Bind();
            if (change == FrameChange.Part)
            {
                ToFramebuffer(shown.parts, screen, renderWidth, renderHeight);
                // One scissor at a time: each part is cleared and drawn on its own.
                for (int i = 0; i < partCount; i++)
                {
                    var r = partPixels[i];
                    Rlgl.Scissor(r.x, r.y, r.width, r.height);
                    Rlgl.EnableScissorTest();
                    DrawFrame(list, interfaceList, view, screen, i);
                    EndDrawShader();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableScissorTest();
                }
            }
            else if (change == FrameChange.Whole) DrawFrame(list, interfaceList, view, screen, -1);
            drawn = true;
        }
        finally
        {
            EndDrawShader();
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
            // A frame cut short still shows what it drew, averaged whole.
            if (target != null) ShowOffscreen(target, drawn ? change : FrameChange.Whole, partPixels.AsSpan(0, change == FrameChange.Part ? partCount : 0));
            Raylib.EndDrawing();
            framesPresented++;
            shownAt = System.Diagnostics.Stopwatch.GetTimestamp();
            // A frame cut short by an error is not what the next one may build on.
            if (!drawn || target != offscreen) shown.Forget();
            else if (change == FrameChange.Whole) shown.Remember(list, interfaceList, view, screen);
            else if (change == FrameChange.Part)
            {
                shown.RememberPart(list);
                framesDrawnInPart++;
            }
        }
        if (framesPresented % SweepEveryFrames == 0) SweepTextures();
    }


    // This frame's parts in the framebuffer's pixels (which a high-density screen may have more of).
    private readonly PixelRect[] partPixels = new PixelRect[ShownFrame.MostParts];
    private int partCount;

    private void ToFramebuffer(ReadOnlySpan<PixelRect> parts, Screen screen, int renderWidth, int renderHeight)
    {
        float sx = renderWidth / (float)screen.width, sy = renderHeight / (float)screen.height;
        partCount = parts.Length;
        for (int i = 0; i < parts.Length; i++)
        {
            var d = parts[i];
            int x0 = (int)MathF.Floor(d.x * sx), y0 = (int)MathF.Floor(d.y * sy);
            partPixels[i] = new PixelRect(x0, y0, (int)MathF.Ceiling((d.x + d.width) * sx) - x0, (int)MathF.Ceiling((d.y + d.height) * sy) - y0);
        }
    }

    /// <summary>Draws the frame: whole (<paramref name="part"/> -1), or the world commands that reach that part, under its scissor.</summary>
    private void DrawFrame(DrawList list, DrawList interfaceList, CameraView view, Screen screen, int part)
    {
        ClearFrame(ToRaylib(view.background));
        // Blending would wear the alpha channel down at soft edges, and where the window has
        // one, the desktop would show through there: after the clear, alpha is left alone.
        Rlgl.ColorMask(true, true, true, false);
        BeginDrawShader();
        if (view.orthographicSize > 0f && screen.height > 0 && screen.width > 0)
        {
            cameraPosition = view.position;
            pixelsPerUnit = view.PixelsPerUnit(screen.height);
            halfWidth = screen.width / 2f;
            halfHeight = screen.height / 2f;
            BeginMaskFrame(list);
            for (int i = 0; i < list.count; i++)
            {
                // The scissor would clip them anyway, but a software renderer still sets up
                // every draw; the interface is drawn whole, as its text may reach past its box.
                if (part >= 0 && !shown.Touches(i, part)) continue;
                DrawMaybeMasked(ref list[i]);
            }
            currentList = null;
        }
        if (screen.height > 0 && screen.width > 0)
        {
            screenHeight = screen.height;
            for (int i = 0; i < interfaceList.count; i++) DrawInterface(ref interfaceList[i]);
        }
    }

    /// <summary>Shows just a background, for a frame the engine did not draw.</summary>
    public void PresentEmpty(Color background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(background));
        Raylib.EndDrawing();
        framesPresented++;
        // The lasting picture still holds the last drawn frame, but the window no longer shows it.
        shown.Forget();
    }

    /// <summary>The next frame is drawn whatever it holds: what the screen shows may have changed without the game (focus, a restored window).</summary>
    public void DrawNextFrame() => shown.Forget();

    private void Draw(ref DrawCommand c)
    {
        switch (c.kind)
        {
            case DrawKind.Rectangle:
                DrawRectangle(ref c);
                break;
            case DrawKind.Circle:
                DrawCircle(ref c);
                break;
            case DrawKind.Line:
                DrawLine(ref c);
                break;
            case DrawKind.Sprite:
                DrawSprite(ref c);
                break;
            case DrawKind.Text:
                DrawText(ref c);
                break;
            case DrawKind.Mesh:
                DrawMesh(ref c);
                break;
        }
    }

    private Vector2 ToScreen(Vector2 world) =>
        new(halfWidth + (world.X - cameraPosition.X) * pixelsPerUnit, halfHeight - (world.Y - cameraPosition.Y) * pixelsPerUnit);

    private void DrawRectangle(ref DrawCommand c)
    {
        float w = MathF.Abs(c.size.X) * pixelsPerUnit;
        float h = MathF.Abs(c.size.Y) * pixelsPerUnit;
        if (!(w > 0f && h > 0f)) return;
        var p = ToScreen(c.position);
        // The pivot counts from the bottom in the world and from the top on screen.
        var origin = new Vector2(c.pivot.X * w, (1f - c.pivot.Y) * h);
        // Counter-clockwise in the world is clockwise with y pointing down.
        Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, w, h), origin, -c.rotation, ToRaylib(c.color));
    }

    private void DrawCircle(ref DrawCommand c)
    {
        float diameter = MathF.Abs(c.size.X);
        float radius = diameter * 0.5f * pixelsPerUnit;
        if (!(radius > 0f)) return;
        var centre = c.position;
        if (c.pivot.X != 0.5f || c.pivot.Y != 0.5f)
        {
            var offset = new Vector2((0.5f - c.pivot.X) * diameter, (0.5f - c.pivot.Y) * diameter);
            centre += Rotate(offset, c.rotation);
        }
        Raylib.DrawCircleV(ToScreen(centre), radius, ToRaylib(c.color));
    }

    /// <summary>A band from start to end whose colour fades along its length, as two triangles.</summary>
    private void DrawLine(ref DrawCommand c)
    {
        float thickness = c.thickness * pixelsPerUnit;
        if (!(thickness > 0f)) return;
        // Thinner than a pixel would flicker in and out as it moves.
        thickness = MathF.Max(thickness, 1f);
        var a = ToScreen(c.position);
        var b = ToScreen(c.lineEnd);
        var along = b - a;
        float length = along.Length();
        if (!(length > 0.001f)) return;
        var side = new Vector2(-along.Y, along.X) * (thickness * 0.5f / length);
        var a0 = a + side;
        var a1 = a - side;
        var b0 = b + side;
        var b1 = b - side;
        var from = ToRaylib(c.color);
        var to = ToRaylib(c.colorEnd);

        // raylib culls triangles that are not counter-clockwise on screen (a negative
        // cross product with y down), so order the corners by which side "side" points to.
        bool flip = Cross(a1 - a0, b1 - a0) > 0f;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        if (flip)
        {
            Vertex(a0, from); Vertex(b1, to); Vertex(a1, from);
            Vertex(a0, from); Vertex(b0, to); Vertex(b1, to);
        }
        else
        {
            Vertex(a0, from); Vertex(a1, from); Vertex(b1, to);
            Vertex(a0, from); Vertex(b1, to); Vertex(b0, to);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static void Vertex(Vector2 p, RlColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawSprite(ref DrawCommand c)
    {
        var sprite = c.sprite;
        if (sprite == null) return;
        var texture = TextureFor(sprite);
        if (texture.Id == 0) return;
        float w = MathF.Abs(c.size.X) * pixelsPerUnit;
        float h = MathF.Abs(c.size.Y) * pixelsPerUnit;
        if (!(w > 0f && h > 0f)) return;
        // A negative scale mirrors the picture, like a flip.
        bool flipX = c.flipX ^ (c.size.X < 0f);
        bool flipY = c.flipY ^ (c.size.Y < 0f);
        // A negative source width or height is how raylib samples a texture mirrored.
        var source = new Rectangle(0f, 0f, flipX ? -texture.Width : texture.Width, flipY ? -texture.Height : texture.Height);
        var p = ToScreen(c.position);
        var origin = new Vector2(c.pivot.X * w, (1f - c.pivot.Y) * h);
        Raylib.DrawTexturePro(texture, source, new Rectangle(p.X, p.Y, w, h), origin, -c.rotation, ToRaylib(c.color));
    }

    /// <summary>The sprite's texture, uploaded on first use; an Id of 0 when the upload failed.</summary>
    private Texture2D TextureFor(Sprite sprite)
    {
        if (textures.TryGetValue(sprite.id, out var known)) return known.texture;
        var texture = Upload(sprite);
        if (texture.Id == 0) Log.Warning($"The picture \"{sprite.name}\" could not be put on the graphics card; it is left out.");
        // Cached even when it failed, so a bad picture costs one warning, not one a frame.
        textures[sprite.id] = new CachedTexture(texture, new WeakReference<Sprite>(sprite));
        return texture;
    }

    private void SweepTextures()
    {
        foreach (var (id, cached) in textures)
        {
            if (!cached.sprite.TryGetTarget(out _)) staleTextures.Add(id);
        }
        foreach (int id in staleTextures)
        {
            var texture = textures[id].texture;
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
            textures.Remove(id);
        }
        staleTextures.Clear();
    }

    private static Texture2D Upload(Sprite sprite)
    {
        int w = sprite.width;
        int h = sprite.height;
        if (w <= 0 || h <= 0) return default;
        if (!sprite.hasPixels) return default;
        // Straight from the sprite's own bytes: no copy per upload. The bleed changes only the
        // colour of clear pixels, which nothing but the smoothing ever sees.
        var rgba = sprite.rgba;
        if (!sprite.bledForSmoothing)
        {
            BleedIntoTransparent(rgba, w, h);
            sprite.bledForSmoothing = true;
        }
        Texture2D texture;
        fixed (byte* data = rgba)
        {
            // Rows go top first in both the sprite and raylib's images, so no flip is needed.
            var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0) return default;
        if (sprite.dropPixelsAfterUpload) sprite.DropPixels();
        // Sprites are scaled to the window, so they are smoothed rather than blocky; clamping
        // keeps the far edge from bleeding into the near one.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// Smoothing mixes in the colour of transparent pixels, which is usually black and
    /// would leave a dark rim around shapes: give each clear pixel its opaque neighbours' colour.
    /// </summary>
    private static void BleedIntoTransparent(byte[] rgba, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (rgba[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + (k == 0 ? -1 : k == 1 ? 1 : 0);
                    int ny = y + (k == 2 ? -1 : k == 3 ? 1 : 0);
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                    int j = (ny * w + nx) * 4;
                    if (rgba[j + 3] == 0) continue;
                    r += rgba[j];
                    g += rgba[j + 1];
                    b += rgba[j + 2];
                    n++;
                }
                if (n == 0) continue;
                rgba[i] = (byte)(r / n);
                rgba[i + 1] = (byte)(g / n);
                rgba[i + 2] = (byte)(b / n);
            }
        }
    }

    /// <summary>Text centred on its position; the line height in world units sets the size.</summary>
    private void DrawText(ref DrawCommand c)
    {
        var text = c.text;
        if (string.IsNullOrEmpty(text) || !fonts.canDraw) return;
        float size = MathF.Abs(c.size.Y) * pixelsPerUnit;
        if (!(size >= 1f)) return;
        EncodeText(text);
        var font = fonts.For(size, out float spacing);
        var p = ToScreen(c.position);
        fixed (byte* bytes = textBytes)
        {
            var extent = Raylib.MeasureTextEx(font, (sbyte*)bytes, size, spacing);
            Raylib.DrawTextPro(font, (sbyte*)bytes, p, extent * 0.5f, -c.rotation, size, spacing, ToRaylib(c.color));
        }
    }

    private int EncodeText(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (textBytes.Length < needed) textBytes = new byte[Math.Max(needed, textBytes.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, textBytes);
        textBytes[n] = 0;
        return n;
    }

    // ---- the interface: screen pixels, y up from the bottom, rectangles by their bottom-left corner ----

    private Rectangle ScreenRectangle(ref DrawCommand c) =>
        new(c.position.X, screenHeight - c.position.Y - c.size.Y, c.size.X, c.size.Y);

    private void DrawInterface(ref DrawCommand c)
    {
        if (!(c.size.X > 0f && c.size.Y > 0f) || !(c.color.a > 0f)) return;
        switch (c.kind)
        {
            case DrawKind.Rectangle:
                DrawInterfaceRectangle(ref c);
                break;
            case DrawKind.Sprite:
                DrawInterfaceSprite(ref c);
                break;
            case DrawKind.Text:
                DrawInterfaceText(ref c);
                break;
        }
    }

    private void DrawInterfaceRectangle(ref DrawCommand c)
    {
        var r = ScreenRectangle(ref c);
        var color = ToRaylib(c.color);
        float shorter = MathF.Min(r.Width, r.Height);
        float roundness = c.cornerRadius > 0f ? Math.Clamp(2f * c.cornerRadius / shorter, 0f, 1f) : 0f;
        const int segments = 12;
        if (c.outline > 0f)
        {
            if (roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, c.outline, color);
            else Raylib.DrawRectangleLinesEx(r, c.outline, color);
        }
        else if (roundness > 0f) Raylib.DrawRectangleRounded(r, roundness, segments, color);
        else Raylib.DrawRectangleRec(r, color);
    }

    private void DrawInterfaceSprite(ref DrawCommand c)
    {
        var sprite = c.sprite;
        if (sprite == null) return;
        var texture = TextureFor(sprite);
        if (texture.Id == 0) return;
        var source = new Rectangle(0f, 0f, c.flipX ? -texture.Width : texture.Width, c.flipY ? -texture.Height : texture.Height);
        Raylib.DrawTexturePro(texture, source, ScreenRectangle(ref c), Vector2.Zero, 0f, ToRaylib(c.color));
    }

    /// <summary>Lines broken at "\n" (and between words when wrapping), placed in the rectangle by the alignment.</summary>
    private void DrawInterfaceText(ref DrawCommand c)
    {
        var text = c.text;
        float size = c.fontSize;
        if (string.IsNullOrEmpty(text) || !fonts.canDraw || !(size >= 1f)) return;
        int n = EncodeText(text);
        var font = fonts.For(size, out float spacing);
        measure.Use(font, size, spacing);
        int lineCount = lines.Break(textBytes.AsSpan(0, n), c.wrap ? c.size.X : float.PositiveInfinity, measure);
        var r = ScreenRectangle(ref c);
        float blockHeight = lineCount * size;
        float top = r.Y + (r.Height - blockHeight) * (1f - c.textAlignment.Y);
        var color = ToRaylib(c.color);
        fixed (byte* bytes = textBytes)
        {
            for (int k = 0; k < lineCount; k++)
            {
                int start = lines.Start(k);
                int end = lines.End(k);
                if (end <= start) continue;
                byte saved = bytes[end];
                bytes[end] = 0;
                var extent = Raylib.MeasureTextEx(font, (sbyte*)(bytes + start), size, spacing);
                // Whole pixels keep the letters sharp.
                var at = new Vector2(MathF.Round(r.X + (r.Width - extent.X) * c.textAlignment.X), MathF.Round(top + k * size));
                Raylib.DrawTextEx(font, (sbyte*)(bytes + start), at, size, spacing, color);
                bytes[end] = saved;
            }
        }
    }

    // Measures ranges of textBytes with the font the text is being drawn in.
    private sealed class TextMeasure(RaylibRenderBackend backend) : ITextMeasure
    {
        private Font font;
        private float size, spacing;

        public void Use(Font f, float fontSize, float letterSpacing)
        {
            font = f;
            size = fontSize;
            spacing = letterSpacing;
        }

        public float Width(int start, int end)
        {
            fixed (byte* bytes = backend.textBytes)
            {
                byte saved = bytes[end];
                bytes[end] = 0;
                float w = Raylib.MeasureTextEx(font, (sbyte*)(bytes + start), size, spacing).X;
                bytes[end] = saved;
                return w;
            }
        }
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float r = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(r);
        float sin = MathF.Sin(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private static RlColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        foreach (var cached in textures.Values)
        {
            if (cached.texture.Id != 0) Raylib.UnloadTexture(cached.texture);
        }
        textures.Clear();
        DisposeMasks();
        DisposeShaders();
        offscreen?.Dispose();
        offscreen = null;
        fonts.Dispose();
    }
}

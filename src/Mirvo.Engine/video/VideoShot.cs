using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// One shot of a <see cref="VideoClip"/>: a background colour, elements drawn in
/// front of it in the order added, and a caption along the bottom.
/// Positions are fractions of the frame (0..1 from the bottom left, stretched to
/// the screen); sizes are fractions of the frame's height, so art keeps its shape
/// on any screen while the layout follows the screen.
/// </summary>
public sealed class VideoShot
{
    public readonly float duration;
    public readonly Color background;
    public readonly string caption;
    /// <summary>The caption's lines, split at "\n" once; the player centres each on its own.</summary>
    public readonly string[] captionLines;
    public Color captionColor = new(0.95f, 0.93f, 0.85f);

    internal readonly List<VideoElement> elements = new();

    public VideoShot(float duration, Color background, string caption = "")
    {
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(duration), "A shot must last longer than zero seconds.");
        this.duration = duration;
        this.background = background;
        this.caption = caption;
        captionLines = string.IsNullOrEmpty(caption) ? Array.Empty<string>() : caption.Split('\n');
    }

    public IReadOnlyList<VideoElement> drawn => elements;

    public VideoElement Rectangle(Vector2 position, Vector2 size, Color color) => Add(new VideoElement(ShapeKind.Rectangle, null, position, size, color));

    /// <summary>A circle; its diameter is a fraction of the frame's height.</summary>
    public VideoElement Circle(Vector2 position, float diameter, Color color) => Add(new VideoElement(ShapeKind.Circle, null, position, new Vector2(diameter, diameter), color));

    /// <summary>A sprite scaled to a height, a fraction of the frame's height; its width follows the sprite.</summary>
    public VideoElement Picture(Sprite sprite, Vector2 position, float height, Color tint) => Add(new VideoElement(ShapeKind.Rectangle, sprite, position, new Vector2(height, height), tint));

    private VideoElement Add(VideoElement e)
    {
        elements.Add(e);
        return e;
    }
}

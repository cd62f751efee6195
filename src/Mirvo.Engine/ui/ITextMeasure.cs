namespace Mirvo.Engine;

/// <summary>How wide a piece of the text being laid out is drawn, in the drawing's own units.</summary>
public interface ITextMeasure
{
    /// <summary>The width of the text's bytes from <paramref name="start"/> up to (not including) <paramref name="end"/>.</summary>
    float Width(int start, int end);
}

namespace Mirvo.Engine;

/// <summary>
/// Splits UTF-8 text into lines: at every "\n", and between words (at spaces) where a line
/// would grow wider than the room. A word wider than the room keeps a line of its own
/// rather than being cut. The lines are kept as byte ranges of the text, in buffers reused
/// from call to call, so laying out a label each frame allocates nothing.
/// </summary>
public sealed class LineBreaker
{
    private int[] starts = new int[16];
    private int[] ends = new int[16];

    public int count { get; private set; }

    /// <summary>Where line <paramref name="line"/> starts in the text's bytes.</summary>
    public int Start(int line) => starts[line];

    /// <summary>Where line <paramref name="line"/> ends in the text's bytes (the break itself left out).</summary>
    public int End(int line) => ends[line];

    /// <summary>Breaks <paramref name="text"/>; an infinite <paramref name="maxWidth"/> breaks at "\n" alone. Returns the count of lines.</summary>
    public int Break(ReadOnlySpan<byte> text, float maxWidth, ITextMeasure measure)
    {
        count = 0;
        int paragraph = 0;
        while (paragraph <= text.Length)
        {
            int end = paragraph;
            while (end < text.Length && text[end] != (byte)'\n') end++;
            if (float.IsPositiveInfinity(maxWidth)) Add(paragraph, end);
            else WrapParagraph(text, paragraph, end, maxWidth, measure);
            paragraph = end + 1;
        }
        return count;
    }

    private void WrapParagraph(ReadOnlySpan<byte> text, int start, int end, float maxWidth, ITextMeasure measure)
    {
        int lineStart = start;
        int lastFit = -1;
        int word = start;
        while (true)
        {
            int wordEnd = word;
            while (wordEnd < end && text[wordEnd] != (byte)' ') wordEnd++;
            if (lastFit >= 0 && measure.Width(lineStart, wordEnd) > maxWidth)
            {
                Add(lineStart, lastFit);
                lineStart = word;
                lastFit = -1;
                continue;
            }
            lastFit = wordEnd;
            if (wordEnd >= end) break;
            word = wordEnd + 1;
        }
        Add(lineStart, end);
    }

    private void Add(int start, int end)
    {
        if (count == starts.Length)
        {
            Array.Resize(ref starts, count * 2);
            Array.Resize(ref ends, count * 2);
        }
        starts[count] = start;
        ends[count] = end;
        count++;
    }
}

using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

/// <summary>
/// The moves of the attempt, under the lives bar. It reads the attempt's count each frame,
/// so an undo or a restart shows the moment it happens, and writes the label only when the
/// count changes; the texts are made once per count, so a steady frame allocates nothing.
/// </summary>
public class MoveCounter : Component
{
    public UILabel? label;

    private int shown = -1;
    private string?[] texts = Array.Empty<string?>();

    public static string Text(int moves) => $"Moves {moves}";

    protected override void Update()
    {
        if (label == null) return;
        int moves = GameSession.Of(world).level.attempt.moves.Count;
        if (moves == shown) return;
        shown = moves;
        label.text = Cached(moves);
    }

    private string Cached(int moves)
    {
        if (moves >= texts.Length) Array.Resize(ref texts, Math.Max(moves + 1, texts.Length * 2));
        return texts[moves] ??= Text(moves);
    }
}

using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

/// <summary>
/// The moves of the attempt, under the lives bar. It reads the attempt's count each frame,
/// so an undo or a restart shows the moment it happens, and writes the label only when the
/// count changes. The texts are made when the interface is, so walking allocates nothing.
/// </summary>
public class MoveCounter : Component
{
    /// <summary>Counts with a text made in advance; a longer attempt makes its texts as it goes.</summary>
    public const int PreparedCounts = 1000;

    public UILabel? label;

    private int shown = -1;
    private string[] texts = Array.Empty<string>();

    public static string Text(int moves) => $"Moves {moves}";

    protected override void Awake()
    {
        texts = new string[PreparedCounts];
        for (int i = 0; i < texts.Length; i++) texts[i] = Text(i);
    }

    protected override void Update()
    {
        if (label == null) return;
        int moves = GameSession.Of(world).level.attempt.moves.Count;
        if (moves == shown) return;
        shown = moves;
        label.text = moves < texts.Length ? texts[moves] : Text(moves);
    }
}

using Mirvo.Game.Player;

namespace Mirvo.Game.Rules;

/// <summary>
/// One input of the player: a step (U D L R) or a throw of the spawn point in one of
/// eight directions (t + direction + distance, e.g. tUR2). The notation is what the
/// solver prints and replays are written in.
/// </summary>
public readonly record struct Move(bool isThrow, Direction direction, int distance)
{
    /// <summary>The farthest throw a level may allow: the digit keys aim one to nine cells.</summary>
    public const int MaxThrowDistance = 9;

    private static readonly string[] names = { "U", "D", "L", "R", "UL", "UR", "DL", "DR" };

    public static Move Step(Direction d)
    {
        if ((uint)d > (uint)Direction.RIGHT) throw new ArgumentOutOfRangeException(nameof(d), d, "The character steps only up, down, left or right.");
        return new(false, d, 1);
    }

    public static Move Throw(Direction d, int distance)
    {
        if ((uint)d > (uint)Direction.DOWNRIGHT) throw new ArgumentOutOfRangeException(nameof(d), d, "not a direction");
        if (distance is < 1 or > MaxThrowDistance) throw new ArgumentOutOfRangeException(nameof(distance), distance, $"a throw reaches 1 to {MaxThrowDistance} cells");
        return new(true, d, distance);
    }

    /// <summary>Every input worth trying on a level: four steps, then throws in eight directions at 1 to <paramref name="maxThrowDistance"/> cells.</summary>
    public static Move[] All(int maxThrowDistance)
    {
        int n = Math.Clamp(maxThrowDistance, 0, MaxThrowDistance);
        var moves = new Move[4 + 8 * n];
        for (int d = 0; d < 4; d++) moves[d] = Step((Direction)d);
        for (int d = 0; d < 8; d++)
        {
            for (int k = 1; k <= n; k++) moves[4 + d * n + k - 1] = Throw((Direction)d, k);
        }
        return moves;
    }

    public override string ToString() => isThrow ? $"t{names[(int)direction]}{distance}" : names[(int)direction];

    public static Move Parse(string text)
    {
        if (TryParse(text, out var move)) return move;
        throw new FormatException($"\"{text}\" is not a move (U D L R, or t + U D L R UL UR DL DR + 1..{MaxThrowDistance})");
    }

    public static bool TryParse(string text, out Move move)
    {
        move = default;
        bool isThrow = text.StartsWith('t');
        string body = isThrow ? text[1..] : text;
        int distance = 1;
        if (isThrow)
        {
            if (body.Length < 2 || body[^1] is < '1' or > (char)('0' + MaxThrowDistance)) return false;
            distance = body[^1] - '0';
            body = body[..^1];
        }
        int d = Array.IndexOf(names, body);
        if (d < 0 || (!isThrow && d > 3)) return false;
        move = new Move(isThrow, (Direction)d, distance);
        return true;
    }

    public static IReadOnlyList<Move> ParseList(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToList();
}

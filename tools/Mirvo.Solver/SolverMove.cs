using Mirvo.Game.Player;

namespace Mirvo.Solver;

/// <summary>One player input: a step (U D L R) or a throw of the spawn point (t + direction + distance, e.g. tUR2).</summary>
public readonly record struct SolverMove(bool isThrow, Direction direction, int distance)
{
    private static readonly string[] names = { "U", "D", "L", "R", "UL", "UR", "DL", "DR" };

    /// <summary>Every input the search tries: four steps, then throws in eight directions at distances 1 to 3.</summary>
    public static readonly SolverMove[] all = BuildAll();

    public static SolverMove Step(Direction d) => new(false, d, 1);

    public static SolverMove Throw(Direction d, int distance) => new(true, d, distance);

    public override string ToString() => isThrow ? $"t{names[(int)direction]}{distance}" : names[(int)direction];

    public static SolverMove Parse(string text)
    {
        if (TryParse(text, out var move)) return move;
        throw new FormatException($"\"{text}\" is not a move (U D L R, or t + U D L R UL UR DL DR + 1..3)");
    }

    public static bool TryParse(string text, out SolverMove move)
    {
        move = default;
        bool isThrow = text.StartsWith('t');
        string body = isThrow ? text[1..] : text;
        int distance = 1;
        if (isThrow)
        {
            if (body.Length < 2 || body[^1] is < '1' or > '3') return false;
            distance = body[^1] - '0';
            body = body[..^1];
        }
        int d = Array.IndexOf(names, body);
        if (d < 0 || (!isThrow && d > 3)) return false;
        move = new SolverMove(isThrow, (Direction)d, distance);
        return true;
    }

    public static IReadOnlyList<SolverMove> ParseList(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToList();

    private static SolverMove[] BuildAll()
    {
        var list = new List<SolverMove>();
        for (int d = 0; d < 4; d++) list.Add(Step((Direction)d));
        for (int d = 0; d < 8; d++)
        {
            for (int n = 1; n <= 3; n++) list.Add(Throw((Direction)d, n));
        }
        return list.ToArray();
    }
}

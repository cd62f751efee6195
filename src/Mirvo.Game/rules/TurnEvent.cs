using Mirvo.Engine;

namespace Mirvo.Game.Rules;

/// <summary>One thing that happened in a turn; see <see cref="TurnEventKind"/> for what its fields mean.</summary>
public readonly record struct TurnEvent(TurnEventKind kind, int index, Cell from, Cell to, int value)
{
    public override string ToString()
    {
        string who = index >= 0 ? $" #{index}" : "";
        return from == to ? $"{kind}{who} ({to.x},{to.y}) {value}" : $"{kind}{who} ({from.x},{from.y})>({to.x},{to.y}) {value}";
    }
}

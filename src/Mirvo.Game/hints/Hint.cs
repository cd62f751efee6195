using Mirvo.Engine;
using Mirvo.Game.Rules;

namespace Mirvo.Game.Hints;

/// <summary>
/// The answer to one request for a hint: the next move of a shortest win from the position
/// asked about, how many moves that win takes from there, and for a throw the cell where
/// the spawn point comes to rest (<see cref="lands"/> false when it falls back into the character).
/// </summary>
public readonly record struct Hint(HintOutcome outcome, Move move, int movesLeft, Cell landing, bool lands, int statesSeen);

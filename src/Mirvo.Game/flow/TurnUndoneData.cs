using Mirvo.Game.Player;
using Mirvo.Game.Rules;

namespace Mirvo.Game.Flow;

/// <summary>
/// The payload of <c>TurnUndone</c>: the level's objects already stand as <see cref="state"/>
/// says; what remains for the listeners is their looks and their own bookkeeping.
/// </summary>
public sealed record TurnUndoneData(PlayerController player, TurnState state, bool undidRestart);

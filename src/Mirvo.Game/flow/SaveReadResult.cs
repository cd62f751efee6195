namespace Mirvo.Game.Flow;

/// <summary>The player's data a read gave, how the read went, and the problem in words when it failed.</summary>
public readonly record struct SaveReadResult(PlayerData data, SaveReadOutcome outcome, string? problem, string? damagedCopy = null);

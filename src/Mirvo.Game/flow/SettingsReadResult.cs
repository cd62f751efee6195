namespace Mirvo.Game.Flow;

/// <summary>The settings a read gave and how it went; <paramref name="problem"/> names what was wrong, if anything.</summary>
public readonly record struct SettingsReadResult(GameSettings settings, SaveReadOutcome outcome, string? problem, string? damagedCopy = null);

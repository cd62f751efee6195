namespace Mirvo.Game.Flow;

/// <summary>
/// The bests a read gave and how it went. <see cref="SaveReadOutcome.Damaged"/> here still
/// carries whatever could be read; <paramref name="problem"/> says what could not.
/// </summary>
public readonly record struct BestScoresReadResult(BestScores scores, SaveReadOutcome outcome, string? problem, string? damagedCopy = null);

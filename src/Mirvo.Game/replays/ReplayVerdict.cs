namespace Mirvo.Game.Replays;

/// <summary>What playing a replay back showed.</summary>
public enum ReplayVerdict
{
    /// <summary>The game took every entry and ended the way the recording did.</summary>
    AsRecorded,
    /// <summary>The game played it to a different end, or refused an entry the recording took.</summary>
    Differs,
    /// <summary>It could not be played: a damaged file, a level not in this build or changed since.</summary>
    Refused,
}

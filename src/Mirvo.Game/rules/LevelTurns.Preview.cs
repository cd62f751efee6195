using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;

namespace Mirvo.Game.Rules;

/// <summary>Where the rules would put the spawn point if the aimed throw were let go now.</summary>
public enum ThrowLanding
{
    /// <summary>The rules cannot play this level, or are not asked (no aim): nothing to show.</summary>
    Unknown,
    /// <summary>It comes to rest on the cell given (the character's own when it falls back in).</summary>
    Lands,
    /// <summary>No cell in range can take it; the throw would not be taken.</summary>
    Refused,
}

public static partial class LevelTurns
{
    /// <summary>
    /// The throw the rules would make from the game's state as it stands, without taking
    /// it: unlike <see cref="Decide"/> it leaves the level's record of its turns alone, so
    /// aiming can ask every frame while an enemy's move still reads the last turn.
    /// </summary>
    public static ThrowLanding PreviewThrow(World world, GameManager gm, Direction direction, int distance, TurnEvents scratch, out Cell at)
    {
        at = default;
        if (distance < 1 || distance > Move.MaxThrowDistance) return ThrowLanding.Unknown;
        var rules = RulesOf(world, gm);
        if (rules == null || gm.player == null) return ThrowLanding.Unknown;
        var level = GameSession.Of(world).level;
        foreach (var c in level.raisedWalls)
        {
            if (rules.level.FirstWallAt(c with { z = 0 }) < 0) return ThrowLanding.Unknown;
        }
        TurnState state;
        try
        {
            state = TurnStateReader.Read(rules.level, world, gm, gm.player, Outcome.Playing);
        }
        catch (InvalidOperationException)
        {
            return ThrowLanding.Unknown;
        }
        if (!rules.Apply(ref state, Move.Throw(direction, distance), scratch))
        {
            foreach (var e in scratch.all)
            {
                if (e.kind != TurnEventKind.SpawnPointThrowRefused) continue;
                // Where the aim ends: that is where the player looks for the answer.
                at = e.to;
                return ThrowLanding.Refused;
            }
            return ThrowLanding.Unknown;
        }
        // Wherever the turn leaves it: carried on by a portal, or back in the character.
        at = state.spawnPoint;
        return ThrowLanding.Lands;
    }
}

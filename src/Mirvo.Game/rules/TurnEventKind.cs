namespace Mirvo.Game.Rules;

/// <summary>
/// What happened in a turn. <see cref="TurnEvent.index"/> names the enemy, switch, wall or
/// portal where one is involved; <see cref="TurnEvent.value"/> carries the one number an
/// event needs (lives left, a switch's new state, an enemy's new direction, a distance).
/// </summary>
public enum TurnEventKind : byte
{
    /// <summary>The character steps from <c>from</c> onto <c>to</c>.</summary>
    Stepped,
    /// <summary>The step into <c>to</c> is refused (a wall, or no tile): no turn passes.</summary>
    Bumped,
    /// <summary>Enemy <c>index</c> eats the character on <c>to</c> (walked into, arriving, or met after a respawn or teleport).</summary>
    Eaten,
    /// <summary>The character dies in the lava of <c>to</c>; <c>value</c> lives are left.</summary>
    DiedInLava,
    CorpseLaid,
    /// <summary>The corpse on <c>to</c> dissolves: something left its cell.</summary>
    CorpseDissolved,
    /// <summary>Enemy <c>index</c> on <c>from</c> turns around; <c>value</c> is its new <see cref="Player.Direction"/>.</summary>
    EnemyTurned,
    /// <summary>Enemy <c>index</c> decides its step from <c>from</c> to <c>to</c>; it stands there for the rules from now on.</summary>
    EnemyStepped,
    /// <summary>Enemy <c>index</c> has walked from <c>from</c> to <c>to</c>; what it steps on reacts now.</summary>
    EnemyArrived,
    /// <summary>Enemy <c>index</c> goes through the portal on <c>from</c> to <c>to</c>.</summary>
    EnemyTeleported,
    /// <summary>Switch <c>index</c> on <c>to</c> toggles; <c>value</c> is 1 when it is now down (active).</summary>
    SwitchToggled,
    /// <summary>Switch <c>index</c> on <c>to</c> refuses: the character or an enemy stands where one of its walls would rise.</summary>
    SwitchRefused,
    WallRaised,
    WallLowered,
    /// <summary>The character is carried by portal <c>index</c> from <c>from</c> to <c>to</c>.</summary>
    Teleported,
    /// <summary>The character comes back on the spawn point at <c>to</c>.</summary>
    Respawned,
    /// <summary>A throw toward <c>to</c> finds no cell to land on: refused, no turn passes.</summary>
    SpawnPointThrowRefused,
    /// <summary>The spawn point flies back from <c>from</c> into the character on <c>to</c> before a throw; <c>value</c> is 1 when it was gone and comes back whole.</summary>
    SpawnPointRecalled,
    /// <summary>One leg of a throw's flight, from <c>from</c> toward <c>to</c>; <c>value</c> is the distance asked for on the first leg.</summary>
    SpawnPointFlew,
    /// <summary>The flying spawn point enters portal <c>index</c> on <c>from</c> and comes out on <c>to</c>.</summary>
    SpawnPointHopped,
    /// <summary>The flight ends short of the distance thrown (a wall or the level's edge stopped it).</summary>
    SpawnPointCutShort,
    /// <summary>It comes to rest on <c>to</c>.</summary>
    SpawnPointLanded,
    /// <summary>It lands on <c>from</c>, where it cannot rest (lava, the goal), and flies back into the character on <c>to</c>.</summary>
    SpawnPointFellIn,
    /// <summary>It came to rest on portal <c>index</c> without passing through, and is moved from <c>from</c> to the partner on <c>to</c>.</summary>
    SpawnPointCarried,
    /// <summary>It starts to dissolve on <c>to</c>: a wall rose there or its corpse went.</summary>
    SpawnPointDissolving,
    /// <summary>The dissolve is over and it forms again under the character on <c>to</c>.</summary>
    SpawnPointReformed,
    Won,
    Lost,
}

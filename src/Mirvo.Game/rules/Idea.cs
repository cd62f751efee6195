namespace Mirvo.Game.Rules;

/// <summary>
/// A mechanic a level can be about. The solver takes each idea a level says it needs
/// away (<see cref="LevelLayout.Without"/>) and checks the level gets harder without it.
/// </summary>
public enum Idea
{
    /// <summary>Lava kills; without it lava is a wall.</summary>
    Lava,
    /// <summary>A lava death leaves a body that bridges the lava once.</summary>
    Corpse,
    /// <summary>The character throws its spawn point.</summary>
    Throw,
    Enemy,
    /// <summary>Floor switches the character and enemies step on.</summary>
    Switch,
    /// <summary>Switches held down by the spawn point.</summary>
    SpawnSwitch,
    Portal,
}

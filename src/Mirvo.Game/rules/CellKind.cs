namespace Mirvo.Game.Rules;

/// <summary>What a cell's tile means to the rules.</summary>
public enum CellKind : byte
{
    /// <summary>No tile: nothing stands or lands here, thrown spawn points fly over it.</summary>
    None,
    Floor,
    /// <summary>Any tile whose name begins with "Lava": deadly unless a corpse bridges it.</summary>
    Lava,
    /// <summary>A wall tile (any of the wall names); raised wall objects are turn state, not tiles.</summary>
    Wall,
    /// <summary>The goal's tile: walkable, but the spawn point does not stay on it.</summary>
    Target,
}

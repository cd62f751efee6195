namespace Mirvo.Solver;

/// <summary>What a cell's tile means to the rules.</summary>
public enum CellKind : byte
{
    /// <summary>No tile: nothing stands or lands here, thrown spawn points fly over it.</summary>
    None,
    Floor,
    Lava,
    /// <summary>A wall tile (any of the wall names); raised wall objects are level state, not tiles.</summary>
    Wall,
    /// <summary>The goal's tile: walkable, but the spawn point does not stay on it.</summary>
    Target,
}

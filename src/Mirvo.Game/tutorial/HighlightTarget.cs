namespace Mirvo.Game.Tutorial;

/// <summary>What a tutorial step's arrow points at. The values are stored by name in the step files.</summary>
public enum HighlightTarget
{
    None = 0,
    /// <summary>The object the step's message carried, such as the new corpse of CorpseSpawned.</summary>
    LastPlacedBridge = 1,
    Player = 2,
    Enemy = 3,
    Goal = 4,
    Spawnpoint = 5,
    Switch = 6,
    SPSwitch = 7,
    Portal = 8,
    /// <summary>The cell in the step's tilePosition.</summary>
    TilePosition = 9,
    /// <summary>The lives bar of the interface.</summary>
    Slimebar = 10,
}

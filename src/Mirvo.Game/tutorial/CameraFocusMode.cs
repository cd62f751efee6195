namespace Mirvo.Game.Tutorial;

/// <summary>Where the camera goes while a tutorial step is shown. The values are stored by name in the step files.</summary>
public enum CameraFocusMode
{
    None = 0,
    /// <summary>The object the step's message carried.</summary>
    LastPlacedBridge = 1,
    Player = 2,
    Enemy = 3,
    Goal = 4,
    Spawnpoint = 5,
}

using Mirvo.Engine;

namespace Mirvo.Game.Player;

/// <summary>A wall a switch raises and lowers. So far only the class-wide reset.</summary>
public class WallObject : TileUpdater
{
    public static readonly List<Cell> raisedWalls = new();
    public static int classInitCount;

    public static new void Init()
    {
        classInitCount++;
        raisedWalls.Clear();
    }

    /// <summary>True when a raised wall stands on the cell.</summary>
    public static bool IsWallAt(Cell cell) => raisedWalls.Contains(cell);
}

using Mirvo.Engine;

namespace Mirvo.Game.Player;

/// <summary>Base of the objects that sit on a cell and react to steps (switches, goal, portals).</summary>
public class TileUpdater : Component
{
    public Cell tilemapPosition;
    public int initCount;

    public virtual void Init() => initCount++;
}

using Mirvo.Engine;

namespace Mirvo.Game.Player;

/// <summary>A portal. So far only the class-wide list of portal cells.</summary>
public class PortalController : TileUpdater
{
    public static List<Cell> tilesWithPortals = new();
}

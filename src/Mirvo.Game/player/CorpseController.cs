using Mirvo.Engine;

namespace Mirvo.Game.Player;

/// <summary>A corpse bridging lava. So far only the class-wide list the level start empties.</summary>
public class CorpseController : Component
{
    public static List<CorpseController> activeCorpses = new();

    public Cell tilePosition;
}

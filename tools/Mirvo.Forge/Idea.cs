namespace Mirvo.Forge;

/// <summary>What a level may be about; the names are the map property "requires"'s words.</summary>
public enum Idea
{
    lava,
    corpse,
    @throw,
    enemy,
    @switch,
    spawnswitch,
    portal,
}

namespace Mirvo.Game.Rules;

// The level with one of its ideas taken away, for the solver's check that a level
// needs what it says it is about: the same rules on a slightly different layout.
public sealed partial class LevelLayout
{
    /// <summary>This level as it would be without <paramref name="idea"/>; the level itself is left as it is.</summary>
    public LevelLayout Without(Idea idea)
    {
        var k = kinds;
        bool throws = canThrow, bridges = corpsesBridge;
        var sw = switches;
        var ps = portals;
        var es = enemies;
        switch (idea)
        {
            case Idea.Lava:
                // Nothing enters it: no deaths, no bodies, and no throw flies over it.
                k = Array.ConvertAll(kinds, c => c == CellKind.Lava ? CellKind.Wall : c);
                break;
            case Idea.Corpse:
                bridges = false;
                break;
            case Idea.Throw:
                throws = false;
                break;
            case Idea.Enemy:
                es = Array.Empty<EnemyInfo>();
                break;
            case Idea.Switch:
                sw = Array.FindAll(switches, s => s.bySpawnPoint);
                break;
            case Idea.SpawnSwitch:
                sw = Array.FindAll(switches, s => !s.bySpawnPoint);
                break;
            case Idea.Portal:
                ps = Array.ConvertAll(portals, p => p with { target = -1 });
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(idea), idea, "not an idea");
        }
        return new LevelLayout(name, width, height, k, playerStart, lives, throws, maxThrowDist,
            spawnStartGone ? null : spawnStart, walls, sw, ps, es, goals, bridges);
    }
}

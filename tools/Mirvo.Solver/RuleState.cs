using Mirvo.Engine;

namespace Mirvo.Solver;

/// <summary>
/// Everything that decides what the next input does, between two turns: the
/// character, the spawn point, corpses, walls, switches and enemies. Portals
/// carry no state from one turn to the next. Mutable while a turn is worked
/// out; <see cref="Encode"/> gives the compact form the search keeps.
/// </summary>
public sealed class RuleState
{
    public Cell player;
    public int lives;
    public Outcome outcome;
    public Cell spawnPoint;
    /// <summary>Dissolved with nobody to reform under; a throw brings it back.</summary>
    public bool spawnPointGone;
    /// <summary>Per lava cell (<see cref="SolverLevel.LavaIndex"/>): a corpse bridges it.</summary>
    public readonly bool[] corpses;
    public readonly bool[] wallRaised;
    public readonly bool[] switchActive;
    public readonly Cell[] enemies;
    public readonly Cell[] enemyWalk;

    public RuleState(SolverLevel level)
    {
        corpses = new bool[level.lavaCount];
        wallRaised = new bool[level.walls.Count];
        switchActive = new bool[level.switches.Count];
        enemies = new Cell[level.enemies.Count];
        enemyWalk = new Cell[level.enemies.Count];
    }

    /// <summary>The state a level starts in.</summary>
    public static RuleState Start(SolverLevel level)
    {
        var s = new RuleState(level)
        {
            player = level.playerStart,
            lives = level.lives,
            spawnPoint = level.spawnStart,
        };
        for (int i = 0; i < level.walls.Count; i++) s.wallRaised[i] = !level.walls[i].startsLowered;
        for (int i = 0; i < level.enemies.Count; i++)
        {
            s.enemies[i] = level.enemies[i].cell;
            s.enemyWalk[i] = level.enemies[i].walk;
        }
        return s;
    }

    public int EncodedLength => 8 + Bits(corpses.Length) + Bits(wallRaised.Length) + Bits(switchActive.Length) + 3 * enemies.Length;

    private static int Bits(int n) => (n + 7) >> 3;

    /// <summary>Writes the state into <paramref name="into"/> (of <see cref="EncodedLength"/> bytes).</summary>
    public void Encode(Span<byte> into)
    {
        into.Clear();
        into[0] = (byte)player.x;
        into[1] = (byte)player.y;
        into[2] = (byte)Math.Clamp(lives + 1, 0, 255);
        into[3] = (byte)outcome;
        into[4] = (byte)spawnPoint.x;
        into[5] = (byte)spawnPoint.y;
        into[6] = (byte)(spawnPointGone ? 1 : 0);
        int at = 8;
        at = Pack(corpses, into, at);
        at = Pack(wallRaised, into, at);
        at = Pack(switchActive, into, at);
        for (int i = 0; i < enemies.Length; i++)
        {
            into[at++] = (byte)enemies[i].x;
            into[at++] = (byte)enemies[i].y;
            into[at++] = (byte)((enemyWalk[i].x + 1) | ((enemyWalk[i].y + 1) << 2));
        }
    }

    public void Decode(ReadOnlySpan<byte> from)
    {
        player = new Cell(from[0], from[1]);
        lives = from[2] - 1;
        outcome = (Outcome)from[3];
        spawnPoint = new Cell(from[4], from[5]);
        spawnPointGone = from[6] != 0;
        int at = 8;
        at = Unpack(corpses, from, at);
        at = Unpack(wallRaised, from, at);
        at = Unpack(switchActive, from, at);
        for (int i = 0; i < enemies.Length; i++)
        {
            enemies[i] = new Cell(from[at], from[at + 1]);
            int w = from[at + 2];
            enemyWalk[i] = new Cell((w & 3) - 1, ((w >> 2) & 3) - 1);
            at += 3;
        }
    }

    public RuleState Clone(SolverLevel level)
    {
        var buffer = new byte[EncodedLength];
        Encode(buffer);
        var copy = new RuleState(level);
        copy.Decode(buffer);
        return copy;
    }

    private static int Pack(bool[] bits, Span<byte> into, int at)
    {
        for (int i = 0; i < bits.Length; i++)
        {
            if (bits[i]) into[at + (i >> 3)] |= (byte)(1 << (i & 7));
        }
        return at + Bits(bits.Length);
    }

    private static int Unpack(bool[] bits, ReadOnlySpan<byte> from, int at)
    {
        for (int i = 0; i < bits.Length; i++) bits[i] = (from[at + (i >> 3)] & (1 << (i & 7))) != 0;
        return at + Bits(bits.Length);
    }

    /// <summary>A readable account for mismatch reports.</summary>
    public string Describe(SolverLevel level)
    {
        var parts = new List<string>
        {
            $"{outcome}",
            $"player ({player.x},{player.y}) lives {lives}",
            spawnPointGone ? "spawn point gone" : $"spawn point ({spawnPoint.x},{spawnPoint.y})",
        };
        var corpseCells = new List<string>();
        for (int y = 0; y < level.height; y++)
        {
            for (int x = 0; x < level.width; x++)
            {
                int li = level.LavaIndex(new Cell(x, y));
                if (li >= 0 && corpses[li]) corpseCells.Add($"({x},{y})");
            }
        }
        parts.Add("corpses [" + string.Join(" ", corpseCells) + "]");
        parts.Add("raised walls [" + string.Join(" ", Enumerable.Range(0, wallRaised.Length).Where(i => wallRaised[i]).Select(i => $"({level.walls[i].cell.x},{level.walls[i].cell.y})")) + "]");
        parts.Add("active switches [" + string.Join(" ", Enumerable.Range(0, switchActive.Length).Where(i => switchActive[i]).Select(i => $"({level.switches[i].cell.x},{level.switches[i].cell.y})")) + "]");
        // Sorted: which enemy is which does not matter to the rules, only where they are and go.
        parts.Add("enemies [" + string.Join(" ", Enumerable.Range(0, enemies.Length).Select(i => $"({enemies[i].x},{enemies[i].y})>({enemyWalk[i].x},{enemyWalk[i].y})").Order(StringComparer.Ordinal)) + "]");
        return string.Join("; ", parts);
    }
}

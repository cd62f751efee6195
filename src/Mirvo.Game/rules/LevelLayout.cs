using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Game.Rules;

/// <summary>
/// Everything about a level that the rules read and never change: tiles by kind,
/// where everything starts, how switches, walls and portals are linked, and what the
/// character may do (lives, whether and how far it throws). Read once from the loaded
/// level (<see cref="FromScene"/>), so the rules play exactly the level the game plays.
/// It also fixes where each part of a <see cref="TurnState"/> lies in its bytes.
/// </summary>
public sealed partial class LevelLayout
{
    public readonly record struct WallInfo(Cell cell, bool startsLowered);

    public readonly record struct SwitchInfo(Cell cell, int[] walls, bool bySpawnPoint);

    public readonly record struct PortalInfo(Cell cell, int target);

    public readonly record struct EnemyInfo(Cell cell, Direction walk);

    /// <summary>Cells are kept in a byte a coordinate.</summary>
    public const int MaxSide = 255;

    public readonly string name;
    public readonly int width;
    public readonly int height;
    public readonly Cell playerStart;
    public readonly int lives;
    public readonly bool canThrow;
    public readonly int maxThrowDist;
    /// <summary>Where the spawn point lies when the level starts; <see cref="spawnStartGone"/> when the level has none.</summary>
    public readonly Cell spawnStart;
    public readonly bool spawnStartGone;
    public readonly WallInfo[] walls;
    public readonly SwitchInfo[] switches;
    public readonly PortalInfo[] portals;
    public readonly EnemyInfo[] enemies;
    public readonly Cell[] goals;
    public readonly int lavaCount;

    /// <summary>
    /// False only in a tool's what-if of the level (does the win need the body left in the
    /// lava?): a lava death then leaves no corpse. Every level the game plays keeps it true.
    /// </summary>
    public bool leavesCorpses { get; init; } = true;

    private readonly CellKind[] kinds;
    private readonly short[] lavaIndex;
    private readonly short[] portalAt;
    private readonly bool[] goalAt;
    // Several objects may share a cell: the first one's index per cell, then a chain in index order.
    private readonly short[] firstWallAt, nextWall;
    private readonly short[] firstSwitchAt, nextSwitch;

    // Where the parts of a state lie (TurnState's header comes first).
    internal readonly int corpseBits, wallBits, switchBits, enemyBytes, stateLength;

    /// <summary>Every input worth trying here; a throw is no input at all when the character cannot throw.</summary>
    public readonly Move[] moves;

    internal LevelLayout(string name, int width, int height, CellKind[] kinds, Cell playerStart, int lives, bool canThrow, int maxThrowDist,
        Cell? spawnStart, WallInfo[] walls, SwitchInfo[] switches, PortalInfo[] portals, EnemyInfo[] enemies, Cell[] goals)
    {
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide) throw new LevelLayoutException($"it is {width}x{height} cells; the rules take levels of 1 to {MaxSide} cells a side");
        this.name = name;
        this.width = width;
        this.height = height;
        this.kinds = kinds;
        this.playerStart = playerStart;
        this.lives = lives;
        this.canThrow = canThrow;
        this.maxThrowDist = maxThrowDist;
        this.spawnStart = spawnStart ?? playerStart;
        spawnStartGone = spawnStart == null;
        this.walls = walls;
        this.switches = switches;
        this.portals = portals;
        this.enemies = enemies;
        this.goals = goals;

        int cells = width * height;
        lavaIndex = new short[cells];
        for (int i = 0; i < cells; i++) lavaIndex[i] = kinds[i] == CellKind.Lava ? (short)lavaCount++ : (short)-1;
        portalAt = Filled(cells);
        for (int i = portals.Length - 1; i >= 0; i--) portalAt[Index(portals[i].cell)] = (short)i;
        goalAt = new bool[cells];
        foreach (var g in goals) goalAt[Index(g)] = true;
        (firstWallAt, nextWall) = Chain(cells, walls.Length, i => walls[i].cell);
        (firstSwitchAt, nextSwitch) = Chain(cells, switches.Length, i => switches[i].cell);

        corpseBits = TurnState.HeaderLength;
        wallBits = corpseBits + Bytes(lavaCount);
        switchBits = wallBits + Bytes(walls.Length);
        enemyBytes = switchBits + Bytes(switches.Length);
        stateLength = enemyBytes + 3 * enemies.Length;
        if (stateLength > TurnState.Capacity)
        {
            throw new LevelLayoutException($"its {lavaCount} lava cells, {walls.Length} walls, {switches.Length} switches and {enemies.Length} enemies need {stateLength} bytes of turn state; the rules keep at most {TurnState.Capacity}");
        }
        moves = Move.All(canThrow ? maxThrowDist : 0);
    }

    private static int Bytes(int bits) => (bits + 7) >> 3;

    private static short[] Filled(int n)
    {
        var a = new short[n];
        Array.Fill(a, (short)-1);
        return a;
    }

    private (short[] first, short[] next) Chain(int cells, int count, Func<int, Cell> cellOf)
    {
        var first = Filled(cells);
        var next = Filled(count);
        for (int i = count - 1; i >= 0; i--)
        {
            int at = Index(cellOf(i));
            next[i] = first[at];
            first[at] = (short)i;
        }
        return (first, next);
    }

    public bool Inside(Cell c) => (uint)c.x < (uint)width && (uint)c.y < (uint)height;

    private int Index(Cell c) => c.y * width + c.x;

    public CellKind KindAt(Cell c) => Inside(c) ? kinds[Index(c)] : CellKind.None;

    /// <summary>The lava cell's number among the level's lava cells (its corpse bit), or -1.</summary>
    public int LavaIndex(Cell c) => Inside(c) ? lavaIndex[Index(c)] : -1;

    /// <summary>The first portal on the cell, or -1.</summary>
    public int PortalAt(Cell c) => Inside(c) ? portalAt[Index(c)] : -1;

    public bool IsGoal(Cell c) => Inside(c) && goalAt[Index(c)];

    /// <summary>The first wall object on the cell, or -1; <see cref="NextWall"/> gives the others.</summary>
    public int FirstWallAt(Cell c) => Inside(c) ? firstWallAt[Index(c)] : -1;

    public int NextWall(int wall) => nextWall[wall];

    /// <summary>The first switch on the cell, or -1; <see cref="NextSwitch"/> gives the others, in the order they react.</summary>
    public int FirstSwitchAt(Cell c) => Inside(c) ? firstSwitchAt[Index(c)] : -1;

    public int NextSwitch(int sw) => nextSwitch[sw];

    /// <summary>The cell of a lava index, for reports.</summary>
    public Cell LavaCell(int index)
    {
        for (int i = 0; i < lavaIndex.Length; i++)
        {
            if (lavaIndex[i] == index) return new Cell(i % width, i / width);
        }
        throw new ArgumentOutOfRangeException(nameof(index));
    }
}

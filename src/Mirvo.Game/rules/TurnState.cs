using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Game.Rules;

/// <summary>
/// Everything that decides what the next input does, between two turns: the character
/// and its lives, the spawn point, corpses, raised walls, active switches, enemies and
/// their directions, and the outcome. Portals carry nothing from one turn to the next.
/// A plain value of a few dozen bytes: copy it to keep it (undo, hints, the search).
/// Its <see cref="LevelLayout"/> says where the level's parts lie in the bytes; only
/// the first <see cref="length"/> are used and the rest stay zero.
/// </summary>
public struct TurnState : IEquatable<TurnState>
{
    public const int Capacity = 120;
    internal const int HeaderLength = 6;

    [InlineArray(Capacity)]
    private struct Bytes
    {
        private byte first;
    }

    // 0, 1: the character's cell; 2: lives; 3: outcome (low bits) and the spawn point's
    // absence (bit 7); 4, 5: the spawn point's cell. Then corpse, wall and switch bits,
    // then x, y and direction of each enemy.
    private Bytes bytes;
    private byte _length;

    public readonly int length => _length;

    /// <summary>The state a level starts in.</summary>
    public static TurnState Start(LevelLayout level)
    {
        var s = new TurnState { _length = (byte)level.stateLength };
        s.player = level.playerStart;
        s.lives = level.lives;
        s.spawnPoint = level.spawnStart;
        s.spawnPointGone = level.spawnStartGone;
        for (int i = 0; i < level.walls.Length; i++) s.SetWallRaised(level, i, !level.walls[i].startsLowered);
        for (int i = 0; i < level.enemies.Length; i++)
        {
            s.SetEnemy(level, i, level.enemies[i].cell);
            s.SetEnemyWalk(level, i, level.enemies[i].walk);
        }
        return s;
    }

    /// <summary>A state of <paramref name="level"/> with nothing set: the character on (0, 0), no lives.</summary>
    public static TurnState Empty(LevelLayout level) => new() { _length = (byte)level.stateLength };

    public Cell player
    {
        readonly get => new(bytes[0], bytes[1]);
        set
        {
            bytes[0] = (byte)value.x;
            bytes[1] = (byte)value.y;
        }
    }

    public int lives
    {
        readonly get => bytes[2];
        set => bytes[2] = (byte)Math.Clamp(value, 0, 255);
    }

    public Outcome outcome
    {
        readonly get => (Outcome)(bytes[3] & 0x7f);
        set => bytes[3] = (byte)((bytes[3] & 0x80) | (byte)value);
    }

    /// <summary>Dissolved with nobody to reform under, or the level has none: the next lava death is final, a throw brings it back.</summary>
    public bool spawnPointGone
    {
        readonly get => (bytes[3] & 0x80) != 0;
        set => bytes[3] = (byte)(value ? bytes[3] | 0x80 : bytes[3] & 0x7f);
    }

    public Cell spawnPoint
    {
        readonly get => new(bytes[4], bytes[5]);
        set
        {
            bytes[4] = (byte)value.x;
            bytes[5] = (byte)value.y;
        }
    }

    public readonly bool HasCorpse(LevelLayout level, Cell c)
    {
        int li = level.LavaIndex(c);
        return li >= 0 && Bit(level.corpseBits, li);
    }

    public void SetCorpse(LevelLayout level, Cell c, bool on)
    {
        int li = level.LavaIndex(c);
        if (li < 0) throw new ArgumentException($"({c.x},{c.y}) is no lava cell: no corpse lies there", nameof(c));
        SetBit(level.corpseBits, li, on);
    }

    public readonly bool WallRaised(LevelLayout level, int wall) => Bit(level.wallBits, wall);

    public void SetWallRaised(LevelLayout level, int wall, bool raised) => SetBit(level.wallBits, wall, raised);

    public readonly bool SwitchActive(LevelLayout level, int sw) => Bit(level.switchBits, sw);

    public void SetSwitchActive(LevelLayout level, int sw, bool active) => SetBit(level.switchBits, sw, active);

    public readonly Cell Enemy(LevelLayout level, int i)
    {
        int at = level.enemyBytes + 3 * i;
        return new Cell(bytes[at], bytes[at + 1]);
    }

    public void SetEnemy(LevelLayout level, int i, Cell c)
    {
        int at = level.enemyBytes + 3 * i;
        bytes[at] = (byte)c.x;
        bytes[at + 1] = (byte)c.y;
    }

    /// <summary>The direction of the enemy's next step: up, down, left or right.</summary>
    public readonly Direction EnemyWalk(LevelLayout level, int i) => (Direction)bytes[level.enemyBytes + 3 * i + 2];

    public void SetEnemyWalk(LevelLayout level, int i, Direction d) => bytes[level.enemyBytes + 3 * i + 2] = (byte)d;

    private readonly bool Bit(int offset, int i) => (bytes[offset + (i >> 3)] & (1 << (i & 7))) != 0;

    private void SetBit(int offset, int i, bool on)
    {
        int at = offset + (i >> 3);
        byte mask = (byte)(1 << (i & 7));
        bytes[at] = on ? (byte)(bytes[at] | mask) : (byte)(bytes[at] & ~mask);
    }

    // ---- bytes, equality ----

    private readonly ReadOnlySpan<byte> Span() => MemoryMarshal.CreateReadOnlySpan(ref Unsafe.AsRef(in bytes[0]), _length);

    /// <summary>Writes the state's <see cref="length"/> bytes: what the search keeps of it.</summary>
    public readonly void Encode(Span<byte> into) => Span().CopyTo(into);

    public static TurnState Decode(ReadOnlySpan<byte> from)
    {
        if (from.Length > Capacity) throw new ArgumentException($"a state has at most {Capacity} bytes", nameof(from));
        var s = new TurnState { _length = (byte)from.Length };
        from.CopyTo(MemoryMarshal.CreateSpan(ref s.bytes[0], from.Length));
        return s;
    }

    public readonly bool Equals(TurnState other) => Span().SequenceEqual(other.Span());

    public override readonly bool Equals(object? obj) => obj is TurnState other && Equals(other);

    public override readonly int GetHashCode()
    {
        var h = new HashCode();
        h.AddBytes(Span());
        return h.ToHashCode();
    }

    public static bool operator ==(TurnState a, TurnState b) => a.Equals(b);

    public static bool operator !=(TurnState a, TurnState b) => !a.Equals(b);

    /// <summary>A readable account for mismatch reports.</summary>
    public readonly string Describe(LevelLayout level)
    {
        var parts = new List<string>
        {
            $"{outcome}",
            $"player ({player.x},{player.y}) lives {lives}",
            spawnPointGone ? "spawn point gone" : $"spawn point ({spawnPoint.x},{spawnPoint.y})",
        };
        var corpses = new List<string>();
        for (int y = 0; y < level.height; y++)
        {
            for (int x = 0; x < level.width; x++)
            {
                if (HasCorpse(level, new Cell(x, y))) corpses.Add($"({x},{y})");
            }
        }
        parts.Add("corpses [" + string.Join(" ", corpses) + "]");
        var walls = new List<string>();
        for (int i = 0; i < level.walls.Length; i++)
        {
            if (WallRaised(level, i)) walls.Add($"({level.walls[i].cell.x},{level.walls[i].cell.y})");
        }
        parts.Add("raised walls [" + string.Join(" ", walls) + "]");
        var switches = new List<string>();
        for (int i = 0; i < level.switches.Length; i++)
        {
            if (SwitchActive(level, i)) switches.Add($"({level.switches[i].cell.x},{level.switches[i].cell.y})");
        }
        parts.Add("active switches [" + string.Join(" ", switches) + "]");
        // Sorted: which enemy is which does not matter to the rules, only where they are and go.
        var enemies = new List<string>();
        for (int i = 0; i < level.enemies.Length; i++)
        {
            var c = Enemy(level, i);
            enemies.Add($"({c.x},{c.y})>{EnemyWalk(level, i)}");
        }
        enemies.Sort(StringComparer.Ordinal);
        parts.Add("enemies [" + string.Join(" ", enemies) + "]");
        return string.Join("; ", parts);
    }
}

using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Game.Rules;

/// <summary>
/// The rules of a turn: a state and a move give the next state and the turn's events,
/// in the order one player turn plays them. A step: the character's entry into the cell,
/// then, as the step is announced, the corpse it left dissolves, the enemies decide their
/// steps, and the switches and the goal under the character react; then what happens
/// while the enemies wait to move (the respawn after a lava death at 0.2 s, or the trip
/// through a portal when the step animation ends); then the enemies arrive one after the
/// other (0.3 s and their step later); last the spawn point reforms if it dissolved.
/// Where the game's order follows from its default timings, this fixes that order.
/// No time, objects or messages here: the game and the solver both play these rules.
/// One instance per user; it keeps scratch for the turn under way.
/// </summary>
public sealed partial class TurnRules
{
    private static readonly Cell[] offsets =
    {
        new(0, 1), new(0, -1), new(-1, 0), new(1, 0),
        new(-1, 1), new(1, 1), new(-1, -1), new(1, -1),
    };

    public readonly LevelLayout level;

    // The turn under way: worked on here and handed back only when the move is taken.
    private TurnState s;
    private TurnEvents events = null!;
    private bool spawnDissolving;
    private readonly bool[] enemyMoving;
    private readonly Cell[] enemyFrom;
    private readonly bool[] portalUsed;

    public TurnRules(LevelLayout level)
    {
        this.level = level;
        enemyMoving = new bool[level.enemies.Length];
        enemyFrom = new Cell[level.enemies.Length];
        portalUsed = new bool[level.portals.Length];
    }

    /// <summary>
    /// Plays one input. False when the game would not take it as a turn (a step into a
    /// wall, a throw with nowhere to land or farther than the character throws, or the
    /// level is over): <paramref name="state"/> is then left as it was, and the events
    /// hold only what the game shows of a refusal (a bump, a cancelled throw).
    /// </summary>
    public bool Apply(ref TurnState state, Move move, TurnEvents events)
    {
        events.Clear();
        if (state.length != level.stateLength) throw new ArgumentException($"the state is not one of {level.name} ({state.length} bytes, not {level.stateLength})", nameof(state));
        if (state.outcome != Outcome.Playing) return false;
        this.events = events;
        s = state;
        spawnDissolving = false;
        bool taken = move.isThrow ? Throw(move.direction, move.distance) : Step(move.direction);
        if (taken) state = s;
        return taken;
    }

    /// <summary>Whether the character could stand on the cell now (a tile, no wall tile, no raised wall).</summary>
    public bool Walkable(in TurnState state, Cell c)
    {
        s = state;
        return Walkable(c);
    }

    private bool Walkable(Cell c)
    {
        var kind = level.KindAt(c);
        return kind != CellKind.None && kind != CellKind.Wall && !WallRaisedAt(c);
    }

    private bool WallRaisedAt(Cell c)
    {
        for (int w = level.FirstWallAt(c); w >= 0; w = level.NextWall(w))
        {
            if (s.WallRaised(level, w)) return true;
        }
        return false;
    }

    private int EnemyAt(Cell c)
    {
        for (int i = 0; i < enemyFrom.Length; i++)
        {
            if (s.Enemy(level, i) == c) return i;
        }
        return -1;
    }

    private bool HasCorpse(Cell c) => s.HasCorpse(level, c);

    private void Lose()
    {
        s.outcome = Outcome.Lost;
        events.Add(TurnEventKind.Lost, s.player);
    }

    private static Cell Offset(Direction d) => offsets[(int)d];
}

using Mirvo.Game.Rules;

namespace Mirvo.Solver;

/// <summary>
/// Where the game, until it plays the rules' events, still resolves a turn in another order
/// than the rules do, so that a check comparing the two can tell that from a fault.
/// </summary>
public static class GameOrder
{
    /// <summary>
    /// The rules let the enemies decide their steps before the switches under the character
    /// react, as one turn is meant to go; the game still lets its switches react first (they
    /// subscribe before the enemies do). The two can part only on a step that moved, or was
    /// refused by, a switch whose wall lies on or next to an enemy deciding its step in the
    /// same turn: true for such a turn.
    /// </summary>
    public static bool SwitchesMayReactFirst(LevelLayout level, TurnEvents events)
    {
        Span<int> deciding = stackalloc int[Math.Min(level.enemies.Length, 64) * 2];
        int n = 0;
        bool stepPhase = false;
        foreach (var e in events.all)
        {
            switch (e.kind)
            {
                case TurnEventKind.Stepped:
                    stepPhase = true;
                    break;
                case TurnEventKind.EnemyStepped or TurnEventKind.EnemyTurned:
                    if (stepPhase && n + 2 <= deciding.Length)
                    {
                        deciding[n++] = e.from.x;
                        deciding[n++] = e.from.y;
                    }
                    break;
                case TurnEventKind.Respawned or TurnEventKind.Teleported or TurnEventKind.EnemyArrived:
                    stepPhase = false;
                    break;
                case TurnEventKind.SwitchToggled or TurnEventKind.SwitchRefused when stepPhase:
                    foreach (int w in level.switches[e.index].walls)
                    {
                        var c = level.walls[w].cell;
                        for (int i = 0; i < n; i += 2)
                        {
                            if (Math.Abs(deciding[i] - c.x) + Math.Abs(deciding[i + 1] - c.y) <= 1) return true;
                        }
                    }
                    break;
            }
        }
        return false;
    }
}

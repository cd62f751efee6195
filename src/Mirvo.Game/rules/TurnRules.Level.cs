using Mirvo.Engine;

namespace Mirvo.Game.Rules;

// What lies on the cells: switches and their walls, corpses, and the spawn point's dissolve.
public sealed partial class TurnRules
{
    /// <summary>The character or an enemy ended a step on <paramref name="c"/> (or respawned there): its floor switches toggle.</summary>
    private void ToggleSwitchesAt(Cell c)
    {
        for (int sw = level.FirstSwitchAt(c); sw >= 0; sw = level.NextSwitch(sw))
        {
            if (!level.switches[sw].bySpawnPoint) Toggle(sw);
        }
    }

    /// <summary>Refused while the character or an enemy stands where one of its walls would rise.</summary>
    private void Toggle(int i)
    {
        var sw = level.switches[i];
        foreach (int w in sw.walls)
        {
            var c = level.walls[w].cell;
            if (c == s.player || EnemyAt(c) >= 0)
            {
                events.Add(TurnEventKind.SwitchRefused, i, sw.cell, sw.cell);
                return;
            }
        }
        bool active = !s.SwitchActive(level, i);
        s.SetSwitchActive(level, i, active);
        foreach (int w in sw.walls)
        {
            var c = level.walls[w].cell;
            if (active == level.walls[w].startsLowered)
            {
                s.SetWallRaised(level, w, true);
                events.Add(TurnEventKind.WallRaised, w, c, c);
                if (!s.spawnPointGone && s.spawnPoint == c) SpawnPointDissolves();
            }
            else
            {
                s.SetWallRaised(level, w, false);
                events.Add(TurnEventKind.WallLowered, w, c, c);
            }
        }
        events.Add(TurnEventKind.SwitchToggled, i, sw.cell, sw.cell, active ? 1 : 0);
    }

    /// <summary>Held down exactly while the spawn point lies on it, judged when it lands or comes back.</summary>
    private void SpawnPointSwitches()
    {
        var switches = level.switches;
        for (int i = 0; i < switches.Length; i++)
        {
            if (!switches[i].bySpawnPoint) continue;
            bool onMe = !s.spawnPointGone && s.spawnPoint == switches[i].cell;
            if (onMe != s.SwitchActive(level, i)) Toggle(i);
        }
    }

    /// <summary>Something left <paramref name="c"/>: a corpse there dissolves, and a spawn point lying on it with it.</summary>
    private void Left(Cell c)
    {
        if (!HasCorpse(c)) return;
        s.SetCorpse(level, c, false);
        events.Add(TurnEventKind.CorpseDissolved, c);
        if (!s.spawnPointGone && s.spawnPoint == c) SpawnPointDissolves();
    }

    private void SpawnPointDissolves()
    {
        if (spawnDissolving) return;
        spawnDissolving = true;
        events.Add(TurnEventKind.SpawnPointDissolving, s.spawnPoint);
    }
}

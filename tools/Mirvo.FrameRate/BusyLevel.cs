using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;

namespace Mirvo.FrameRate;

/// <summary>
/// A level with something of everything, for measuring: six enemies pacing their own
/// corridors behind a wall (they move on every turn but never reach the character),
/// two switches with their walls and a pair of portals in the character's room, a strip
/// of animated lava beside the lane, and an open lane to walk and throw along. Written as a Tiled map, loaded like a shipped one.
/// </summary>
public sealed class BusyLevel : IDisposable
{
    public const string SceneName = "Busy";

    /// <summary>Where the character starts, and the lane it walks: cells 1..LaneEnd of this row.</summary>
    public static readonly Cell start = new(1, 3);
    public const int LaneEnd = 6;

    public readonly HeadlessHost host;
    private readonly string folder;

    public BusyLevel()
    {
        folder = Path.Combine(Path.GetTempPath(), "mirvo-busy-" + Environment.ProcessId);
        host = ScratchLevel.Open(folder, SceneName, tileset => MapXml(tileset));
        if (host.world.scenes.activeScene.name != SceneName || player == null)
        {
            throw new InvalidOperationException("The busy level did not load: " + string.Join(" | ", host.log.Lines(LogLevel.Error)));
        }
    }

    public GameManager gm => GameManager.instance!;

    public PlayerController player => gm.player!;

    public SpawnPointController spawnPoint => gm.theSpawnPoint!;

    /// <summary>The character takes input: alive, no enemy under way, no throw in the air.</summary>
    public bool inputAccepted
    {
        get
        {
            if (player.state != PlayerController.PlayerStates.Alive || EnemyController.AreEnemiesMoving) return false;
            var s = spawnPoint.state;
            return s != SpawnPointState.Flying && s != SpawnPointState.Dissolving;
        }
    }

    /// <summary>One frame, with presses measured against it, as the host runs them.</summary>
    public void Frame()
    {
        host.world.RunFrame(host.frameTime);
        host.world.input.BeginFrame();
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    // Rows from the top, as Tiled stores them. W wall, . ground, T target, L lava (it animates).
    private static readonly string[] rows =
    {
        "WWWWWWWWWWWWWWWW",
        "W.W.W.W.W.W.WWWW",
        "WWWWWWWWWWWWWWWW",
        "W.............TW",
        "W..............W",
        "WLLLLLL........W",
        "WWWWWWWWWWWWWWWW",
    };

    private static string MapXml(string tileset)
    {
        // The enemy corridors get three cells of depth, so the enemies turn at both ends.
        var grid = new List<string>(rows);
        grid.Insert(2, "W.W.W.W.W.W.WWWW");
        grid.Insert(2, "W.W.W.W.W.W.WWWW");
        int height = grid.Count, width = grid[0].Length;
        var csv = new System.Text.StringBuilder();
        for (int r = 0; r < height; r++)
        {
            for (int c = 0; c < width; c++)
            {
                char t = grid[r][c];
                csv.Append(t == 'W' ? "4" : t == 'T' ? "7" : t == 'L' ? "2" : "1");
                if (r < height - 1 || c < width - 1) csv.Append(',');
            }
            csv.Append('\n');
        }
        int laneRow = height - 1 - start.y;
        string Obj(int id, string type, int col, int row, string props = "") =>
            $"""<object id="{id}" name="{type} {id}" type="{type}" x="{col * 64}" y="{row * 64}" width="64" height="64">{props}</object>""" + "\n";
        string Ref(string name, int id) => $"""<properties><property name="{name}" type="object" value="{id}"/></properties>""";
        var objects = new System.Text.StringBuilder();
        objects.Append(Obj(1, "StartPoint", start.x, laneRow));
        objects.Append(Obj(2, "Player", start.x, laneRow));
        objects.Append(Obj(3, "Goal", 14, laneRow));
        int id = 4;
        for (int c = 1; c <= 11; c += 2) objects.Append(Obj(id++, "Enemy", c, 1, """<properties><property name="startWalkDirection" value="DOWN"/></properties>"""));
        // Two switches below the lane, each lowering a wall at the far end of the room.
        objects.Append(Obj(20, "Wall", 12, laneRow + 2));
        objects.Append(Obj(21, "Switch", 9, laneRow + 2, Ref("wallsToDeactivate[0]", 20)));
        objects.Append(Obj(22, "Wall", 13, laneRow + 2));
        objects.Append(Obj(23, "Switch", 10, laneRow + 2, Ref("wallsToDeactivate[0]", 22)));
        objects.Append(Obj(24, "Portal", 9, laneRow + 1, Ref("targetPortal", 25)));
        objects.Append(Obj(25, "Portal", 12, laneRow + 1, Ref("targetPortal", 24)));
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.8" tiledversion="1.8.2" orientation="orthogonal" renderorder="right-down" width="{width}" height="{height}" tilewidth="64" tileheight="64" infinite="0" nextlayerid="3" nextobjectid="30">
             <tileset firstgid="1" source="{tileset}"/>
             <layer id="1" name="Tiles" width="{width}" height="{height}">
              <data encoding="csv">
            {csv}</data>
             </layer>
             <objectgroup id="2" name="Objects">
            {objects} </objectgroup>
            </map>
            """;
    }
}

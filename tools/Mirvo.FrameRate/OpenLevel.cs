using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;

namespace Mirvo.FrameRate;

/// <summary>
/// A square of open floor inside a wall, the character in one corner and the goal in the
/// other, of any size: the same level at 16² and at 256² tells what the size of a map costs.
/// Written as a Tiled map and loaded through the real loader, like <see cref="BusyLevel"/>.
/// </summary>
public sealed class OpenLevel : IDisposable
{
    public const string SceneName = "Open";

    public readonly HeadlessHost host;
    private readonly string folder;

    public OpenLevel(int side)
    {
        folder = Path.Combine(Path.GetTempPath(), $"mirvo-open-{side}-{Environment.ProcessId}");
        host = ScratchLevel.Open(folder, SceneName, tileset => MapXml(tileset, side));
        if (host.world.scenes.activeScene.name != SceneName || gm.player == null)
        {
            throw new InvalidOperationException("The open level did not load: " + string.Join(" | ", host.log.Lines(LogLevel.Error)));
        }
    }

    public GameManager gm => GameManager.instance!;

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static string MapXml(string tileset, int side)
    {
        var csv = new System.Text.StringBuilder(side * side * 2);
        for (int r = 0; r < side; r++)
        {
            for (int c = 0; c < side; c++)
            {
                bool wall = r == 0 || c == 0 || r == side - 1 || c == side - 1;
                csv.Append(wall ? "4" : r == 1 && c == side - 2 ? "7" : "1");
                if (r < side - 1 || c < side - 1) csv.Append(',');
            }
            csv.Append('\n');
        }
        int bottom = side - 2;
        string Obj(int id, string type, int col, int row) =>
            $"""<object id="{id}" name="{type} {id}" type="{type}" x="{col * 64}" y="{row * 64}" width="64" height="64"/>""" + "\n";
        string objects = Obj(1, "StartPoint", 1, bottom) + Obj(2, "Player", 1, bottom) + Obj(3, "Goal", side - 2, 1);
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.8" tiledversion="1.8.2" orientation="orthogonal" renderorder="right-down" width="{side}" height="{side}" tilewidth="64" tileheight="64" infinite="0" nextlayerid="3" nextobjectid="10">
             <tileset firstgid="1" source="{tileset}"/>
             <layer id="1" name="Tiles" width="{side}" height="{side}">
              <data encoding="csv">
            {csv}</data>
             </layer>
             <objectgroup id="2" name="Objects">
            {objects} </objectgroup>
            </map>
            """;
    }
}

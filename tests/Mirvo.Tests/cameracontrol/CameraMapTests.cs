using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.CameraControl;
using Mirvo.Game.Flow;
using Mirvo.Tests.Flow;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.CameraControl;

public class CameraMapTests : IDisposable
{
    private readonly TiledTestFolder files = new("camera");

    public CameraMapTests() => files.WriteTileset(TileNames.Ground);

    public void Dispose() => files.Dispose();

    private string folder => files.path;

    // A 6×4 field; Tiled's y runs down, so the box at (64, 0) is the top row's second cell.
    private static string Map(string cameraObject) => TiledXml.Map(6, 4, "1,1,1,1,1,1,\n1,1,1,1,1,1,\n1,1,1,1,1,1,\n1,1,1,1,1,1", $"""
          <object id="1" type="StartPoint" x="64" y="128" width="64" height="64"/>
          <object id="2" type="Player" x="64" y="128" width="64" height="64"/>
          {cameraObject}
        """);

    [Theory]
    [InlineData("", 3f, 2f, CameraController.DefaultMaxZoom)]
    [InlineData("""<object id="3" type="Camera" x="64" y="0" width="64" height="64"><properties><property name="maxZoom" type="float" value="1.5"/></properties></object>""", 1.5f, 3.5f, 1.5f)]
    // A box over four cells puts the camera on the corner they share; maxZoom may be left out.
    [InlineData("""<object id="3" type="Camera" x="128" y="64" width="128" height="128"/>""", 3f, 2f, CameraController.DefaultMaxZoom)]
    [InlineData("""<object id="3" type="Camera" x="0" y="128" width="128" height="128"><properties><property name="maxZoom" type="int" value="3"/></properties></object>""", 1f, 1f, 3f)]
    public void The_camera_starts_where_the_maps_Camera_object_is_and_zooms_as_close_as_it_says(string cameraObject, float x, float y, float maxZoom)
    {
        string path = Path.Combine(folder, "level.tmx");
        File.WriteAllText(path, Map(cameraObject));
        using var game = new TestGame();
        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        var loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(null));
        game.catalog.Add("L1", () => loader.Open(path));
        game.Start("Menu");
        game.gm.LoadScene("L1", true, true);
        game.host.Frames(2);

        var cam = game.gm.cameraController!;
        Assert.Equal("L1", cam.gameObject.scene.name);
        Assert.Equal(new Vector3(x, y, -10f), cam.initPos);
        Assert.Equal(cam.initPos, cam.transform.position);
        Assert.Equal(maxZoom, cam.maxZoom);

        cam.FocusPosition(new Vector3(x, y, 0f));
        game.host.Frames(50);
        Assert.Equal(maxZoom, cam.GetComponent<Camera>()!.orthographicSize, 4);
    }
}

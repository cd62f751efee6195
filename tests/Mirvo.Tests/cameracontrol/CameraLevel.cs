using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.CameraControl;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Tests.Flow;

namespace Mirvo.Tests.CameraControl;

/// <summary>
/// The small test level (4×3 floor, player on (1, 1)) with a camera over its
/// middle, entered from the menu so the zoom setting can be chosen first. Records
/// the camera's messages with the frame they were delivered in.
/// </summary>
public sealed class CameraLevel : IDisposable
{
    public static readonly Vector3 Middle = new(2f, 1.5f, -10f);

    public readonly TestGame game = new();
    public readonly List<(MessageType type, long frame)> messages = new();
    /// <summary>Runs while the level is built, after the camera exists.</summary>
    public Action<World>? extra;

    public CameraLevel()
    {
        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        game.catalog.Add("L1", (w, s) =>
        {
            TestGame.BuildLevel(w);
            var cam = MirvoGame.AddCamera(w);
            cam.transform.position = Middle;
            extra?.Invoke(w);
        });
    }

    public HeadlessHost host => game.host;

    public CameraController camera => game.gm.cameraController!;

    public long frame => game.world.clock.frameCount;

    public CameraLevel Enter(float zoomSetting = 4f, float maxZoom = 2f)
    {
        game.Start("Menu");
        game.gm.playerData.zoomAmount = zoomSetting;
        game.gm.LoadScene("L1", true, true);
        host.Frames(2);
        camera.maxZoom = maxZoom;
        var hub = game.gm.messageHub!;
        hub._StartListening(MessageType.CameraZoomInFinished, Record, MethodPriority.Default, false);
        hub._StartListening(MessageType.CameraZoomOutFinished, Record, MethodPriority.Default, false);
        return this;
    }

    private void Record(Message m)
    {
        Assert.Same(camera, m.data);
        messages.Add((m.type, frame));
    }

    public Vector2 position => new(camera.transform.position.X, camera.transform.position.Y);

    public float viewSize => camera.GetComponent<Camera>()!.orthographicSize;

    public void Dispose() => game.Dispose();
}

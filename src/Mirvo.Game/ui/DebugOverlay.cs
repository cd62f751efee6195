using System.Numerics;
using System.Text;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;

namespace Mirvo.Game.UI;

/// <summary>
/// F1 shows what a developer needs while playing: the cell under the pointer, the
/// player's state stack, the spawn point and the last messages delivered. It
/// builds its text only while shown.
/// </summary>
public class DebugOverlay : Component
{
    public Key toggleKey = Key.F1;

    private UILabel? label;
    /// <summary>The text block, for tests and screenshots.</summary>
    public UILabel? textLabel => label;
    private readonly StringBuilder text = new();

    public bool shown => label != null && label.gameObject.activeSelf;

    protected override void Awake()
    {
        // An interface label on its own canvas, above every other, so the block keeps to the
        // window's left edge and wraps inside it whatever its size. It sits at the bottom,
        // clear of the level's name and buttons at the top and left of the hint button.
        var canvas = UIFactory.CreateCanvas(world, "DebugOverlayCanvas", 200, transform);
        label = UIFactory.CreateLabel(canvas.transform, "DebugOverlayText", "", 26f, TextAnchor.LowerLeft);
        label.color = new Color(1f, 1f, 0.7f);
        label.wrap = true;
        label.Rect().Stretch(24f, 20f, 300f, 280f);
        label.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (label == null) return;
        if (world.input.GetKeyDown(toggleKey)) label.gameObject.SetActive(!label.gameObject.activeSelf);
        if (!label.gameObject.activeSelf) return;
        var cam = world.mainCamera;
        if (cam == null) return;
        label.text = Describe(cam);
    }

    private string Describe(Camera cam)
    {
        text.Clear();
        var gm = GameManager._instance;
        var mouse = cam.ScreenToWorldPoint(new Vector3(world.input.mousePosition, 0f));
        text.Append("scene ").Append(world.scenes.activeScene.name).Append("  state ").Append(gm?.gameState.ToString() ?? "-").Append('\n');
        if (gm?.tilemap != null && !gm.tilemap.isDestroyed)
        {
            var cell = gm.tilemap.CellAtWorldPosition(mouse);
            text.Append("pointer ").Append(cell).Append(' ').Append(gm.tilemap.TileAt(cell)?.name ?? "(none)").Append('\n');
        }
        var player = gm?.player;
        if (player != null && !player.isDestroyed)
        {
            text.Append("player ").Append(player.playerPos).Append(" lives ").Append(player.lives).Append(" [");
            var stack = player.stateStack.list;
            for (int i = 0; i < player.stateStack.Count && i < stack.Count; i++) text.Append(i > 0 ? ", " : "").Append(stack[i]);
            text.Append("]\n");
        }
        var sp = gm?.theSpawnPoint;
        if (sp != null && !sp.isDestroyed) text.Append("spawn point ").Append(sp.state).Append(' ').Append(sp.tilePosition).Append('\n');
        var hub = gm?.messageHub;
        if (hub != null)
        {
            text.Append("messages");
            int n = (int)Math.Min(hub.deliveredCount, hub.recentlyDelivered.Length);
            for (int i = 1; i <= n; i++) text.Append(i == 1 ? " " : ", ").Append(hub.recentlyDelivered[(hub.deliveredCount - i) % hub.recentlyDelivered.Length]);
        }
        return text.ToString();
    }
}

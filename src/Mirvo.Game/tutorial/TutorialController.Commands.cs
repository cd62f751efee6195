using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Game.UI;

namespace Mirvo.Game.Tutorial;

// What a shown step points at: the arrow on a level object or an interface element,
// and the camera's focus.
public partial class TutorialController
{
    public const string HighlightPayloadError =
        "Wasn't able to perform Highlight placement in Tutorial Message.\n Did you specify the correct message type in the Tutorial Trigger?";
    public const string CameraPayloadError =
        "Wasn't able to perform Camera Zoom in Tutorial Message.\n Did you specify the correct message type in the Tutorial Trigger?";
    public const string InvalidTileError = "Tutorial Trigger target Tile position does not have a valid tile. Choose different position.";
    public const string AnchorName = "highlight_anchor";

    /// <summary>Template of the arrow over level objects.</summary>
    public string highlightArrowTemplate = TutorialPopupBuilder.HighlightArrowTemplate;
    /// <summary>Template of the arrow at interface elements.</summary>
    public string rectHighlightArrowTemplate = TutorialPopupBuilder.RectHighlightArrowTemplate;
    public GameObject? highlightArrow;
    public GameObject? rectHighlightArrow;

    // The object made for a TilePosition step; it goes when the step is dismissed.
    private GameObject? highlightAnchor;

    public void ParseHighlightCommand(TutorialPopupController popup, Message message)
    {
        var trigger = popup.trigger;
        if (trigger == null) return;
        switch (trigger.highlightTarget)
        {
            case HighlightTarget.None:
                break;
            case HighlightTarget.LastPlacedBridge:
                var carried = SceneObjectOf(message.data);
                if (carried == null) Log.Error(HighlightPayloadError);
                else PlaceHighlightArrowAtObject(carried);
                break;
            case HighlightTarget.Player: PlaceHighlightArrowAtObject<PlayerController>(); break;
            case HighlightTarget.Enemy: PlaceHighlightArrowAtObject<EnemyController>(); break;
            case HighlightTarget.Goal: PlaceHighlightArrowAtObject<GoalObject>(); break;
            case HighlightTarget.Spawnpoint: PlaceHighlightArrowAtObject<SpawnPointController>(); break;
            case HighlightTarget.Switch: PlaceHighlightArrowAtPlainSwitch(); break;
            case HighlightTarget.SPSwitch: PlaceHighlightArrowAtObject<SpawnPointInfluencableSwitch>(); break;
            case HighlightTarget.Portal: PlaceHighlightArrowAtObject<PortalController>(); break;
            case HighlightTarget.TilePosition: PlaceHighlightArrowAtTile(trigger.tilePosition); break;
            case HighlightTarget.Slimebar: PlaceHighlightArrowAtObject<LivesPanelController>(); break;
        }
    }

    public void ParseCameraCommand(TutorialPopupController popup, Message message)
    {
        var trigger = popup.trigger;
        if (trigger == null || trigger.cameraFocus == CameraFocusMode.None) return;
        var cam = GameManager._instance?.cameraController;
        if (cam != null && cam.isDestroyed) cam = null;
        switch (trigger.cameraFocus)
        {
            case CameraFocusMode.LastPlacedBridge:
                var carried = SceneObjectOf(message.data);
                if (carried == null) Log.Error(CameraPayloadError);
                // Where its look is drawn, as the camera focuses objects of a kind.
                else cam?.FocusPosition(carried.transform.position + HalfCell());
                break;
            case CameraFocusMode.Player: cam?.FocusObject<PlayerController>(); break;
            case CameraFocusMode.Enemy: cam?.FocusObject<EnemyController>(); break;
            case CameraFocusMode.Goal: cam?.FocusObject<GoalObject>(); break;
            case CameraFocusMode.Spawnpoint: cam?.FocusObject<SpawnPointController>(); break;
        }
    }

    /// <summary>Puts the arrow on the first object of kind T; without one, no arrow.</summary>
    public void PlaceHighlightArrowAtObject<T>() where T : Component
    {
        var target = FindObjectOfType<T>();
        if (target != null) PlaceHighlightArrowAtObject(target.gameObject);
    }

    /// <summary>
    /// Attaches the arrow to <paramref name="obj"/> at its origin, so it follows it: the
    /// interface arrow for interface elements, the level arrow for everything else. Each
    /// is made from its template the first time and reused after.
    /// </summary>
    public void PlaceHighlightArrowAtObject(GameObject obj)
    {
        bool isInterface = obj.GetComponent<RectTransform>() != null;
        var arrow = isInterface ? rectHighlightArrow : highlightArrow;
        if (arrow == null || arrow.isDestroyed)
        {
            arrow = Instantiate(isInterface ? rectHighlightArrowTemplate : highlightArrowTemplate, transform);
            if (arrow == null) return;
            if (isInterface) rectHighlightArrow = arrow;
            else highlightArrow = arrow;
        }
        arrow.transform.localPosition = Vector3.Zero;
        arrow.transform.localRotation = Quaternion.Identity;
        arrow.transform.SetParent(obj.transform, worldPositionStays: false);
        arrow.SetActive(true);
    }

    // "Switch" means a switch the character steps on; the spawn point's switch has a name of its own.
    private void PlaceHighlightArrowAtPlainSwitch()
    {
        var switches = world.FindObjectsOfType<SwitchObject>();
        if (switches.Count == 0) return;
        var chosen = switches.Find(s => s is not SpawnPointInfluencableSwitch) ?? switches[0];
        PlaceHighlightArrowAtObject(chosen.gameObject);
    }

    private void PlaceHighlightArrowAtTile(Cell cell)
    {
        var gm = GameManager._instance;
        if (gm?.tilemap?.TileAt(cell) == null)
        {
            Log.Error(InvalidTileError);
            return;
        }
        DestroyAnchor();
        highlightAnchor = world.CreateObject(AnchorName);
        highlightAnchor.transform.position = gm.CellWorldPosition(cell);
        PlaceHighlightArrowAtObject(highlightAnchor);
    }

    /// <summary>Both arrows back on the controller's object, hidden; the anchor of a cell goes.</summary>
    private void ParkArrows()
    {
        Park(highlightArrow);
        Park(rectHighlightArrow);
        DestroyAnchor();
    }

    private void Park(GameObject? arrow)
    {
        if (arrow == null || arrow.isDestroyed) return;
        arrow.transform.SetParent(transform, worldPositionStays: false);
        arrow.SetActive(false);
    }

    private void DestroyAnchor()
    {
        if (highlightAnchor != null) Destroy(highlightAnchor);
        highlightAnchor = null;
    }

    private static GameObject? SceneObjectOf(object? data) => data switch
    {
        Component c when !c.isDestroyed => c.gameObject,
        GameObject g when !g.isDestroyed => g,
        _ => null,
    };

    private static Vector3 HalfCell()
    {
        var size = GameManager._instance?.tilemap?.CellDimensions() ?? Vector3.One;
        return new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f);
    }
}

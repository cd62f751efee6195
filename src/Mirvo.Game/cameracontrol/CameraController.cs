using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.CameraControl;

/// <summary>
/// The level's camera. Its view size follows the player's zoom setting and the
/// window's shape; it can focus a point of the level (a glide while the zoom-in
/// plays) and later glide back to where it started while the zoom-out plays.
/// </summary>
public partial class CameraController : Component
{
    /// <summary>The view size at full zoom when a level does not say.</summary>
    public const float DefaultMaxZoom = 2f;

    private static readonly float DefaultZoomSetting = new PlayerData().zoomAmount;

    /// <summary>Where the camera stood when it was created; the view to come back to.</summary>
    public Vector3 initPos;
    /// <summary>The point last asked for by <see cref="FocusPosition"/>.</summary>
    public Vector3 toFocus;
    /// <summary>The running focus or unfocus glide; null when none runs.</summary>
    public Routine? moveRoutine;
    /// <summary>Seconds the next unfocus waits before it starts; only a level win sets it.</summary>
    public float nextUnfocusDelay;
    public bool focused;
    /// <summary>The view size (orthographic half height) without zoom: the player's zoom setting.</summary>
    public float minZoom = DefaultZoomSetting;
    /// <summary>The view size at full zoom.</summary>
    public float maxZoom = DefaultMaxZoom;
    /// <summary>Zoom progress, 0 none, 1 full; driven by the zoom timelines.</summary>
    public float zoomAmount;
    /// <summary>World units of floor kept visible around the playing field.</summary>
    public float fieldMargin = 0.75f;
    /// <summary>
    /// Reference pixels kept clear of the field at the top and at the bottom of the window:
    /// the top bar's buttons reach 124 down, the hint bar 124 up, and a little air.
    /// </summary>
    public const float InterfaceBand = 140f;
    /// <summary>
    /// On a narrow window the level's card (name, lives, moves) shares the top edge with the
    /// buttons and reaches 266 down, and the hint's line stands above the Hint button.
    /// </summary>
    public const float NarrowInterfaceBand = 280f;

    /// <summary>The band kept clear at the top and bottom, reference pixels, for a window of this size.</summary>
    public static float InterfaceBandFor(int width, int height) =>
        Canvas.ReferenceSizeOf(width, height).X < Mirvo.Game.UI.LevelBarArranger.NarrowWidth ? NarrowInterfaceBand : InterfaceBand;

    private Camera? cam;
    private bool hasField;
    private Vector2 fieldMin, fieldMax;
    private readonly Action<Message> onLevelWon;

    public CameraController() => onLevelWon = OnLevelWon;

    protected override void Awake()
    {
        focused = false;
        cam = GetComponent<Camera>();
        if (cam == null) Log.Error($"{this} has no Camera beside it; it moves but sets no view size.");
        var gm = GameManager._instance;
        float saved = gm?._playerData?.zoomAmount ?? DefaultZoomSetting;
        // A damaged save must not leave the level with a view of no size.
        minZoom = float.IsFinite(saved) && saved > 0f ? saved : DefaultZoomSetting;
        if (!float.IsFinite(maxZoom) || maxZoom <= 0f)
        {
            Log.Error($"{this}: maxZoom must be a positive view size, not {maxZoom}; {DefaultMaxZoom} is used.");
            maxZoom = DefaultMaxZoom;
        }
        initPos = transform.position;
        if (gm != null && IsLevelCamera(gm))
        {
            gm._cameraController = this;
            gm.messageHub?._StartListening(MessageType.LevelWon, onLevelWon, MethodPriority.Default, false);
            gm.messageHub?._StartListening(MessageType.TurnUndone, OnTurnUndone, MethodPriority.Default, false);
        }
    }

    // The menu is loaded alongside a level that was started directly, only to read
    // the level order; its camera must not take over from the level's.
    private bool IsLevelCamera(GameManager gm)
    {
        var current = gm._cameraController;
        return current == null || current == this || current.isDestroyed || gameObject.scene == world.scenes.activeScene;
    }

    protected override void Start()
    {
        FindField();
        ApplyViewSize();
    }

    protected override void LateUpdate() => ApplyViewSize();

    protected override void OnDestroy()
    {
        var gm = GameManager._instance;
        if (gm != null && gm._cameraController == this) gm._cameraController = null;
    }

    /// <summary>The view size with no zoom: the zoom setting, widened when the field would not fit the window.</summary>
    public float unzoomedSize
    {
        get
        {
            if (!hasField || cam == null) return minZoom;
            float halfHeight = MathF.Max(fieldMax.Y - initPos.Y, initPos.Y - fieldMin.Y) + fieldMargin;
            float halfWidth = MathF.Max(fieldMax.X - initPos.X, initPos.X - fieldMin.X) + fieldMargin;
            // The field fits between the bars, not under them: each takes a share of the height.
            halfHeight /= 1f - 2f * bandShare;
            return MathF.Max(minZoom, MathF.Max(halfHeight, halfWidth / cam.aspect));
        }
    }

    /// <summary>The share of the window's height one interface bar covers, at the window's size now.</summary>
    public float bandShare
    {
        get
        {
            int w = world.screen.width, h = world.screen.height;
            if (w <= 0 || h <= 0) return 0f;
            return Math.Clamp(InterfaceBandFor(w, h) * Canvas.ScaleFor(w, h) / h, 0f, 0.3f);
        }
    }

    /// <summary>The view size for the current zoom progress.</summary>
    public float viewSize
    {
        get
        {
            float baseSize = unzoomedSize;
            return baseSize + (maxZoom - baseSize) * zoomAmount;
        }
    }

    // Read every frame: the window can be resized at any time.
    private void ApplyViewSize()
    {
        if (cam != null) cam.orthographicSize = viewSize;
    }

    private void FindField()
    {
        var grid = GameManager._instance?.tilemap ?? FindObjectOfType<Tilemap>();
        hasField = false;
        if (grid == null || grid.isDestroyed) return;
        var range = grid.UsedCellRange();
        if (range.isEmpty) return;
        var min = grid.CellWorldPosition(range.min);
        var max = grid.CellWorldPosition(range.max);
        fieldMin = new Vector2(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y));
        fieldMax = new Vector2(MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
        hasField = true;
    }

    private static void Post(MessageType type, CameraController sender) =>
        GameManager.instance?.messageHub?._PushQueue(new Message(type, sender));
}

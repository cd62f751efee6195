using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.UI;

namespace Mirvo.Game.LevelMap;

/// <summary>
/// The level map of the main menu: lays the nodes out in zig-zagging branches joined
/// by pipes, shows each level's state, plays a level when its node is tapped, and
/// pans its camera by touch, mouse, arrow keys and wheel inside the map's rectangle.
/// The same nodes, left to right, are the game's level order.
/// </summary>
public partial class LevelSelectController : Component
{
    public const string ConnectorName = "PipeConnector";
    public const float CameraZ = -10f;

    public float distPerXStep = 5f;
    public float distPerYStep = 3f;
    public float camMinMoveSpeed = 10f;
    public float camMaxMoveSpeed = 40f;
    public float minDistForSwipe = 10f;
    public float maxDistForSwipe = 50f;
    /// <summary>Camera velocity one wheel notch adds, world units per frame; it glides out like a swipe.</summary>
    public float wheelImpulse = 0.5f;
    public Vector3 camMoveVelocity;
    public Camera? worldCam;
    /// <summary>Object template of the pipe piece between two nodes of a branch.</summary>
    public string pipe = LevelSelectMap.PipeTemplate;
    public LevelSelectNode[] nodes = Array.Empty<LevelSelectNode>();
    public Vector3 minExtent, maxExtent;
    public Vector2 lastTouchPos;

    protected override void Awake()
    {
        var data = GameManager._instance?._playerData;
        if (worldCam != null && data != null) worldCam.transform.position = data.lastMainMenuCameraPos;
    }

    protected override void Start()
    {
        lastTouchPos = Vector2.Zero;
        BuildLevelSelectBranches();
        // Under the title the map is out of sight: its scenery (some thousand stones) waits for
        // the next frame, so the title's first frame is not held up by it.
        sceneryDue = true;
        if (GameSession.Of(world).menuState != MenuState.TitleScreen) BuildSceneryNow();
        SetUpFocus();
    }

    /// <summary>
    /// Hands the map's levels to the game manager as its level order: every node from
    /// left to right goes to the end of its branch.
    /// </summary>
    public void LoadLevelOrder()
    {
        var gm = GameManager._instance;
        if (gm == null || gm.isDestroyed)
        {
            Log.Warning(GameManager.MissingInstanceWarning);
            return;
        }
        CollectNodes();
        gm.levelProgression = new Dictionary<ProgressionBranch, List<LevelData>>();
        foreach (var node in nodes) gm.AddToLevelOrder(node.levelName, node.progressionBranch);
    }

    /// <summary>Every node shows its level's saved state as it stands.</summary>
    public void UpdateNodes()
    {
        var data = GameManager._instance?._playerData;
        if (data == null) return;
        foreach (var node in nodes)
        {
            if (!data.levels.TryGetValue(node.levelName, out var level))
            {
                node.SetLocked();
                continue;
            }
            switch (level.unlockState)
            {
                case LevelUnlockState.Unlocked: node.SetUnlocked(); break;
                case LevelUnlockState.Finished: node.SetFinished(); break;
                default: node.SetLocked(); break;
            }
        }
    }

    // All nodes, by their x position left to right; nodes at the same x keep the order
    // they were created in (OrderBy is stable).
    private void CollectNodes()
    {
        nodes = world.FindObjectsOfType<LevelSelectNode>().OrderBy(n => n.transform.position.X).ToArray();
    }
}

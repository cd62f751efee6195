using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.UI;

namespace Mirvo.Game.LevelMap;

// Laying the map out: each branch grows from its start in one direction, every
// second node shifted sideways, and the nodes take their levels' states.
public partial class LevelSelectController
{
    private const int BranchCount = (int)ProgressionBranch.Final + 1;

    /// <summary>The anchor each branch but Default starts from, and whether its first node sits one step beyond it.</summary>
    private static readonly (ProgressionBranch branch, string anchor, bool stepBeyond)[] anchors =
    {
        (ProgressionBranch.DefaultHard, "Adapter1", true),
        (ProgressionBranch.SpawnPointSwitch, "Adapter2", true),
        (ProgressionBranch.Enemies, "Adapter3", true),
        (ProgressionBranch.Portals, "Adapter4", true),
        (ProgressionBranch.Final, "Adapter5", false),
    };

    private readonly Vector3[] running = new Vector3[BranchCount];
    // A branch without a start yet begins at its first node's own position.
    private readonly bool[] started = new bool[BranchCount];
    private readonly int[] counters = new int[BranchCount];
    private readonly int[] branchSizes = new int[BranchCount];
    // Where each branch's last node went, for the pipe that gathers the side branches.
    private readonly Vector3[] ends = new Vector3[BranchCount];

    public static bool GrowsUp(ProgressionBranch branch) => branch is ProgressionBranch.Default or ProgressionBranch.Final;

    public void BuildLevelSelectBranches()
    {
        minExtent = new Vector3(9999f, 9999f, 0f);
        maxExtent = new Vector3(-9999f, -9999f, 0f);
        CollectNodes();
        Array.Clear(running);
        Array.Clear(started);
        Array.Clear(counters);
        Array.Clear(branchSizes);
        foreach (var node in nodes) branchSizes[(int)node.progressionBranch]++;

        foreach (var node in nodes)
        {
            if (node.progressionBranch == ProgressionBranch.Default) PlaceNode(node);
        }
        PlaceConnector();
        foreach (var (branch, anchorName, stepBeyond) in anchors)
        {
            if (branchSizes[(int)branch] == 0) continue;
            var anchor = world.Find(anchorName);
            if (anchor == null)
            {
                Log.Error($"The level map has no \"{anchorName}\"; the {branch} branch starts at its first node instead.");
                continue;
            }
            running[(int)branch] = anchor.transform.position - transform.position + (stepBeyond ? new Vector3(distPerXStep, 0f, 0f) : Vector3.Zero);
            started[(int)branch] = true;
        }
        foreach (var node in nodes)
        {
            if (node.progressionBranch != ProgressionBranch.Default) PlaceNode(node);
        }
        PlaceCollector();
        SetNodeStates();
        if (GameManager._instance?.messageHub != null) MessageHub.PushQueue(new Message(MessageType.MainMenuLevelNodesPlaced, null));
    }

    private void PlaceNode(LevelSelectNode node)
    {
        var origin = transform.position;
        int b = (int)node.progressionBranch;
        bool up = GrowsUp(node.progressionBranch);
        float stepX = up ? 0f : 1f, stepY = up ? 1f : 0f;
        if (!started[b])
        {
            running[b] = node.transform.position - origin;
            started[b] = true;
        }
        int c = counters[b];
        int parity = c % 2;
        if (branchSizes[b] > c + 1) PlaceCurvedPipe(node, parity);
        var pos = running[b];
        node.transform.position = origin + new Vector3(
            pos.X + (1f - stepX) * parity * distPerXStep,
            pos.Y + (1f - stepY) * parity * distPerYStep,
            0f);
        pos = new Vector3(pos.X + stepX * distPerXStep, pos.Y + stepY * distPerYStep, 0f);
        running[b] = pos;
        // The bounds are world positions, so they are compared as such.
        var at = origin + pos;
        if (at.X < minExtent.X) minExtent.X = at.X;
        if (at.X > maxExtent.X) maxExtent.X = at.X;
        if (at.Y < minExtent.Y) minExtent.Y = at.Y;
        if (at.Y > maxExtent.Y) maxExtent.Y = at.Y;
        counters[b] = c + 1;
        ends[b] = node.transform.position;
    }

    // The side branches unite where the final branch starts: its adapter's pipe reaches
    // down to the lowest of their last nodes, passing the others when they line up.
    private void PlaceCollector()
    {
        var adapter = world.Find(anchors[^1].anchor);
        var piece = adapter?.GetComponent<PipePiece>();
        if (adapter == null || piece == null) return;
        bool found = false;
        var lowest = Vector3.Zero;
        foreach (var (branch, _, stepBeyond) in anchors)
        {
            if (!stepBeyond || branchSizes[(int)branch] == 0) continue;
            var end = ends[(int)branch];
            if (!found || end.Y < lowest.Y) lowest = end;
            found = true;
        }
        var from = adapter.transform.position;
        piece.end = found ? new Vector2(lowest.X - from.X, lowest.Y - from.Y) : Vector2.Zero;
    }

    // The connector goes to the last Default node's slot and reaches up to the highest adapter.
    private void PlaceConnector()
    {
        var connector = world.Find(ConnectorName);
        if (connector == null || !started[(int)ProgressionBranch.Default]) return;
        connector.transform.position = transform.position + running[(int)ProgressionBranch.Default] - new Vector3(0f, distPerYStep, 0f);
        var piece = connector.GetComponent<PipePiece>();
        if (piece == null) return;
        float top = connector.transform.position.Y;
        foreach (var (branch, anchorName, stepBeyond) in anchors)
        {
            if (!stepBeyond) continue;
            var anchor = world.Find(anchorName);
            if (anchor != null && anchor.transform.position.Y > top) top = anchor.transform.position.Y;
        }
        piece.end = new Vector2(0f, top - connector.transform.position.Y);
    }

    /// <summary>A pipe from the node to the next of its branch, bent by the node's parity.</summary>
    public void PlaceCurvedPipe(LevelSelectNode node, int parity)
    {
        var obj = world.Instantiate(pipe, node.transform);
        if (obj == null) return;
        var t = obj.transform;
        t.localPosition = Vector3.Zero;
        bool up = GrowsUp(node.progressionBranch);
        var quarterClockwise = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        if (up)
        {
            if (parity == 0) t.localScale = new Vector3(-1f, 1f, 1f);
        }
        else
        {
            if (parity == 1) t.localScale = new Vector3(-1f, 1f, 1f);
            t.localRotation = quarterClockwise;
        }
        // The piece as made bends up and to the left; turned and mirrored it meets the next node.
        var piece = obj.GetComponent<PipePiece>();
        if (piece != null) piece.end = up ? new Vector2(-distPerXStep, distPerYStep) : new Vector2(-distPerYStep, distPerXStep);
    }

    private readonly bool[] closed = new bool[BranchCount];
    private readonly string[] closedWhy = new string[BranchCount];

    public const string MissingLevelReason = "This level is missing";

    public static string FinishFirst(string level) => $"Finish {level} first";

    /// <summary>
    /// Why a branch not yet open is closed, by the rules that open it: the side branches
    /// open when the split level is won, the last one when enough levels are finished
    /// (the count the won panel gives too).
    /// </summary>
    public static string BranchLockReason(GameManager gm, ProgressionBranch branch)
    {
        if (branch != ProgressionBranch.Final) return FinishFirst(gm.levelSplitName);
        int left = CollectStarsTextController.LevelsToGo();
        return left == 1 ? "Finish 1 more level" : $"Finish {left} more levels";
    }

    private static string? PreviousInBranch(GameManager gm, ProgressionBranch branch, int at) =>
        gm.levelProgression.TryGetValue(branch, out var list) && at - 1 < list.Count ? list[at - 1].name : null;

    private void SetNodeStates()
    {
        var gm = GameManager._instance;
        var data = gm?._playerData;
        if (gm == null || data == null) return;
        Array.Clear(closed);
        foreach (var node in nodes)
        {
            int b = (int)node.progressionBranch;
            if (!data.levels.TryGetValue(node.levelName, out var level))
            {
                Log.Error(PlayerData.LevelNotFoundText + $" (level map node \"{node.levelName}\")");
                node.lockReason = MissingLevelReason;
                node.SetLocked();
                continue;
            }
            // A branch not yet opened is closed whatever its levels' saved states say; in an
            // opened one the first level is playable even before it is unlocked.
            if (!closed[b])
            {
                if (!data.unlockedBranches.Contains(node.progressionBranch))
                {
                    closed[b] = true;
                    closedWhy[b] = BranchLockReason(gm, node.progressionBranch);
                }
                else if (level.unlockState == LevelUnlockState.Locked && PositionInBranch(gm, node.progressionBranch, level) is > 0 and var at)
                {
                    closed[b] = true;
                    closedWhy[b] = FinishFirst(PreviousInBranch(gm, node.progressionBranch, at) ?? gm.levelSplitName);
                }
            }
            node.lockReason = closed[b] ? closedWhy[b] : "";
            if (closed[b]) node.SetLocked();
            else if (level.unlockState == LevelUnlockState.Unlocked) node.SetUnlocked();
            else if (level.unlockState == LevelUnlockState.Finished) node.SetFinished();
        }
    }

    private static int PositionInBranch(GameManager gm, ProgressionBranch branch, LevelData level)
    {
        if (gm.levelProgression.TryGetValue(branch, out var list))
        {
            int i = list.IndexOf(level);
            if (i >= 0) return i;
        }
        return level.progressionBranchID;
    }
}

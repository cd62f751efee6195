using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Player;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.CameraControl;

public partial class CameraController
{
    public const float GlideStopDistance = 0.05f;
    /// <summary>Share of the remaining way covered each frame.</summary>
    public const float GlideFraction = 0.1f;
    public const float LevelWonUnfocusDelay = 2f;
    public const string GoalObjectName = "Goal";

    /// <summary>The level's goal, when a scene sets it; otherwise the goal is looked up when the level is won.</summary>
    public Transform? goal;

    // The unfocus routine waits out its delay while the zoom-in may still be
    // playing; the zoom-in's end must not cancel the way back.
    private bool moveIsUnfocus;

    public void FocusPosition(Vector3 t)
    {
        StopMove();
        PlayZoom(zoomIn);
        toFocus = t;
        focused = true;
        StartMove(FocusGlide(), unfocus: false);
    }

    /// <summary>Focuses the first object of kind T, where its look is drawn: half a cell in from where it stands.</summary>
    public void FocusObject<T>() where T : Component
    {
        var target = FindObjectOfType<T>();
        if (target == null)
        {
            Log.Warning($"The camera was asked to focus a {typeof(T).Name}, but the level has none.");
            return;
        }
        FocusPosition(target.transform.position + HalfCell());
    }

    public void Unfocus()
    {
        if (!focused) return;
        StopMove();
        focused = false;
        StartMove(UnfocusRoutine(), unfocus: true);
    }

    public void OnLevelWon(Message message)
    {
        if (!isActiveAndEnabled) return;
        var target = FindGoal();
        // Levels without a goal can still be won from code (tests, shortcuts): stay put.
        if (target == null) return;
        var gm = GameManager._instance;
        var grid = gm?.tilemap;
        var position = target.position;
        var cell = grid != null ? grid.CellAtWorldPosition(position) : new Cell((int)MathF.Floor(position.X), (int)MathF.Floor(position.Y), 0);
        var corner = gm != null ? gm.CellWorldPosition(cell) : new Vector3(cell.x, cell.y, cell.z);
        nextUnfocusDelay = LevelWonUnfocusDelay;
        FocusPosition(corner + HalfCell());
    }

    /// <summary>What the camera looked at belonged to the turn taken back: back to the whole level.</summary>
    public void OnTurnUndone(Message message)
    {
        nextUnfocusDelay = 0f;
        Unfocus();
    }

    private Transform? FindGoal()
    {
        if (goal != null && !goal.gameObject.isDestroyed) return goal;
        var goalObject = FindObjectOfType<GoalObject>();
        if (goalObject != null) return goalObject.transform;
        return world.Find(GoalObjectName)?.transform;
    }

    // Objects stand on their cell's corner and are drawn half a cell in.
    private static Vector3 HalfCell()
    {
        var size = GameManager._instance?.tilemap?.CellDimensions() ?? Vector3.One;
        return new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f);
    }

    private IEnumerator FocusGlide()
    {
        while (StepToward(toFocus)) yield return null;
        moveRoutine = null;
    }

    private IEnumerator UnfocusRoutine()
    {
        if (nextUnfocusDelay > 0f) yield return new WaitForSeconds(nextUnfocusDelay);
        PlayZoom(zoomOut);
        nextUnfocusDelay = 0f;
        while (StepToward(initPos)) yield return null;
        moveRoutine = null;
    }

    // One frame of a glide: a tenth of the remaining way, whatever the frame's length; no snap at the end.
    private bool StepToward(Vector3 target)
    {
        var position = transform.position;
        var to = new Vector3(target.X, target.Y, position.Z);
        if (Vector3.Distance(position, to) <= GlideStopDistance) return false;
        transform.position = Vector3.Lerp(position, to, GlideFraction);
        return true;
    }

    private void StartMove(IEnumerator body, bool unfocus)
    {
        moveIsUnfocus = unfocus;
        var routine = StartCoroutine(body);
        moveRoutine = routine.isDone ? null : routine;
    }

    private void StopMove()
    {
        if (moveRoutine == null) return;
        StopCoroutine(moveRoutine);
        moveRoutine = null;
    }
}

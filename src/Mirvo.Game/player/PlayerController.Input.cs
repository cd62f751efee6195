using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Player;

// Touch input and walk sequences: a one-finger swipe steps, a double tap walks to
// the tapped cell along a found path, two fingers aim and throw the spawn point.
// The desktop's keyboard and mouse (PlayerController.DesktopInput.cs) feed the same
// operations. Screen quantities are pixels, origin bottom left.
public partial class PlayerController
{
    private const long NoPathVibrationMs = 125;

    public Vector2 firstTouchStartPos;
    public Vector2 secondTouchStartPos;
    public float minTouchScreenFraction;
    public float calculatedMinDistanceForWalk;
    public bool hasThrowSpawnPointAbility = true;
    public bool canThrow;
    public float minTouchDistanceThrow = 100f;
    public int distPerStep = 100;
    public int maxThrowDist = 3;
    public int calculatedThrowDistFromSwipe;
    public float doubleTapTime = 0.4f;
    public int sequentialTaps;
    public Routine? multiTapCountRoutine;
    public Routine? walkSequenceRoutine;

    // Whether the aiming line is showing for the current two-finger gesture, so a
    // gesture that ends while input is refused still takes the line away.
    private bool touchAimReported;
    // Where the tap that is being counted was made: a finger or the mouse pointer.
    private Vector2 tapScreenPosition;
    private Cell walkExpectedCell;
    private WaitUntil? machineControllableWait;
    private WaitUntil? tapWait;

    protected override void Update()
    {
        // The options over the pause panel take keys for themselves (a rebinding waits for one).
        if (GameManager._instance?.ui?.pauseMenu is { optionsOpen: true }) return;
        HandleUndoInput(world.input);
        TendQueue();
        if (IsInputAccepted()) HandleSwipeInput();
        else TrackTouchesWhileRefused();
        HandleDesktopInput();
    }

    /// <summary>
    /// The swipe threshold scales with the screen; the player's sensitivity option divides it
    /// (a larger value, a shorter swipe). Read when the character is created: a changed option counts from the next level.
    /// </summary>
    partial void AwakeInput()
    {
        var data = GameManager._instance?._playerData;
        minTouchScreenFraction = data?.swipeSensitivity ?? new PlayerData().swipeSensitivity;
        int halfWidth = world.screen.width / 2;
        calculatedMinDistanceForWalk = (float)(world.screen.height + halfWidth) / minTouchScreenFraction;
    }

    /// <summary>
    /// Input is taken only between turns: not while a level loads, only while the
    /// character is <c>Alive</c> (no step animation, walk, throw, pause or death under
    /// way), no enemy is moving and the spawn point is not in the air or vanishing.
    /// </summary>
    internal bool IsInputAccepted()
    {
        var gm = GameManager._instance;
        if (gm == null || gm.isDestroyed) return false;
        if (gm.gameState == GameState.Loading) return false;
        if (state != PlayerStates.Alive) return false;
        if (EnemyController.AreEnemiesMoving) return false;
        var sp = gm.theSpawnPoint;
        if (sp != null && !sp.isDestroyed && (sp.state == SpawnPointState.Flying || sp.state == SpawnPointState.Dissolving)) return false;
        return true;
    }

    private void HandleSwipeInput()
    {
        var input = world.input;
        if (input.touchCount == 1)
        {
            var touch = input.GetTouch(0);
            if (touch.phase == TouchPhase.Began)
            {
                firstTouchStartPos = touch.position;
            }
            else if (touch.phase == TouchPhase.Ended)
            {
                EndOneFingerGesture(touch.position - firstTouchStartPos, touch.position);
            }
            return;
        }
        if (input.touchCount != 2 || !hasThrowSpawnPointAbility) return;

        var first = input.GetTouch(0);
        var second = input.GetTouch(1);
        var v = (second.position - secondTouchStartPos) - (first.position - firstTouchStartPos);
        float angle = MeasureAim(v);

        switch (second.phase)
        {
            case TouchPhase.Began:
                secondTouchStartPos = second.position;
                break;
            case TouchPhase.Moved:
                ReportAim(GetDirByAngle(angle, v), new Vector3(v.X, v.Y, 0f));
                touchAimReported = true;
                break;
            case TouchPhase.Ended:
            {
                var d = GetDirByAngle(angle, v);
                if (canThrow)
                {
                    if (!ThrowSpawnPoint(d)) BroadcastThrowRefused();
                }
                else
                {
                    QueueThrowCancelled();
                }
                touchAimReported = false;
                firstTouchStartPos = first.position;
                break;
            }
            case TouchPhase.Canceled:
                firstTouchStartPos = first.position;
                QueueThrowCancelled();
                touchAimReported = false;
                break;
        }

        switch (first.phase)
        {
            case TouchPhase.Canceled:
                firstTouchStartPos = second.position;
                QueueThrowCancelled();
                touchAimReported = false;
                break;
            case TouchPhase.Ended:
            {
                // When both fingers lift together the throw above already cleared canThrow,
                // so this posts the cancel that closes the aim for everyone listening.
                var d = GetDirByAngle(angle, v);
                if (!canThrow || !ThrowSpawnPoint(d)) QueueThrowCancelled();
                touchAimReported = false;
                firstTouchStartPos = second.position;
                break;
            }
            case TouchPhase.Began:
                firstTouchStartPos = first.position;
                break;
        }
    }

    /// <summary>
    /// While input is refused, fingers still come and go. Their start positions are kept
    /// anyway, so a gesture that began during the enemies' turn is measured from where it
    /// really began, not from a stale position left by an earlier one.
    /// </summary>
    private void TrackTouchesWhileRefused()
    {
        var input = world.input;
        if (input.touchCount == 1)
        {
            var touch = input.GetTouch(0);
            if (touch.phase == TouchPhase.Began) firstTouchStartPos = touch.position;
            // A swipe that ends while a turn plays out is kept for when it is over.
            else if (touch.phase == TouchPhase.Ended) QueueSwipe(touch.position - firstTouchStartPos);
            return;
        }
        if (input.touchCount != 2 || !hasThrowSpawnPointAbility) return;
        var first = input.GetTouch(0);
        var second = input.GetTouch(1);
        bool lifted = false;
        if (second.phase == TouchPhase.Began) secondTouchStartPos = second.position;
        else if (second.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            firstTouchStartPos = first.position;
            lifted = true;
        }
        if (first.phase == TouchPhase.Began) firstTouchStartPos = first.position;
        else if (first.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            firstTouchStartPos = second.position;
            lifted = true;
        }
        if (lifted && touchAimReported)
        {
            QueueThrowCancelled();
            touchAimReported = false;
        }
    }

    /// <summary>A finger or the mouse lifted: a short gesture is a tap, a longer one a step in its main direction.</summary>
    private void EndOneFingerGesture(Vector2 d, Vector2 endPosition)
    {
        if (d.Length() < calculatedMinDistanceForWalk)
        {
            firstTouchStartPos = Vector2.Zero;
            tapScreenPosition = endPosition;
            Tap();
            return;
        }
        var dir = SwipeDirection(d);
        dirToMove = dir;
        Move(dir);
    }

    /// <summary>The main axis wins; a swipe exactly on the diagonal counts as vertical.</summary>
    internal static Direction SwipeDirection(Vector2 d)
    {
        if (MathF.Abs(d.X) > MathF.Abs(d.Y)) return d.X > 0f ? Direction.RIGHT : Direction.LEFT;
        return d.Y > 0f ? Direction.UP : Direction.DOWN;
    }

    /// <summary>
    /// Sets <c>canThrow</c> and <c>calculatedThrowDistFromSwipe</c> from an aiming gesture
    /// and returns its unsigned angle from the +x axis in degrees (0 to 180).
    /// </summary>
    private float MeasureAim(Vector2 v)
    {
        float length = v.Length();
        // A drag over three cells as drawn throws three, however far the camera is zoomed.
        float perCell = PixelsPerCell();
        float scale = perCell / distPerStep;
        canThrow = length >= minTouchDistanceThrow * scale - CellSlack;
        calculatedThrowDistFromSwipe = Math.Clamp((int)((length + CellSlack) / perCell), 0, maxThrowDist);
        if (length < 1e-6f) return 0f;
        float cos = Math.Clamp(v.X / length, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>A hair under a pixel, so a drag of exactly three cells' width is not cut to two by rounding.</summary>
    private const float CellSlack = 1e-3f;

    /// <summary>
    /// How many screen pixels a cell is drawn across now, from the camera and the window;
    /// <see cref="distPerStep"/> when there is no camera or grid to tell.
    /// </summary>
    public float PixelsPerCell()
    {
        var cam = world.mainCamera;
        var grid = GameManager._instance?.tilemap;
        if (cam == null || cam.isDestroyed) return distPerStep;
        float cell = grid != null && !grid.isDestroyed ? grid.CellDimensions().X : 1f;
        var a = cam.WorldToScreenPoint(Vector3.Zero);
        var b = cam.WorldToScreenPoint(new Vector3(cell, 0f, 0f));
        float px = MathF.Abs(b.X - a.X);
        return px > 1f && float.IsFinite(px) ? px : distPerStep;
    }

    /// <summary>Eight sectors of 45 degrees; each takes the angle that closes it. Remembered as the last aim.</summary>
    internal Direction GetDirByAngle(float angle, Vector2 swipeDir)
    {
        bool up = swipeDir.Y > 0f;
        Direction d;
        if (angle > 67.5f && angle <= 112.5f) d = up ? Direction.UP : Direction.DOWN;
        else if (angle > 22.5f && angle <= 67.5f) d = up ? Direction.UPRIGHT : Direction.DOWNRIGHT;
        else if (angle > 112.5f && angle <= 157.5f) d = up ? Direction.UPLEFT : Direction.DOWNLEFT;
        else d = swipeDir.X > 0f ? Direction.RIGHT : Direction.LEFT;
        throwDirection = d;
        return d;
    }

    private void ReportAim(Direction d, Vector3 gesture)
    {
        var hub = GameManager._instance?.messageHub;
        hub?.BroadcastImmediate(new Message(MessageType.SpawnPointThrowDirectionUpdated,
            new PlayerTakeAimData(this, throwDirections[(int)d], gesture, calculatedThrowDistFromSwipe)));
    }

    /// <summary>The throw found no landing cell: everyone who shows the aim hears it at once.</summary>
    private void BroadcastThrowRefused() =>
        GameManager._instance?.messageHub?.BroadcastImmediate(new Message(MessageType.SpawnPointThrowCancelled, this));

    private static void QueueThrowCancelled() =>
        GameManager._instance?.messageHub?._PushQueue(new Message(MessageType.SpawnPointThrowCancelled, null));

    // ---- taps ----

    /// <summary>Counts taps in a window opened by the first; the second tap inside it is a double tap, later ones do nothing.</summary>
    private void Tap()
    {
        // A handle whose routine ended (its object was hidden) is as good as none.
        if (multiTapCountRoutine == null || multiTapCountRoutine.isDone) multiTapCountRoutine = StartCoroutine(MultitapCount());
        int before = sequentialTaps;
        sequentialTaps++;
        if (before == 1) DoubleTap();
    }

    private IEnumerator MultitapCount()
    {
        tapWait ??= new WaitUntil(CheckSeqTapsGreaterZero);
        while (true)
        {
            yield return tapWait;
            yield return new WaitForSeconds(doubleTapTime);
            sequentialTaps = 0;
        }
    }

    private bool CheckSeqTapsGreaterZero() => sequentialTaps > 0;

    /// <summary>Walks to the tapped cell, or buzzes when there is no way there.</summary>
    private void DoubleTap()
    {
        var gm = GameManager.instance;
        var cam = world.mainCamera;
        if (gm == null || gm.tilemap == null) return;
        if (cam == null)
        {
            Log.Warning("A double tap found no camera to tell which cell it was on.");
            return;
        }
        var point = cam.ScreenToWorldPoint(new Vector3(tapScreenPosition.X, tapScreenPosition.Y, 0f));
        // Tiles are drawn from their cell's corner, so the cell under the finger is the one that contains the point.
        var target = gm.tilemap.CellAtWorldPosition(point);
        Log.Info(target.ToString());
        if (gm.FindPathByAStar(playerPos, target, out var path))
        {
            // Tapping the character's own cell finds an empty path: there is nowhere to walk.
            if (path.Count > 0) ActivateWalkSequence(path);
            return;
        }
        Log.Info("no path found");
        // Forced: the buzz tells the player the tap was seen, even with vibration off.
        if (GameManager.instance?.ui is { } ui) ui.TriggerVibration(NoPathVibrationMs, force: true); else VibrationController.TriggerVibration(NoPathVibrationMs);
    }

    // ---- walk sequences ----

    private void ActivateWalkSequence(List<Cell> points)
    {
        StopWalkSequenceRoutine();
        GameManager.instance?.SetWalkSequenceTarget(points[^1]);
        walkExpectedCell = playerPos;
        walkSequenceRoutine = StartCoroutine(WalkSequenceRoutine(points));
    }

    /// <summary>
    /// One step per turn: each waits for the step before to finish and for the enemies.
    /// The walk gives up when an enemy or a risen wall stands on the next cell, or when
    /// the character is no longer where the last step left it (a lava death sent it back
    /// to the spawn point, or a step was refused): the rest of the path starts elsewhere.
    /// The marker goes as the last step starts; the walk itself ends with that turn, so a
    /// last step that dies in lava is not declared alive under the running step animation.
    /// </summary>
    private IEnumerator WalkSequenceRoutine(List<Cell> points)
    {
        machineControllableWait ??= new WaitUntil(IsInMachineControllableState);
        for (int i = 0; i < points.Count; i++)
        {
            yield return machineControllableWait;
            state = PlayerStates.WalkSequence;
            var point = points[i];
            var offset = point - playerPos;
            if (playerPos != walkExpectedCell || !IsOneStep(offset) || EnemyStandsOn(point) || WallObject.IsWallAt(point))
            {
                EndWalkSequence();
                yield break;
            }
            walkExpectedCell = point;
            Move(offset);
        }
        GameManager.instance?.DeactivateWalkSequenceTarget();
        yield return machineControllableWait;
        EndWalkSequence();
    }

    private void EndWalkSequence()
    {
        GameManager.instance?.DeactivateWalkSequenceTarget();
        walkSequenceRoutine = null;
        state = PlayerStates.Alive;
    }

    private static bool IsOneStep(Cell offset) => offset.z == 0 && Math.Abs(offset.x) + Math.Abs(offset.y) == 1;

    private static bool EnemyStandsOn(Cell cell)
    {
        var enemies = EnemyController.activeEnemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i].currentTilePosition == cell) return true;
        }
        return false;
    }

    private bool IsInMachineControllableState() =>
        (state == PlayerStates.Alive || state == PlayerStates.WalkSequence) && !EnemyController.AreEnemiesMoving;

    /// <summary>Hides the walk target marker and ends the walk; the caller sets the state it wants.</summary>
    public void StopWalkSequenceRoutine()
    {
        GameManager._instance?.DeactivateWalkSequenceTarget();
        if (walkSequenceRoutine != null)
        {
            StopCoroutine(walkSequenceRoutine);
            walkSequenceRoutine = null;
        }
    }
}

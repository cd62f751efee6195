using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Player;

// Keyboard and mouse, for desktop builds (the scheme is laid out in DesktopControls).
// They drive the very operations touch does: steps through Move, taps through Tap,
// aiming through the same measure, messages and ThrowSpawnPoint.
public partial class PlayerController
{
    private enum MouseGesture
    {
        None,
        Swipe,
        Aim,
    }

    private MouseGesture mouseGesture;
    private int mouseAimButton;
    private Vector2 mouseStartPos;
    private Vector2 lastMousePos;
    private bool mouseAimReported;

    private bool stepKeyHeld;
    private Direction heldStepDir;
    private bool heldStepTaken;
    private long lastKeyStepTicks;

    private bool aimKeyArmed;
    private bool aimPadArmed;
    /// <summary>The aim under way was started by the pad's button, so letting go of that button throws.</summary>
    private bool aimByPad;
    private bool keyboardAiming;
    private bool keyboardAimHasDir;
    private Direction keyboardAimDir;
    private int keyboardAimDist;

    private long escapeUsedOnFrame = -1;

    /// <summary>
    /// True while Escape belongs to a desktop aim (and in the frame it cancelled one),
    /// so whatever else listens for Escape in the level leaves that press alone.
    /// </summary>
    public bool escapeCancelsAim => keyboardAiming || mouseGesture == MouseGesture.Aim || escapeUsedOnFrame == world.clock.frameCount;

    /// <summary>The player's keys and pad buttons, from the settings.</summary>
    private Bindings bindings => GameSession.Of(world).settings.controls;

    /// <summary>Aiming with the keyboard or the pad, when the aim's own keys come before the others.</summary>
    internal bool aimingByKeys => keyboardAiming || aimKeyArmed || aimPadArmed;

    private void HandleDesktopInput()
    {
        var input = world.input;
        if (bindings.Pressed(input, BindingAction.Restart, aimingByKeys)) ResetLevelByKey();
        // A phone reports fingers; the mouse is only read where there are none.
        if (input.touchCount == 0) HandleMouseInput(input);
        ReadPad(input);
        HandleKeyboardAim(input);
        HandleKeyboardSteps(input);
    }

    private void ResetLevelByKey()
    {
        var gm = GameManager._instance;
        if (gm == null || gm.isDestroyed || gm.messageHub == null) return;
        // Locked: the level is already won, failed or being reset.
        if (gm.gameState == GameState.Loading || state == PlayerStates.Locked) return;
        CancelDesktopAim();
        Log.Info("Reset");
        LevelCommands.Restart(world);
    }

    private void CancelDesktopAim()
    {
        if (keyboardAiming) EndKeyboardAim(cancel: true);
        if (mouseGesture == MouseGesture.Aim)
        {
            mouseGesture = MouseGesture.None;
            QueueThrowCancelled();
            mouseAimReported = false;
        }
    }

    // ---- mouse ----

    private void HandleMouseInput(InputState input)
    {
        var pos = input.mousePosition;
        if (mouseGesture == MouseGesture.Aim)
        {
            int other = mouseAimButton == DesktopControls.LeftButton ? DesktopControls.RightButton : DesktopControls.LeftButton;
            bool escape = input.GetKeyDown(DesktopControls.CancelKey);
            if (escape || input.GetMouseButtonDown(other))
            {
                if (escape) escapeUsedOnFrame = world.clock.frameCount;
                CancelDesktopAim();
                lastMousePos = pos;
                return;
            }
        }
        if (mouseGesture == MouseGesture.None)
        {
            // The start is kept even while input is refused, so a drag is measured from where it began.
            if (input.GetMouseButtonDown(DesktopControls.LeftButton))
            {
                bool aim = DesktopControls.AnyHeld(input, DesktopControls.shiftKeys) && hasThrowSpawnPointAbility && !keyboardAiming;
                StartMouseGesture(aim ? MouseGesture.Aim : MouseGesture.Swipe, DesktopControls.LeftButton, pos);
            }
            else if (input.GetMouseButtonDown(DesktopControls.RightButton) && hasThrowSpawnPointAbility && !keyboardAiming)
            {
                StartMouseGesture(MouseGesture.Aim, DesktopControls.RightButton, pos);
            }
        }

        if (mouseGesture == MouseGesture.Swipe && !input.GetMouseButton(DesktopControls.LeftButton))
        {
            mouseGesture = MouseGesture.None;
            if (!keyboardAiming && IsInputAccepted()) EndOneFingerGesture(pos - mouseStartPos, pos);
            else if (!keyboardAiming) QueueSwipe(pos - mouseStartPos);
        }
        else if (mouseGesture == MouseGesture.Aim)
        {
            UpdateMouseAim(input, pos);
        }
        lastMousePos = pos;
    }

    private void StartMouseGesture(MouseGesture gesture, int button, Vector2 pos)
    {
        mouseGesture = gesture;
        mouseAimButton = button;
        mouseStartPos = pos;
        mouseAimReported = false;
        lastMousePos = pos;
    }

    /// <summary>The pointer plays the second finger and its start point the first, which stays put.</summary>
    private void UpdateMouseAim(InputState input, Vector2 pos)
    {
        bool released = !input.GetMouseButton(mouseAimButton);
        if (!IsInputAccepted())
        {
            // Paused or otherwise busy: the line goes, the drag may come back when input does.
            if (mouseAimReported)
            {
                QueueThrowCancelled();
                mouseAimReported = false;
            }
            if (released)
            {
                mouseGesture = MouseGesture.None;
                // Let go while a turn plays out: the throw is kept for when it is over.
                var aimed = pos - mouseStartPos;
                float at = MeasureAim(aimed);
                if (canThrow && calculatedThrowDistFromSwipe >= 1) QueueMove(Rules.Move.Throw(GetDirByAngle(at, aimed), calculatedThrowDistFromSwipe));
                canThrow = false;
            }
            return;
        }
        var v = pos - mouseStartPos;
        float angle = MeasureAim(v);
        if (released)
        {
            mouseGesture = MouseGesture.None;
            mouseAimReported = false;
            var d = GetDirByAngle(angle, v);
            if (!canThrow) QueueThrowCancelled();
            else if (!ThrowSpawnPoint(d)) BroadcastThrowRefused();
            return;
        }
        if (pos != lastMousePos || (!mouseAimReported && v != Vector2.Zero))
        {
            ReportAim(GetDirByAngle(angle, v), new Vector3(v.X, v.Y, 0f));
            mouseAimReported = true;
        }
    }

    // ---- keyboard aim ----

    private void HandleKeyboardAim(InputState input)
    {
        if (!keyboardAiming)
        {
            // A press a menu or a popup took (the pad's South on OK) is theirs, held on or not.
            bool taken = world.ui.navigationConsumed;
            if (bindings.KeyPressed(input, BindingAction.Aim) && !taken) aimKeyArmed = true;
            if (!bindings.KeyHeld(input, BindingAction.Aim)) aimKeyArmed = false;
            if (bindings.ButtonPressed(input, BindingAction.Aim) && !taken) aimPadArmed = true;
            if (!bindings.ButtonHeld(input, BindingAction.Aim)) aimPadArmed = false;
            // Held since a press, the key starts aiming as soon as input is taken again.
            if (!(aimKeyArmed || aimPadArmed) || !hasThrowSpawnPointAbility || mouseGesture == MouseGesture.Aim || !IsInputAccepted()) return;
            aimByPad = !aimKeyArmed;
            aimKeyArmed = aimPadArmed = false;
            keyboardAiming = true;
            keyboardAimHasDir = false;
            keyboardAimDist = Math.Min(1, maxThrowDist);
        }

        if (!IsInputAccepted())
        {
            EndKeyboardAim(cancel: true);
            return;
        }
        if (input.GetKeyDown(DesktopControls.CancelKey) || input.GetGamepadButtonDown(PadCancelButton))
        {
            escapeUsedOnFrame = world.clock.frameCount;
            EndKeyboardAim(cancel: true);
            return;
        }

        bool changed = false;
        if (DesktopControls.AimPressed(input, bindings, out var dir) || PadAimPressed(out dir))
        {
            // The aimed direction again reaches one cell further, round to one after the last.
            if (keyboardAimHasDir && dir == keyboardAimDir) keyboardAimDist = keyboardAimDist >= maxThrowDist ? 1 : keyboardAimDist + 1;
            keyboardAimDir = dir;
            keyboardAimHasDir = true;
            changed = true;
        }
        if (DesktopControls.DistancePressed(input, bindings, out int cells))
        {
            keyboardAimDist = Math.Clamp(cells, 1, Math.Max(1, maxThrowDist));
            changed = true;
        }
        if (changed && keyboardAimHasDir) ReportKeyboardAim();

        bool aimHeld = aimByPad ? bindings.ButtonHeld(input, BindingAction.Aim) : bindings.KeyHeld(input, BindingAction.Aim);
        if (input.GetKeyDown(DesktopControls.ThrowKey) || !aimHeld) EndKeyboardAim(cancel: !keyboardAimHasDir);
    }

    private void ReportKeyboardAim()
    {
        calculatedThrowDistFromSwipe = keyboardAimDist;
        canThrow = true;
        throwDirection = keyboardAimDir;
        ReportAim(keyboardAimDir, KeyboardGesture());
    }

    /// <summary>The finger movement that would have aimed the same way: straight along the direction, distPerStep a cell.</summary>
    private Vector3 KeyboardGesture()
    {
        var offset = throwDirections[(int)keyboardAimDir];
        var unit = Vector2.Normalize(new Vector2(offset.x, offset.y));
        float length = keyboardAimDist * distPerStep;
        return new Vector3(unit.X * length, unit.Y * length, 0f);
    }

    private void EndKeyboardAim(bool cancel)
    {
        keyboardAiming = false;
        if (cancel)
        {
            canThrow = false;
            QueueThrowCancelled();
            return;
        }
        calculatedThrowDistFromSwipe = keyboardAimDist;
        canThrow = true;
        throwDirection = keyboardAimDir;
        if (!ThrowSpawnPoint(keyboardAimDir)) BroadcastThrowRefused();
    }

    // ---- keyboard steps ----

    private void HandleKeyboardSteps(InputState input)
    {
        if (DesktopControls.StepPressed(input, bindings, out var pressed) || PadStepPressed(out pressed))
        {
            stepKeyHeld = true;
            heldStepDir = pressed;
            heldStepTaken = false;
            // Pressed while a turn plays out: kept for when it is over. Held on, the key walks
            // on from that step at its own pace; the hold itself queues nothing.
            if (!keyboardAiming && !aimKeyArmed && !aimPadArmed && mouseGesture != MouseGesture.Aim && QueueMove(Rules.Move.Step(pressed)))
            {
                heldStepTaken = true;
                lastKeyStepTicks = world.clock.timeTicks;
            }
        }
        if (!stepKeyHeld) return;
        if (!DesktopControls.StepHeld(input, bindings, heldStepDir) && !PadStepHeld(heldStepDir))
        {
            stepKeyHeld = false;
            return;
        }
        // While aiming the arrows point the throw; one still held afterwards steps only when pressed anew.
        if (keyboardAiming || aimKeyArmed || aimPadArmed || mouseGesture == MouseGesture.Aim)
        {
            stepKeyHeld = false;
            return;
        }
        if (!IsInputAccepted()) return;
        long now = world.clock.timeTicks;
        if (heldStepTaken && now - lastKeyStepTicks < GameClock.ToTicks(DesktopControls.StepRepeatSeconds)) return;
        heldStepTaken = true;
        lastKeyStepTicks = now;
        dirToMove = heldStepDir;
        Move(heldStepDir);
    }
}

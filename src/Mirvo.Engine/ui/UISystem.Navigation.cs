using System.Numerics;

namespace Mirvo.Engine;

public sealed partial class UISystem
{
    /// <summary>A direction held this long starts repeating, then steps at the repeat interval.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;
    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private int[] panelNodes = new int[8];
    private int panelNodeCount;
    private Vector2 heldDirection;
    private long repeatTicks;

    /// <summary>The widget the keys and the gamepad act on; the pointer's last press moves it too.</summary>
    public UISelectable? focused { get; private set; }

    /// <summary>Whether the focus was reached by the keys or the gamepad, and so is shown.</summary>
    public bool focusVisible { get; private set; }

    /// <summary>This frame a key or gamepad button went to the interface (navigation, a press, back); the game should not act on it too.</summary>
    public bool navigationConsumed { get; private set; }

    /// <summary>The top-most shown panel, which the keys act on; null when none is shown.</summary>
    public UIPanel? activePanel { get; private set; }

    public void SetFocus(UISelectable? selectable, bool visible = true)
    {
        focused = selectable != null && !selectable.isDestroyed ? selectable : null;
        focusVisible = focused != null && visible;
    }

    public void ClearFocus() => SetFocus(null);

    private void AddPanelNode(int index)
    {
        if (panelNodeCount == panelNodes.Length) Array.Resize(ref panelNodes, panelNodes.Length * 2);
        panelNodes[panelNodeCount++] = index;
    }

    /// <summary>The top-most interactable panel; a panel losing the top keeps its widget for when it is uncovered.</summary>
    private void FindActivePanel()
    {
        var was = activePanel;
        activePanel = null;
        for (int i = panelNodeCount - 1; i >= 0; i--)
        {
            ref var n = ref nodes[panelNodes[i]];
            if (!n.interactable) continue;
            activePanel = n.panel;
            break;
        }
        if (was == activePanel || was == null || was.isDestroyed) return;
        if (focused != null && PanelOf(focused) == was) was.lastFocused = focused;
    }

    private void HandleNavigation()
    {
        navigationConsumed = false;
        if (focused != null && (!InScope(focused) || !focused.isInteractable))
        {
            // Keep a widget the pointer pressed outside any panel; drop one whose panel lost the focus.
            if (!focused.isActiveAndEnabled || activePanel != null) focused = null;
        }
        if (activePanel == null) return;
        PlaceOpeningFocus(activePanel);
        if (activePanel.readsAllInput) return;

        var input = world.input;
        bool ownKeys = activePanel.readsOwnKeys;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool tab = input.GetKeyDown(Key.Tab);
        // Alt+Enter is the fullscreen toggle, not a press of the focused button.
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        bool submit = (!ownKeys && ((input.GetKeyDown(Key.Enter) && !alt) || input.GetKeyDown(Key.Space))) || input.GetGamepadButtonDown(GamepadButton.South);
        bool back = (!ownKeys && input.GetKeyDown(Key.Escape)) || input.GetGamepadButtonDown(GamepadButton.East)
            || (activePanel.startGoesBack && input.GetGamepadButtonDown(GamepadButton.Start));
        var step = DirectionStep(input);

        if (tab || step != Vector2.Zero)
        {
            if (focused == null || !InScope(focused))
            {
                var first = activePanel.firstSelected;
                SetFocus(first != null && InScope(first) && first.isInteractable ? first : FirstInScope(), true);
                if (focused != null) navigationConsumed = true;
            }
            else if (tab)
            {
                SetFocus(NextInOrder(focused, shift ? -1 : 1), true);
                navigationConsumed = true;
            }
            else
            {
                navigationConsumed = true;
                // Showing a hidden focus comes first; a slider takes Left and Right for itself.
                if (!focusVisible) focusVisible = true;
                else if (!focused.OnMove(step))
                {
                    var next = Nearest(focused, step);
                    if (next != null) SetFocus(next, true);
                }
            }
        }

        if (submit && focused != null && InScope(focused) && focused.isInteractable)
        {
            focusVisible = true;
            navigationConsumed = true;
            focused.OnSubmit();
        }

        if (back && activePanel.hasBack)
        {
            navigationConsumed = true;
            activePanel.Back();
        }
    }

    /// <summary>
    /// A panel without the focus takes it at once, shown, so Enter presses without an arrow
    /// first: the widget it had before it was covered, else its first. A first widget shown
    /// but not pressable yet (a button an animation unlocks) is waited for, so Enter does not
    /// land on a neighbour meanwhile; an arrow or Tab still reaches the others.
    /// </summary>
    private void PlaceOpeningFocus(UIPanel panel)
    {
        if (focused != null) return;
        var back = panel.lastFocused;
        panel.lastFocused = null;
        if (back != null && back.isInteractable && InScope(back))
        {
            SetFocus(back, true);
            return;
        }
        var first = panel.firstSelected;
        if (first != null && InScope(first))
        {
            if (first.isInteractable) SetFocus(first, true);
            return;
        }
        var any = FirstInScope();
        if (any != null) SetFocus(any, true);
    }

    /// <summary>This frame's step of the arrows, d-pad or left stick: at the first press, then repeating while held.</summary>
    private Vector2 DirectionStep(InputState input)
    {
        var dir = Vector2.Zero;
        if (input.GetKey(Key.Up) || input.GetGamepadButton(GamepadButton.DPadUp)) dir = new Vector2(0f, 1f);
        else if (input.GetKey(Key.Down) || input.GetGamepadButton(GamepadButton.DPadDown)) dir = new Vector2(0f, -1f);
        else if (input.GetKey(Key.Left) || input.GetGamepadButton(GamepadButton.DPadLeft)) dir = new Vector2(-1f, 0f);
        else if (input.GetKey(Key.Right) || input.GetGamepadButton(GamepadButton.DPadRight)) dir = new Vector2(1f, 0f);
        else if (input.gamepadConnected)
        {
            var s = input.leftStick;
            if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) >= StickThreshold)
            {
                dir = MathF.Abs(s.X) > MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0f) : new Vector2(0f, MathF.Sign(s.Y));
            }
        }

        if (dir != heldDirection)
        {
            heldDirection = dir;
            repeatTicks = GameClock.ToTicks(RepeatDelay);
            return dir;
        }
        if (dir == Vector2.Zero) return dir;
        // In the clock's ticks, so the repeat lands on the frame the delay names.
        repeatTicks -= world.clock.deltaTicks;
        if (repeatTicks > 0) return Vector2.Zero;
        repeatTicks += GameClock.ToTicks(RepeatInterval);
        return dir;
    }

    private bool InScope(UISelectable s) => activePanel != null && PanelOf(s) == activePanel;

    /// <summary>The panel the widget lies in as of the last layout; null outside every panel or when not laid out.</summary>
    private UIPanel? PanelOf(UISelectable s)
    {
        for (int i = 0; i < nodeCount; i++)
        {
            if (nodes[i].obj == s.gameObject) return nodes[i].panel;
        }
        return null;
    }

    private bool IsCandidate(ref UINode n) =>
        n.selectable != null && n.obj == n.selectable.gameObject && n.panel == activePanel && n.selectable.isInteractable;

    private UISelectable? FirstInScope()
    {
        for (int i = 0; i < nodeCount; i++)
        {
            if (IsCandidate(ref nodes[i])) return nodes[i].selectable;
        }
        return null;
    }

    /// <summary>The next (or previous) widget of the panel in hierarchy order, wrapping round.</summary>
    private UISelectable? NextInOrder(UISelectable from, int direction)
    {
        int at = -1;
        for (int i = 0; i < nodeCount; i++)
        {
            if (nodes[i].obj == from.gameObject) { at = i; break; }
        }
        for (int k = 1; k <= nodeCount; k++)
        {
            int i = ((at + direction * k) % nodeCount + nodeCount) % nodeCount;
            if (IsCandidate(ref nodes[i])) return nodes[i].selectable;
        }
        return from;
    }

    /// <summary>The closest widget of the panel that lies in the direction, favouring those straight ahead.</summary>
    private UISelectable? Nearest(UISelectable from, Vector2 dir)
    {
        var c = from.rect.center;
        UISelectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < nodeCount; i++)
        {
            ref var n = ref nodes[i];
            if (!IsCandidate(ref n) || n.selectable == from) continue;
            var d = n.rect.center - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float aside = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = n.selectable;
            }
        }
        return best;
    }
}

using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;

namespace Mirvo.Game.UI;

/// <summary>
/// Options → Controls: every action with its two keys and its pad button. Choosing a
/// place waits for a key or a pad button and binds it there; Escape (or the pad's East)
/// cancels, Delete empties the place. A key that already does another action is refused
/// and the screen says which action has it: the player frees it there first (no silent
/// swap, which would leave the other action without the key the player knows it by).
/// "Reset to defaults" brings the game's own keys back. Every change is saved at once.
/// </summary>
public class ControlsScreen : Component
{
    public const string ResetText = "Reset to defaults";
    public const Key ClearKey = Key.Delete;
    /// <summary>On the place that waits for a key.</summary>
    public const string WaitingText = "press\u2026";

    /// <summary>Which place of a row a button stands for.</summary>
    public enum Slot
    {
        Key1,
        Key2,
        Pad,
    }

    public UIPanel? panel;
    /// <summary>The row's buttons, by action and place; the walk's are shown but take nothing.</summary>
    public UIButton?[,] slots = new UIButton?[(int)BindingAction.Count, 3];
    public UIButton? resetButton, backButton;
    /// <summary>What the screen waits for, or why a key was refused.</summary>
    public UILabel? message;

    public bool capturing { get; private set; }
    public BindingAction captureAction { get; private set; }
    public Slot captureSlot { get; private set; }

    private long captureStartedFrame = -1, captureEndedFrame = -1;
    private bool attached;

    public bool isOpen => panel != null && panel.gameObject.activeInHierarchy;

    private Bindings bindings => GameSession.Of(world).settings.controls;

    protected override void Start() => Attach();

    public void Attach()
    {
        if (attached) return;
        attached = true;
        for (var a = (BindingAction)0; a < BindingAction.Count; a++)
        {
            for (int s = 0; s < 3; s++)
            {
                var button = slots[(int)a, s];
                if (button == null) continue;
                var action = a;
                var slot = (Slot)s;
                button.onClick += () => BeginCapture(action, slot);
            }
        }
        if (resetButton != null) resetButton.onClick += ResetToDefaults;
        if (backButton != null) backButton.onClick += Back;
        if (panel != null) panel.onBack += Back;
    }

    public void Open()
    {
        panel?.Show();
        capturing = false;
        if (panel != null) panel.readsAllInput = false;
        Say("Choose a key or a pad button to change it.");
        Refresh();
    }

    public void Close()
    {
        capturing = false;
        if (panel != null) panel.readsAllInput = false;
        panel?.Hide();
    }

    /// <summary>Escape: a capture under way is cancelled; otherwise back to the options.</summary>
    public void Back()
    {
        long frame = world.clock.frameCount;
        if (capturing || captureEndedFrame == frame)
        {
            if (capturing) EndCapture("Nothing changed.");
            return;
        }
        Close();
    }

    public void BeginCapture(BindingAction action, Slot slot)
    {
        long frame = world.clock.frameCount;
        // The key that chose the place, or the one just bound, must not choose again.
        if (capturing || captureEndedFrame == frame || !Bindings.IsRebindable(action)) return;
        capturing = true;
        // The key pressed next is the binding's, not a move of the focus.
        if (panel != null) panel.readsAllInput = true;
        captureAction = action;
        captureSlot = slot;
        captureStartedFrame = frame;
        Refresh();
        Say(slot == Slot.Pad
            ? $"Press a pad button for \"{Bindings.Label(action)}\". East cancels, Delete empties the place."
            : $"Press a key for \"{Bindings.Label(action)}\". Escape cancels, Delete empties the place.");
    }

    public void ResetToDefaults()
    {
        if (capturing) return;
        bindings.ResetToDefaults();
        Saved();
        Say("The default controls are back.");
    }

    protected override void Update()
    {
        if (!capturing || world.clock.frameCount == captureStartedFrame) return;
        var input = world.input;
        if (input.GetKeyDown(ClearKey))
        {
            Clear();
            return;
        }
        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(PlayerController.PadCancelButton))
        {
            EndCapture("Nothing changed.");
            return;
        }
        if (captureSlot == Slot.Pad)
        {
            for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
            {
                if (!input.GetGamepadButtonDown(b)) continue;
                Bind(b);
                return;
            }
            return;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            Bind(k);
            return;
        }
    }

    /// <summary>Binds the key the capture waits for; refused, the capture stays open for another.</summary>
    public bool Bind(Key key)
    {
        if (!capturing || captureSlot == Slot.Pad) return false;
        if (!bindings.TryBind(captureAction, captureSlot == Slot.Key1 ? 0 : 1, key, out var refusal))
        {
            Say(refusal + " Press another key, or Escape.");
            return false;
        }
        Saved();
        EndCapture($"\"{Bindings.Label(captureAction)}\" is now {bindings.Spoken(captureAction)}.");
        return true;
    }

    public bool Bind(GamepadButton button)
    {
        if (!capturing || captureSlot != Slot.Pad) return false;
        if (!bindings.TryBind(captureAction, 0, button, out var refusal))
        {
            Say(refusal + " Press another button, or East.");
            return false;
        }
        Saved();
        EndCapture($"\"{Bindings.Label(captureAction)}\" is now on {KeyNames.Short(button)}.");
        return true;
    }

    private void Clear()
    {
        if (captureSlot == Slot.Pad) bindings.ClearButton(captureAction, 0);
        else bindings.ClearKey(captureAction, captureSlot == Slot.Key1 ? 0 : 1);
        Saved();
        EndCapture($"\"{Bindings.Label(captureAction)}\" has one place fewer.");
    }

    private void EndCapture(string text)
    {
        capturing = false;
        if (panel != null) panel.readsAllInput = false;
        captureEndedFrame = world.clock.frameCount;
        Say(text);
        Refresh();
    }

    private void Saved()
    {
        GameSession.Of(world).manager?.ControlsChanged();
        Refresh();
    }

    private void Say(string text)
    {
        if (message != null) message.text = text;
    }

    /// <summary>The buttons show the keys as bound now; the place waiting for a key says so.</summary>
    public void Refresh()
    {
        var b = bindings;
        for (var a = (BindingAction)0; a < BindingAction.Count; a++)
        {
            for (int s = 0; s < 3; s++)
            {
                var button = slots[(int)a, s];
                if (button == null) continue;
                var label = button.GetComponentInChildren<UILabel>(true);
                bool waiting = capturing && captureAction == a && (int)captureSlot == s;
                if (label != null) label.text = waiting ? WaitingText : SlotText(b, a, (Slot)s);
            }
        }
    }

    public static string SlotText(Bindings b, BindingAction action, Slot slot)
    {
        if (action == BindingAction.Walk) return slot == Slot.Key1 ? "Double click" : "";
        if (slot == Slot.Pad)
        {
            var pad = b.ButtonsOf(action);
            if (pad.Count > 0) return KeyNames.Short(pad[0]);
            return action switch
            {
                >= BindingAction.AimUpLeft and <= BindingAction.AimDownRight => "stick",
                >= BindingAction.ThrowDistance1 and <= BindingAction.ThrowDistance3 => "again",
                _ => "\u2013",
            };
        }
        var keys = b.KeysOf(action);
        int i = slot == Slot.Key1 ? 0 : 1;
        return i < keys.Count ? KeyNames.Short(keys[i]) : "\u2013";
    }
}

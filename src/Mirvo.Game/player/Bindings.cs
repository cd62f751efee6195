using Mirvo.Engine;

namespace Mirvo.Game.Player;

/// <summary>
/// Which keys and pad buttons do what in a level. Each action has a few keys and pad
/// buttons; the defaults are the game's own. While the keyboard aims, the aim's own
/// keys (the diagonals and the distances) come first, so they may share a key with an
/// action of walking about (restart, undo, hint, pause): Z is both the lower-left aim
/// and undo. Every other pair of actions must keep its keys apart.
/// </summary>
public sealed class Bindings
{
    /// <summary>Keys an action holds at most, and pad buttons (the controls screen has a place for each).</summary>
    public const int MaxKeys = 2, MaxButtons = 1;

    /// <summary>Kept for the menus and the aim (Enter throws, Escape cancels and goes back) and the game's own shortcuts.</summary>
    public static readonly Key[] ReservedKeys = { Key.Escape, Key.Enter, Key.F1, Key.F11 };

    /// <summary>East cancels an aim and goes back in menus.</summary>
    public const GamepadButton ReservedButton = GamepadButton.East;

    private readonly List<Key>[] keys = new List<Key>[(int)BindingAction.Count];
    private readonly List<GamepadButton>[] buttons = new List<GamepadButton>[(int)BindingAction.Count];

    public Bindings()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = new List<Key>(MaxKeys);
            buttons[i] = new List<GamepadButton>(MaxButtons);
        }
        ResetToDefaults();
    }

    /// <summary>Raised after any change, so pictures and texts that name keys can follow.</summary>
    public event Action? changed;

    public IReadOnlyList<Key> KeysOf(BindingAction action) => keys[(int)action];

    public IReadOnlyList<GamepadButton> ButtonsOf(BindingAction action) => buttons[(int)action];

    /// <summary>Only the walk, the mouse's double click, takes no key.</summary>
    public static bool IsRebindable(BindingAction action) => action != BindingAction.Walk && action < BindingAction.Count;

    /// <summary>Heard only while the keyboard aims, where they come before everything else.</summary>
    public static bool IsAimOnly(BindingAction action) => action is >= BindingAction.AimUpLeft and <= BindingAction.ThrowDistance3;

    /// <summary>Heard when not aiming; a key they share with an aim-only action is the aim's while aiming.</summary>
    public static bool YieldsToAim(BindingAction action) => action is BindingAction.Restart or BindingAction.Undo or BindingAction.Hint or BindingAction.Pause;

    public static bool MayShare(BindingAction a, BindingAction b) =>
        (IsAimOnly(a) && YieldsToAim(b)) || (IsAimOnly(b) && YieldsToAim(a));

    public void ResetToDefaults()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i].Clear();
            buttons[i].Clear();
        }
        Default(BindingAction.StepUp, new[] { Key.Up, Key.W }, GamepadButton.DPadUp);
        Default(BindingAction.StepDown, new[] { Key.Down, Key.S }, GamepadButton.DPadDown);
        Default(BindingAction.StepLeft, new[] { Key.Left, Key.A }, GamepadButton.DPadLeft);
        Default(BindingAction.StepRight, new[] { Key.Right, Key.D }, GamepadButton.DPadRight);
        Default(BindingAction.Aim, new[] { Key.Space, Key.T }, GamepadButton.South);
        Default(BindingAction.AimUpLeft, new[] { Key.Q });
        Default(BindingAction.AimUpRight, new[] { Key.E });
        Default(BindingAction.AimDownLeft, new[] { Key.Z });
        Default(BindingAction.AimDownRight, new[] { Key.C });
        Default(BindingAction.ThrowDistance1, new[] { Key.Digit1 });
        Default(BindingAction.ThrowDistance2, new[] { Key.Digit2 });
        Default(BindingAction.ThrowDistance3, new[] { Key.Digit3 });
        Default(BindingAction.Restart, new[] { Key.R }, GamepadButton.West);
        Default(BindingAction.Undo, new[] { Key.Z, Key.Backspace }, GamepadButton.LeftShoulder);
        Default(BindingAction.Hint, new[] { Key.H }, GamepadButton.North);
        Default(BindingAction.Pause, new[] { Key.Escape }, GamepadButton.Start);
        changed?.Invoke();
    }

    private void Default(BindingAction action, Key[] k, GamepadButton? pad = null)
    {
        keys[(int)action].AddRange(k);
        if (pad != null) buttons[(int)action].Add(pad.Value);
    }

    public bool IsDefault()
    {
        var d = new Bindings();
        for (int i = 0; i < keys.Length; i++)
        {
            if (!keys[i].SequenceEqual(d.keys[i]) || !buttons[i].SequenceEqual(d.buttons[i])) return false;
        }
        return true;
    }

    public void CopyFrom(Bindings other)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i].Clear();
            keys[i].AddRange(other.keys[i]);
            buttons[i].Clear();
            buttons[i].AddRange(other.buttons[i]);
        }
        changed?.Invoke();
    }

    // ---- rebinding ----

    /// <summary>The action other than <paramref name="except"/> that <paramref name="key"/> is bound to and may not share it with.</summary>
    public BindingAction? ConflictOf(Key key, BindingAction except)
    {
        for (var a = (BindingAction)0; a < BindingAction.Count; a++)
        {
            if (a == except || MayShare(a, except)) continue;
            if (keys[(int)a].Contains(key)) return a;
        }
        return null;
    }

    public BindingAction? ConflictOf(GamepadButton button, BindingAction except)
    {
        for (var a = (BindingAction)0; a < BindingAction.Count; a++)
        {
            if (a == except || MayShare(a, except)) continue;
            if (buttons[(int)a].Contains(button)) return a;
        }
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in the action's slot (0 the first key, 1 the second).
    /// Refused, with the reason in words, when the key is kept for the game or already
    /// does something else: the player moves it off the other action first.
    /// </summary>
    public bool TryBind(BindingAction action, int slot, Key key, out string? refusal)
    {
        refusal = Refusal(action, slot, MaxKeys);
        if (refusal == null && Array.IndexOf(ReservedKeys, key) >= 0) refusal = $"{KeyNames.Short(key)} is kept for the menus and the game's own shortcuts.";
        if (refusal == null && ConflictOf(key, action) is { } other) refusal = $"{KeyNames.Short(key)} already does \"{Label(other)}\".";
        if (refusal != null) return false;
        Put(keys[(int)action], slot, key);
        changed?.Invoke();
        return true;
    }

    public bool TryBind(BindingAction action, int slot, GamepadButton button, out string? refusal)
    {
        refusal = Refusal(action, slot, MaxButtons);
        if (refusal == null && button == ReservedButton) refusal = $"{KeyNames.Short(button)} is kept for going back and cancelling an aim.";
        if (refusal == null && ConflictOf(button, action) is { } other) refusal = $"{KeyNames.Short(button)} already does \"{Label(other)}\".";
        if (refusal != null) return false;
        Put(buttons[(int)action], slot, button);
        changed?.Invoke();
        return true;
    }

    /// <summary>Empties a key slot; the slots after it move up.</summary>
    public void ClearKey(BindingAction action, int slot)
    {
        var list = keys[(int)action];
        if ((uint)slot < (uint)list.Count) list.RemoveAt(slot);
        changed?.Invoke();
    }

    public void ClearButton(BindingAction action, int slot)
    {
        var list = buttons[(int)action];
        if ((uint)slot < (uint)list.Count) list.RemoveAt(slot);
        changed?.Invoke();
    }

    private static string? Refusal(BindingAction action, int slot, int max)
    {
        if (!IsRebindable(action)) return $"\"{Label(action)}\" is the mouse's and takes no key.";
        if ((uint)slot >= (uint)max) return $"\"{Label(action)}\" has only {max} place{(max == 1 ? "" : "s")} there.";
        return null;
    }

    private static void Put<T>(List<T> list, int slot, T value)
    {
        // The same key again in the other slot would only take a place.
        int at = list.IndexOf(value);
        if (at >= 0) list.RemoveAt(at);
        if (slot >= list.Count) list.Add(value);
        else list[slot] = value;
    }

    /// <summary>Sets an action's keys and buttons as the settings file has them; nothing is checked but the counts.</summary>
    internal void SetRaw(BindingAction action, List<Key> k, List<GamepadButton> b)
    {
        keys[(int)action].Clear();
        keys[(int)action].AddRange(k.Distinct().Take(MaxKeys));
        buttons[(int)action].Clear();
        buttons[(int)action].AddRange(b.Distinct().Take(MaxButtons));
    }

    internal void RaiseChanged() => changed?.Invoke();

    // ---- reading the input ----

    /// <summary>Whether any of the action's keys or buttons is held; while aiming, a key an aim-only action shares is not this one's.</summary>
    public bool Held(InputState input, BindingAction action, bool aiming = false)
    {
        var k = keys[(int)action];
        for (int i = 0; i < k.Count; i++)
        {
            if (input.GetKey(k[i]) && !TakenByAim(k[i], action, aiming)) return true;
        }
        var b = buttons[(int)action];
        for (int i = 0; i < b.Count; i++)
        {
            if (input.GetGamepadButton(b[i])) return true;
        }
        return false;
    }

    public bool Pressed(InputState input, BindingAction action, bool aiming = false) => KeyPressed(input, action, aiming) || ButtonPressed(input, action);

    public bool KeyHeld(InputState input, BindingAction action)
    {
        var k = keys[(int)action];
        for (int i = 0; i < k.Count; i++)
        {
            if (input.GetKey(k[i])) return true;
        }
        return false;
    }

    public bool KeyPressed(InputState input, BindingAction action, bool aiming = false)
    {
        var k = keys[(int)action];
        for (int i = 0; i < k.Count; i++)
        {
            if (input.GetKeyDown(k[i]) && !TakenByAim(k[i], action, aiming)) return true;
        }
        return false;
    }

    public bool ButtonHeld(InputState input, BindingAction action)
    {
        var b = buttons[(int)action];
        for (int i = 0; i < b.Count; i++)
        {
            if (input.GetGamepadButton(b[i])) return true;
        }
        return false;
    }

    public bool ButtonPressed(InputState input, BindingAction action)
    {
        var b = buttons[(int)action];
        for (int i = 0; i < b.Count; i++)
        {
            if (input.GetGamepadButtonDown(b[i])) return true;
        }
        return false;
    }

    private bool TakenByAim(Key key, BindingAction action, bool aiming)
    {
        if (!aiming || !YieldsToAim(action)) return false;
        for (var a = BindingAction.AimUpLeft; a <= BindingAction.ThrowDistance3; a++)
        {
            if (keys[(int)a].Contains(key)) return true;
        }
        return false;
    }

    // ---- words ----

    public static string Label(BindingAction action) => action switch
    {
        BindingAction.StepUp => "Step up",
        BindingAction.StepDown => "Step down",
        BindingAction.StepLeft => "Step left",
        BindingAction.StepRight => "Step right",
        BindingAction.Aim => "Aim (hold, let go to throw)",
        BindingAction.AimUpLeft => "Aim up-left",
        BindingAction.AimUpRight => "Aim up-right",
        BindingAction.AimDownLeft => "Aim down-left",
        BindingAction.AimDownRight => "Aim down-right",
        BindingAction.ThrowDistance1 => "Throw 1 cell",
        BindingAction.ThrowDistance2 => "Throw 2 cells",
        BindingAction.ThrowDistance3 => "Throw 3 cells",
        BindingAction.Restart => "Restart",
        BindingAction.Undo => "Undo",
        BindingAction.Hint => "Hint",
        BindingAction.Pause => "Pause",
        BindingAction.Walk => "Walk to a cell",
        _ => action.ToString(),
    };

    /// <summary>The name the settings file gives the action: lower camel case of the enum's.</summary>
    public static string FileName(BindingAction action)
    {
        string n = action.ToString();
        return char.ToLowerInvariant(n[0]) + n[1..];
    }

    /// <summary>The keys in words for a sentence: "Space or T"; "no key" when there is none.</summary>
    public string Spoken(BindingAction action)
    {
        var k = keys[(int)action];
        if (k.Count == 0) return "no key";
        return string.Join(" or ", k.Select(KeyNames.Spoken));
    }

    /// <summary>The first key, short, for a key cap; empty when there is none.</summary>
    public string Cap(BindingAction action, int slot = 0)
    {
        var k = keys[(int)action];
        return (uint)slot < (uint)k.Count ? KeyNames.Short(k[slot]) : "";
    }
}

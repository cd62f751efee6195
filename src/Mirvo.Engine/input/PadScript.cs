using System.Globalization;
using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// A gamepad played from text, so CI and tests can play with a pad no machine has.
/// One step a line: "tap South" (pressed and let go within one frame), "down South",
/// "up South", "wait 30" (the next step comes that many frames later), "stick 1 0"
/// (the left stick, x and y from -1 to 1, y up; "stick 0 0" lets it go). A "#" starts
/// a comment. Buttons go by position (South, East, West, North, DPadUp, …, Start) or
/// by an Xbox pad's letters (A, B, X, Y). Its buttons join a real pad's: a button is
/// held while either holds it.
/// </summary>
public sealed class PadScript
{
    private const int Buttons = (int)GamepadButton.Count;

    private enum Act { Tap, Down, Up, Wait, Stick }

    private readonly record struct Step(Act act, GamepadButton button, int frames, Vector2 stick);

    private readonly Queue<Step> steps = new();
    private readonly bool[] held = new bool[Buttons];
    private readonly bool[] none = new bool[Buttons];
    private int waitFrames;

    /// <summary>Where the script holds the left stick.</summary>
    public Vector2 stick { get; private set; }

    /// <summary>Steps read but not yet played.</summary>
    public int waiting => steps.Count;

    /// <summary>Takes one line of the script; returns what is wrong with it, or null when it is fine (a blank or comment line too).</summary>
    public string? Add(string line)
    {
        int hash = line.IndexOf('#');
        if (hash >= 0) line = line[..hash];
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return null;
        string verb = words[0].ToLowerInvariant();
        switch (verb)
        {
            case "tap" or "down" or "up":
                if (words.Length != 2) return $"\"{verb}\" needs one button";
                if (!TryButton(words[1], out var button)) return $"unknown button \"{words[1]}\"";
                steps.Enqueue(new Step(verb == "tap" ? Act.Tap : verb == "down" ? Act.Down : Act.Up, button, 0, default));
                return null;
            case "wait":
                if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
                    return "\"wait\" needs a whole number of frames";
                if (frames > 0) steps.Enqueue(new Step(Act.Wait, default, frames, default));
                return null;
            case "stick":
                if (words.Length != 3 || !TryAxis(words[1], out float x) || !TryAxis(words[2], out float y))
                    return "\"stick\" needs x and y, each from -1 to 1";
                steps.Enqueue(new Step(Act.Stick, default, 0, new Vector2(x, y)));
                return null;
            default:
                return $"unknown step \"{words[0]}\" (tap, down, up, wait or stick)";
        }
    }

    /// <summary>
    /// Plays this frame's steps into the input, then holds every button that the real pad
    /// (<paramref name="realHeld"/>, by <see cref="GamepadButton"/>; empty for none) or the
    /// script holds, and lets go of the rest.
    /// </summary>
    public void Apply(InputState input, ReadOnlySpan<bool> realHeld)
    {
        if (realHeld.IsEmpty) realHeld = none;
        if (waitFrames > 0) waitFrames--;
        while (waitFrames == 0 && steps.Count > 0)
        {
            var step = steps.Dequeue();
            int b = (int)step.button;
            switch (step.act)
            {
                // Through the latch, so a down and an up in one frame are a tap, not nothing.
                case Act.Down:
                    held[b] = true;
                    input.PressGamepadButton(step.button);
                    break;
                case Act.Up:
                    held[b] = false;
                    if (b >= realHeld.Length || !realHeld[b]) input.ReleaseGamepadButton(step.button);
                    break;
                case Act.Tap:
                    input.PressGamepadButton(step.button);
                    break;
                case Act.Wait:
                    waitFrames = step.frames;
                    break;
                case Act.Stick:
                    stick = step.stick;
                    break;
            }
        }
        for (int b = 0; b < Buttons; b++)
        {
            bool down = held[b] || (b < realHeld.Length && realHeld[b]);
            if (down) input.PressGamepadButton((GamepadButton)b);
            else input.ReleaseGamepadButton((GamepadButton)b);
        }
    }

    private static bool TryButton(string word, out GamepadButton button)
    {
        switch (word.ToUpperInvariant())
        {
            case "A": button = GamepadButton.South; return true;
            case "B": button = GamepadButton.East; return true;
            case "X": button = GamepadButton.West; return true;
            case "Y": button = GamepadButton.North; return true;
        }
        return Enum.TryParse(word, ignoreCase: true, out button)
            && button != GamepadButton.Count
            && Enum.IsDefined(button)
            && !char.IsDigit(word[0]);
    }

    private static bool TryAxis(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= -1f && value <= 1f;
}

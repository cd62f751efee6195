using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Game.Tutorial;

/// <summary>
/// Texts that name keys say the player's own: "{step}" is the step keys ("the arrow keys
/// or WASD" with the defaults), "{aim}", "{restart}", "{undo}", "{hint}" and "{pause}"
/// an action's keys ("Space or T"), "{key:undo}" its first key in words, "{cap:aim}" its first key as a key cap shows
/// it and "{cap2:stepUp}" its second.
/// </summary>
public static class BindingText
{
    public static string Fill(string text, Bindings b)
    {
        if (text.IndexOf('{') < 0) return text;
        text = text.Replace("{step}", StepKeys(b));
        text = text.Replace("{aim}", b.Spoken(BindingAction.Aim));
        text = text.Replace("{restart}", b.Spoken(BindingAction.Restart));
        text = text.Replace("{undo}", b.Spoken(BindingAction.Undo));
        text = text.Replace("{hint}", b.Spoken(BindingAction.Hint));
        text = text.Replace("{pause}", b.Spoken(BindingAction.Pause));
        for (var a = (BindingAction)0; a < BindingAction.Count; a++)
        {
            string name = Bindings.FileName(a);
            text = text.Replace("{key:" + name + "}", b.KeysOf(a).Count > 0 ? KeyNames.Spoken(b.KeysOf(a)[0]) : "no key");
            text = text.Replace("{cap:" + name + "}", b.Cap(a, 0));
            text = text.Replace("{cap2:" + name + "}", b.Cap(a, 1));
        }
        return text;
    }

    private static readonly BindingAction[] Steps = { BindingAction.StepUp, BindingAction.StepLeft, BindingAction.StepDown, BindingAction.StepRight };

    /// <summary>Each set of four step keys, first keys then second: "the arrow keys", "WASD", or the keys one by one.</summary>
    public static string StepKeys(Bindings b)
    {
        var sets = new List<string>(2);
        for (int slot = 0; slot < Bindings.MaxKeys; slot++)
        {
            var keys = new Key[4];
            bool whole = true;
            for (int i = 0; i < 4 && whole; i++)
            {
                var bound = b.KeysOf(Steps[i]);
                whole = slot < bound.Count;
                if (whole) keys[i] = bound[slot];
            }
            if (!whole) continue;
            if (keys[0] == Key.Up && keys[1] == Key.Left && keys[2] == Key.Down && keys[3] == Key.Right) sets.Add("the arrow keys");
            else if (Array.TrueForAll(keys, k => k >= Key.A && k <= Key.Z)) sets.Add(string.Concat(keys.Select(k => k.ToString())));
            else sets.Add(string.Join("/", keys.Select(KeyNames.Short)));
        }
        if (sets.Count == 0) return "the step keys";
        return string.Join(" or ", sets);
    }
}

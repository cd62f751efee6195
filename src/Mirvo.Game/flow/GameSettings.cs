using Mirvo.Game.Player;

namespace Mirvo.Game.Flow;

/// <summary>The player's settings that are not progress: kept in "mirvosettings.json", never in the save.</summary>
public sealed class GameSettings
{
    public bool fullscreen;
    /// <summary>Frames a second at most: <see cref="FrameLimitAuto"/> (the screen's refresh rate where the swap does not wait for it), <see cref="FrameLimitOff"/>, or a rate.</summary>
    public int frameLimit = FrameLimitAuto;

    public const int FrameLimitAuto = 0, FrameLimitOff = -1, MinFrameLimit = 15, MaxFrameLimit = 1000;

    /// <summary>The choices the options offer, in their order.</summary>
    public static readonly int[] FrameLimitChoices = { FrameLimitAuto, 30, 60, 120, 144, FrameLimitOff };

    /// <summary>Auto, off, or a rate held to what a screen can show.</summary>
    public static int ValidFrameLimit(int value) =>
        value is FrameLimitAuto or FrameLimitOff ? value : Math.Clamp(value, MinFrameLimit, MaxFrameLimit);

    public static string FrameLimitText(int value) => value switch
    {
        FrameLimitAuto => "Auto",
        FrameLimitOff => "Off",
        _ => value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps",
    };
    public readonly Bindings controls = new();

    /// <summary>Top-level entries of the file this game does not know, kept as they were (raw JSON) so a newer game's settings survive an older one.</summary>
    public readonly List<KeyValuePair<string, string>> unknown = new();
}

using Mirvo.Game.Player;

namespace Mirvo.Game.Flow;

/// <summary>The player's settings that are not progress: kept in "mirvosettings.json", never in the save.</summary>
public sealed class GameSettings
{
    public bool fullscreen;
    public readonly Bindings controls = new();

    /// <summary>Top-level entries of the file this game does not know, kept as they were (raw JSON) so a newer game's settings survive an older one.</summary>
    public readonly List<KeyValuePair<string, string>> unknown = new();
}

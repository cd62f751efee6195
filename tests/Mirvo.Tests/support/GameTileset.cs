using Mirvo.Engine;

namespace Mirvo.Tests.Support;

/// <summary>The game's own tileset, and the ids its tiles have in a map that starts it at 1.</summary>
public static class GameTileset
{
    public const int Ground = 1;
    public const int Lava = 2;
    public const int Wall = 4;
    public const int Target = 7;

    public static string path => Path.Combine(ResourceStore.FindContentRoot()!, "tilesets", "mirvo.tsx");
}

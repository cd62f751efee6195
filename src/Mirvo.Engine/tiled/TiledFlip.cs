namespace Mirvo.Engine.Tiled;

/// <summary>The flag bits Tiled stores in the top of a gid; the values are the bits themselves.</summary>
[Flags]
public enum TiledFlip : uint
{
    None = 0,
    RotatedHex120 = 0x1000_0000,
    Diagonal = 0x2000_0000,
    Vertical = 0x4000_0000,
    Horizontal = 0x8000_0000,
}

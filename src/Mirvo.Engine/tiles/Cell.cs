namespace Mirvo.Engine;

/// <summary>An integer grid coordinate; also used as an offset between cells.</summary>
public readonly record struct Cell(int x, int y, int z = 0)
{
    public static readonly Cell zero = new(0, 0, 0);

    public static Cell operator +(Cell a, Cell b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public static Cell operator -(Cell a, Cell b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public static Cell operator *(Cell a, int k) => new(a.x * k, a.y * k, a.z * k);

    public override string ToString() => $"({x}, {y}, {z})";
}

using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>
/// One node of the path search: a cell with the cost of the best known route to
/// it, the estimate of what remains, and the node it is reached from.
/// </summary>
/// <remarks>
/// Equality is by cell, because the search asks "does this list hold a node at
/// that cell?":
/// <list type="bullet">
/// <item><c>node == node</c> compares positions; two missing nodes are equal, a missing and an existing one are not.</item>
/// <item><c>node == cell</c> (either way round) holds when the node exists and stands on that cell.</item>
/// <item><see cref="Equals(object?)"/> compares positions only with another node. Anything else, a boxed
/// cell included, falls back to identity and is therefore never equal: a cell cannot answer
/// the same question back, so accepting it here would make <c>Equals</c> one-sided.</item>
/// </list>
/// The hash code is the position's, so equal nodes hash alike; the position never
/// changes after construction, which keeps a node's hash stable.
/// </remarks>
public sealed class AstarNode : IEquatable<AstarNode>
{
    public float g_cost;
    public float h_cost;
    public AstarNode? previous;
    public readonly Cell position;

    public AstarNode(Cell position)
    {
        this.position = position;
    }

    public AstarNode(float g_cost, float h_cost, Cell position)
        : this(g_cost, h_cost, position, null)
    {
    }

    public AstarNode(float g_cost, float h_cost, Cell position, AstarNode? previous)
    {
        this.g_cost = g_cost;
        this.h_cost = h_cost;
        this.position = position;
        this.previous = previous;
    }

    public float f_cost => g_cost + h_cost;

    public void Update(AstarNode? new_previous, float new_g_cost)
    {
        previous = new_previous;
        g_cost = new_g_cost;
    }

    /// <summary>The four cells next to this one, in the order the search tries them: left, up, right, down.</summary>
    public void GetNeighbours(out Cell[] neighbours)
    {
        neighbours = new[]
        {
            new Cell(position.x - 1, position.y, position.z),
            new Cell(position.x, position.y + 1, position.z),
            new Cell(position.x + 1, position.y, position.z),
            new Cell(position.x, position.y - 1, position.z),
        };
    }

    public bool Equals(AstarNode? other) => other is not null && position == other.position;

    public override bool Equals(object? obj) => obj is AstarNode other ? Equals(other) : ReferenceEquals(this, obj);

    public override int GetHashCode() => position.GetHashCode();

    public static bool operator ==(AstarNode? a, AstarNode? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(AstarNode? a, AstarNode? b) => !(a == b);

    public static bool operator ==(AstarNode? node, Cell cell) => node is not null && node.position == cell;

    public static bool operator !=(AstarNode? node, Cell cell) => !(node == cell);

    public static bool operator ==(Cell cell, AstarNode? node) => node == cell;

    public static bool operator !=(Cell cell, AstarNode? node) => !(node == cell);

    public override string ToString() => $"{position} g={g_cost} h={h_cost}";
}

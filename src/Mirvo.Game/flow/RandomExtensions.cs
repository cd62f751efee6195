using Mirvo.Engine;

namespace Mirvo.Game.Flow;

public static class RandomExtensions
{
    /// <summary>
    /// The one random source of the game's helpers. It is the engine's seedable one,
    /// so a test that fixes the seed fixes every pick.
    /// </summary>
    public static RandomSource rng
    {
        get => GameSession.current.rng;
        set => GameSession.current.rng = value;
    }

    /// <summary>An element chosen uniformly at random; the list must not be empty.</summary>
    public static T RandomElement<T>(this IReadOnlyList<T> list)
    {
        if (list.Count == 0) throw new ArgumentException("Cannot pick from an empty list.", nameof(list));
        return list[rng.Range(0, list.Count)];
    }
}

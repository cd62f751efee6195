using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mirvo.Engine;

/// <summary>
/// Queries over the trigger areas of a world. The areas that are switched on are
/// kept per world, in the order they were switched on; every query goes through
/// them once, so asking costs nothing but the scan.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    private static readonly ConditionalWeakTable<World, List<TriggerArea>> areasByWorld = new();

    /// <summary>The live areas of the world, in the order they were switched on.</summary>
    public static IReadOnlyList<TriggerArea> Areas(World world) => AreasOf(world);

    internal static List<TriggerArea> AreasOf(World world) => areasByWorld.GetOrCreateValue(world);

    internal static void Register(TriggerArea area)
    {
        if (area.registered) return;
        AreasOf(area.world).Add(area);
        area.registered = true;
    }

    internal static void Unregister(TriggerArea area)
    {
        if (!area.registered) return;
        AreasOf(area.world).Remove(area);
        area.registered = false;
    }

    /// <summary>The first area on <paramref name="layerMask"/> that a circle around <paramref name="point"/> reaches, or null.</summary>
    public static TriggerArea? OverlapCircle(World world, Vector2 point, float radius, int layerMask = AllLayers)
    {
        var areas = AreasOf(world);
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            if ((a.layerBit & layerMask) != 0 && a.OverlapsCircle(point, radius)) return a;
        }
        return null;
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on the object of an area that the circle reaches,
    /// or null: other areas in the circle (a spawn point lying there) do not hide it.
    /// </summary>
    public static T? OverlapCircle<T>(World world, Vector2 point, float radius, int layerMask = AllLayers) where T : class
    {
        var areas = AreasOf(world);
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            if ((a.layerBit & layerMask) == 0 || !a.OverlapsCircle(point, radius)) continue;
            var found = a.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Adds every area the circle reaches to <paramref name="results"/> (not cleared first); how many it added.</summary>
    public static int OverlapCircleAll(World world, Vector2 point, float radius, List<TriggerArea> results, int layerMask = AllLayers)
    {
        int n = 0;
        var areas = AreasOf(world);
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            if ((a.layerBit & layerMask) == 0 || !a.OverlapsCircle(point, radius)) continue;
            results.Add(a);
            n++;
        }
        return n;
    }
}

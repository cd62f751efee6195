using System.Reflection;
using Mirvo.Engine;
using Mirvo.Game;

namespace Mirvo.Tests.Architecture;

/// <summary>
/// Only the Raylib layer may know about Raylib: the engine and the game must keep
/// running headless in tests and be movable to another window library.
/// </summary>
public class LayeringTests
{
    public static TheoryData<string, Type> PlainLayers => new()
    {
        { "Mirvo.Engine", typeof(World) },
        { "Mirvo.Game", typeof(MirvoGame) },
    };

    [Theory]
    [MemberData(nameof(PlainLayers))]
    public void Layer_does_not_reference_raylib(string layer, Type typeInLayer)
    {
        var assembly = typeInLayer.Assembly;
        Assert.Equal(layer, assembly.GetName().Name);
        // Catches both the Raylib-cs package and our own Mirvo.Engine.Raylib layer.
        var raylibReferences = assembly.GetReferencedAssemblies()
            .Select(a => a.Name ?? "")
            .Where(name => name.Contains("raylib", StringComparison.OrdinalIgnoreCase))
            .ToList();
        Assert.Empty(raylibReferences);
    }
}

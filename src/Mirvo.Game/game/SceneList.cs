namespace Mirvo.Game.Flow;

/// <summary>The scenes of the build in build order, and the levels open from the start.</summary>
public sealed class SceneList
{
    public List<string> sceneNames = new();
    public List<string> defaultUnlockedLevels = new();
}

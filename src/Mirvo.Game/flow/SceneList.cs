using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>The scenes of the build in build order, and the levels open from the start.</summary>
public sealed class SceneList
{
    public const string DuplicateNameError = "Argument exception.\n Most likely there is something wrong with the scene name scriptable object. \nGo to the build settings. Remove any duplicate and all unlabeled scenes.\n Then go to any scene, make a small adjustment and save the scene. This should fix the problems.";

    public List<string> sceneNames = new();
    public List<string> defaultUnlockedLevels = new();

    /// <summary>
    /// The scene list data asset, or null when it is missing, broken or names no scene:
    /// a list the game cannot build its levels from (the loader has logged why).
    /// </summary>
    public static SceneList? Load(ResourceStore resources, string name)
    {
        var list = resources.LoadJson(name, ContentJson.Default.SceneList);
        if (list == null) return null;
        if (list.sceneNames == null || list.sceneNames.Count == 0 || list.sceneNames.Contains(null!))
        {
            Log.Error($"Data asset \"{resources.DataPath(name)}\" names no scenes, or has an entry that is not a name.");
            return null;
        }
        list.defaultUnlockedLevels ??= new List<string>();
        return list;
    }
}

namespace Mirvo.Engine;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene (objects kept across scenes stay).</summary>
    Single,

    /// <summary>Loads beside the scenes already there; the active scene stays.</summary>
    Additive,
}

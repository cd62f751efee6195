using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>
/// One class of object a level designer can place: the component it becomes and
/// the look it gets. Its public fields are the properties the designer may set.
/// </summary>
public sealed class LevelObjectKind
{
    public readonly string className;
    public readonly Type componentType;
    public readonly string description;
    /// <summary>Adds the object's look (and helpers) once the component is on it.</summary>
    public readonly Action<World, GameObject>? decorate;
    /// <summary>How many a level must hold: (minimum, maximum).</summary>
    public readonly (int min, int max) count;

    public LevelObjectKind(string className, Type componentType, string description, Action<World, GameObject>? decorate = null, (int min, int max)? count = null)
    {
        if (!typeof(Component).IsAssignableFrom(componentType)) throw new ArgumentException($"{componentType.Name} is not a component.", nameof(componentType));
        this.className = className;
        this.componentType = componentType;
        this.description = description;
        this.decorate = decorate;
        this.count = count ?? (0, int.MaxValue);
    }
}

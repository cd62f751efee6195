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
    /// <summary>
    /// Objects on a cell stand at its origin corner, as everything the game places
    /// later does; their looks are drawn half a cell up and right. Markers keep the
    /// designer's exact position.
    /// </summary>
    public readonly bool snapToCell;

    /// <summary>
    /// The fields a designer sets on it (of all the public fields the loader would take),
    /// in the order the editor lists them: what content/objecttypes.xml offers in Tiled.
    /// </summary>
    public readonly string[] designerFields;

    public LevelObjectKind(string className, Type componentType, string description, Action<World, GameObject>? decorate = null, (int min, int max)? count = null, bool snapToCell = true, string[]? fields = null)
    {
        designerFields = fields ?? Array.Empty<string>();
        foreach (var f in designerFields)
        {
            // A renamed field must not leave the editor offering a property the loader refuses.
            var field = componentType.GetField(f, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public);
            if (field == null || field.IsInitOnly) throw new ArgumentException($"{componentType.Name} has no designer field \"{f}\".", nameof(fields));
        }
        this.snapToCell = snapToCell;
        if (!typeof(Component).IsAssignableFrom(componentType)) throw new ArgumentException($"{componentType.Name} is not a component.", nameof(componentType));
        this.className = className;
        this.componentType = componentType;
        this.description = description;
        this.decorate = decorate;
        this.count = count ?? (0, int.MaxValue);
    }
}

using System.Reflection;
using Mirvo.Engine;
using Mirvo.Engine.Tiled;

namespace Mirvo.Game.Flow;

/// <summary>
/// Sets a component's public fields from the custom properties of its object in
/// the level file. Checking happens when the file is opened, so a typo or a
/// wrong type stops the level before anything of it exists.
/// </summary>
public static class DesignerFields
{
    /// <summary>Why the property cannot set a field of the type, or null when it can.</summary>
    public static string? Check(Type componentType, TiledProperty p)
    {
        var field = FieldOf(componentType, p.name);
        if (field == null) return $"has the property \"{p.name}\", which {componentType.Name} does not have";
        var t = field.FieldType;
        bool ok = p.type switch
        {
            TiledPropertyType.String or TiledPropertyType.File => t == typeof(string) || (t.IsEnum && Enum.TryParse(t, p.raw, false, out _)),
            TiledPropertyType.Int => t == typeof(int) || t == typeof(float) || t == typeof(long) || (t.IsEnum && Enum.IsDefined(t, ToEnumValue(t, p.AsInt()))),
            TiledPropertyType.Float => t == typeof(float) || t == typeof(double),
            TiledPropertyType.Bool => t == typeof(bool),
            TiledPropertyType.Color => t == typeof(Color),
            TiledPropertyType.Object => t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t),
            _ => false,
        };
        if (ok) return null;
        return $"has the property \"{p.name}\" of type {p.type.ToString().ToLowerInvariant()} (\"{p.raw}\"), but {componentType.Name}.{p.name} is {Describe(t)}";
    }

    /// <summary>Sets a value property; object references are set by the loader once every object exists.</summary>
    public static void Apply(Component target, TiledProperty p)
    {
        var field = FieldOf(target.GetType(), p.name)!;
        var t = field.FieldType;
        object? value = p.type switch
        {
            TiledPropertyType.String or TiledPropertyType.File when t.IsEnum => Enum.Parse(t, p.raw),
            TiledPropertyType.String => p.AsString(),
            TiledPropertyType.File => p.AsFilePath(),
            TiledPropertyType.Int when t.IsEnum => ToEnumValue(t, p.AsInt()),
            TiledPropertyType.Int when t == typeof(float) => (float)p.AsInt(),
            TiledPropertyType.Int when t == typeof(long) => (long)p.AsInt(),
            TiledPropertyType.Int => p.AsInt(),
            TiledPropertyType.Float when t == typeof(double) => (double)p.AsFloat(),
            TiledPropertyType.Float => p.AsFloat(),
            TiledPropertyType.Bool => p.AsBool(),
            TiledPropertyType.Color => p.AsColor(),
            _ => null,
        };
        if (p.type != TiledPropertyType.Object) field.SetValue(target, value);
    }

    /// <summary>Sets a reference field; false when the referenced object lacks the component the field needs.</summary>
    public static bool SetReference(Component target, string fieldName, GameObject referenced)
    {
        var field = FieldOf(target.GetType(), fieldName)!;
        if (field.FieldType == typeof(GameObject))
        {
            field.SetValue(target, referenced);
            return true;
        }
        var component = referenced.GetComponent(field.FieldType);
        if (component == null) return false;
        field.SetValue(target, component);
        return true;
    }

    public static Type? ReferenceType(Type componentType, string fieldName) => FieldOf(componentType, fieldName)?.FieldType;

    private static FieldInfo? FieldOf(Type type, string name)
    {
        var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        return f == null || f.IsInitOnly ? null : f;
    }

    private static object ToEnumValue(Type enumType, int value) => Enum.ToObject(enumType, value);

    private static string Describe(Type t) => t.IsEnum ? $"one of {string.Join(", ", Enum.GetNames(t))}" : t == typeof(GameObject) ? "an object reference" : typeof(Component).IsAssignableFrom(t) ? $"a reference to a {t.Name}" : t.Name;
}

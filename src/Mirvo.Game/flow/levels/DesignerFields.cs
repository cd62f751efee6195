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
        var (fieldName, index) = SplitListEntry(p.name);
        var field = FieldOf(componentType, fieldName);
        if (field == null) return $"has the property \"{p.name}\", which {componentType.Name} does not have";
        var t = field.FieldType;
        var element = ListElementType(t);
        if (index >= 0 || element != null)
        {
            if (element == null) return $"has the property \"{p.name}\", but {componentType.Name}.{fieldName} is {Describe(t)}, not a list";
            if (index < 0) return $"has the property \"{p.name}\", but {componentType.Name}.{fieldName} is a list: name its entries \"{fieldName}[0]\", \"{fieldName}[1]\" and so on";
            if (p.type != TiledPropertyType.Object) return $"has the property \"{p.name}\" of type {p.type.ToString().ToLowerInvariant()} (\"{p.raw}\"), but the entries of {componentType.Name}.{fieldName} are {Describe(element)}";
            return null;
        }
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
        if (p.type == TiledPropertyType.Object) return;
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
        field.SetValue(target, value);
    }

    /// <summary>Sets a reference field; false when the referenced object lacks the component the field needs.</summary>
    /// <remarks>
    /// A list entry (<c>walls[2]</c>) is appended to its list, so the loader sets the
    /// entries in the order of their indices (<see cref="ListIndex"/>).
    /// </remarks>
    public static bool SetReference(Component target, string propertyName, GameObject referenced)
    {
        var (fieldName, index) = SplitListEntry(propertyName);
        var field = FieldOf(target.GetType(), fieldName)!;
        var type = index >= 0 ? ListElementType(field.FieldType)! : field.FieldType;
        object? value = type == typeof(GameObject) ? referenced : referenced.GetComponent(type);
        if (value == null) return false;
        if (index < 0)
        {
            field.SetValue(target, value);
            return true;
        }
        var list = (System.Collections.IList?)field.GetValue(target);
        if (list == null)
        {
            list = (System.Collections.IList)Activator.CreateInstance(field.FieldType)!;
            field.SetValue(target, list);
        }
        list.Add(value);
        return true;
    }

    /// <summary>What a reference property must point at: the field's type, or a list field's entry type.</summary>
    public static Type? ReferenceType(Type componentType, string propertyName)
    {
        var (fieldName, index) = SplitListEntry(propertyName);
        var t = FieldOf(componentType, fieldName)?.FieldType;
        return t != null && index >= 0 ? ListElementType(t) : t;
    }

    /// <summary>The index of a list entry property (<c>walls[2]</c> gives 2), or -1 for any other property.</summary>
    public static int ListIndex(string propertyName) => SplitListEntry(propertyName).index;

    // Tiled 1.8 has no list properties, so a list is written as one property per
    // entry, "name[0]", "name[1]", ...; the index is plain digits without leading zeros.
    private static (string field, int index) SplitListEntry(string name)
    {
        if (name.Length < 4 || name[^1] != ']') return (name, -1);
        int open = name.LastIndexOf('[');
        if (open <= 0) return (name, -1);
        var digits = name.AsSpan(open + 1, name.Length - open - 2);
        if (digits.Length == 0 || digits.Length > 6 || (digits.Length > 1 && digits[0] == '0')) return (name, -1);
        int index = 0;
        foreach (char c in digits)
        {
            if (c is < '0' or > '9') return (name, -1);
            index = index * 10 + (c - '0');
        }
        return (name[..open], index);
    }

    /// <summary>T for a List&lt;T&gt; of components or objects, else null.</summary>
    private static Type? ListElementType(Type t)
    {
        if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(List<>)) return null;
        var e = t.GetGenericArguments()[0];
        return e == typeof(GameObject) || typeof(Component).IsAssignableFrom(e) ? e : null;
    }

    private static FieldInfo? FieldOf(Type type, string name)
    {
        var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        return f == null || f.IsInitOnly ? null : f;
    }

    private static object ToEnumValue(Type enumType, int value) => Enum.ToObject(enumType, value);

    private static string Describe(Type t) => t.IsEnum ? $"one of {string.Join(", ", Enum.GetNames(t))}" : t == typeof(GameObject) ? "an object reference" : typeof(Component).IsAssignableFrom(t) ? $"a reference to a {t.Name}" : t.Name;
}

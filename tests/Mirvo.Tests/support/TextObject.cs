namespace Mirvo.Tests.Support;

/// <summary>
/// An object a symbol of a <see cref="TextLevel"/> places on its cell: its class, its
/// name (none: the loader names it after the class) and its properties' XML. The
/// properties are written once every object has its id, so they may refer to others.
/// </summary>
public sealed record TextObject(string type, string? name = null, Func<string>? properties = null);

namespace Mirvo.Engine.Tiled;

/// <summary>An image a tileset or tile points at: the path as written and resolved against the file that names it.</summary>
public sealed record TiledImage(string source, string fullPath, int width, int height);

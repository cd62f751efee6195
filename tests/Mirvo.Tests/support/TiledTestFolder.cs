namespace Mirvo.Tests.Support;

/// <summary>A fresh temporary folder for a test's tileset and map files, deleted with it.</summary>
public sealed class TiledTestFolder : IDisposable
{
    /// <summary>The tileset's file name, which maps refer to unless told otherwise.</summary>
    public const string TilesetFile = "tiles.tsx";

    public readonly string path;

    /// <param name="label">Names the folder, so a leftover one shows which tests made it.</param>
    public TiledTestFolder(string label)
    {
        path = Path.Combine(Path.GetTempPath(), $"mirvo-{label}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
    }

    /// <summary>Writes a file into the folder; its full path.</summary>
    public string Write(string fileName, string text)
    {
        string file = Path.Combine(path, fileName);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>A tileset of these tile classes, in id order (see <see cref="TiledXml.Tileset"/>).</summary>
    public string WriteTileset(params string?[] types) => Write(TilesetFile, TiledXml.Tileset(types));

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves litter in the temp folder.
        }
    }
}

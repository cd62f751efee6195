using Mirvo.Engine;
using Mirvo.Game.Art;
using Mirvo.Game.Flow;

// Draws the tileset picture the level editor shows, from the game's own tile art.
// Usage: dotnet run --project tools/Mirvo.Assets -- [content folder]
string content = args.Length > 0 ? args[0] : "content";
string path = Path.Combine(content, "tilesets", "mirvo.png");

int columns = TileNames.TilesetColumns;
int rows = (TileNames.tileset.Length + columns - 1) / columns;
int width = columns * TileArt.Size, height = rows * TileArt.Size;
var sheet = new Color[width * height];
for (int i = 0; i < TileNames.tileset.Length; i++)
{
    var tile = TileArt.Draw(TileNames.tileset[i]);
    int ox = i % columns * TileArt.Size, oy = i / columns * TileArt.Size;
    for (int y = 0; y < TileArt.Size; y++)
    {
        Array.Copy(tile, y * TileArt.Size, sheet, (oy + y) * width + ox, TileArt.Size);
    }
}
Directory.CreateDirectory(Path.GetDirectoryName(path)!);
File.WriteAllBytes(path, PngWriter.Encode(width, height, sheet));
Console.WriteLine($"wrote {path} ({width}×{height}, {TileNames.tileset.Length} tiles)");

using Mirvo.Engine;
using Mirvo.Game.Art;
using Mirvo.Game.Flow;

// Draws the tileset picture the level editor shows, from the game's own tile art
// (each lava tile as the first picture of its loop), and writes the editor's object
// types file from the classes the level loader takes.
// Usage: dotnet run --project tools/Mirvo.Assets -- [content folder]
string content = args.Length > 0 ? args[0] : "content";
string path = Path.Combine(content, "tilesets", "mirvo.png");

var sheet = TileArt.Sheet(out int width, out int height);
Directory.CreateDirectory(Path.GetDirectoryName(path)!);
File.WriteAllBytes(path, PngWriter.Encode(width, height, sheet));
Console.WriteLine($"wrote {path} ({width}×{height}, {TileNames.tileset.Length} tiles)");

string types = Path.Combine(content, ObjectTypesFile.FileName);
File.WriteAllText(types, ObjectTypesFile.Render(Mirvo.Game.MirvoGame.CreateVocabulary()));
Console.WriteLine($"wrote {types}");

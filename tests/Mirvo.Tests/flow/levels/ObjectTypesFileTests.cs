using System.Text;
using System.Xml.Linq;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Flow;

/// <summary>The editor's object types file says what the level loader takes.</summary>
public class ObjectTypesFileTests : IDisposable
{
    private readonly TiledTestFolder folder = new("objecttypes");
    private readonly MemoryLogSink log = new();

    public ObjectTypesFileTests() => Log.AddThreadSink(log);

    public void Dispose()
    {
        Log.RemoveThreadSink(log);
        folder.Dispose();
    }

    private static string ShippedPath => Path.Combine(ResourceStore.FindContentRoot()!, ObjectTypesFile.FileName);

    [Fact]
    public void The_shipped_file_is_the_one_the_vocabulary_writes()
    {
        // Written by tools/Mirvo.Assets; a class or designer field changed in the game shows here.
        Assert.Equal(ObjectTypesFile.Render(MirvoGame.CreateVocabulary()), File.ReadAllText(ShippedPath));
        var types = XDocument.Load(ShippedPath).Root!.Elements("objecttype").ToList();
        Assert.Equal(MirvoGame.CreateVocabulary().all.Select(k => k.className).Order(StringComparer.Ordinal), types.Select(t => (string)t.Attribute("name")!));
        Assert.Equal(types.Count, types.Select(t => (string)t.Attribute("color")!).Distinct().Count());
    }

    [Fact]
    public void A_map_whose_objects_carry_every_offered_property_at_its_default_loads()
    {
        // As Tiled writes the properties once a designer sets them: every class on one row.
        var types = XDocument.Load(ShippedPath).Root!.Elements("objecttype").ToDictionary(t => (string)t.Attribute("name")!);
        string PropertiesOf(string type) => string.Concat(types[type].Elements("property").Select(p =>
            $"""<property name="{p.Attribute("name")!.Value}" type="{p.Attribute("type")!.Value}" value="{p.Attribute("default")!.Value}"/>"""));
        var level = new TextLevel("@S1GWXYEC").Otherwise(GameTileset.Ground);
        var placed = new Dictionary<char, string>
        {
            ['S'] = "SpawnPoint", ['1'] = "Portal", ['G'] = "Goal", ['W'] = "Wall", ['X'] = "Switch", ['Y'] = "SpawnPointSwitch", ['E'] = "Enemy", ['C'] = "Camera",
        };
        level.Add("@", GameTileset.Ground, new TextObject("StartPoint", properties: () => PropertiesOf("StartPoint")), new TextObject("Player", properties: () => PropertiesOf("Player")));
        foreach (var (symbol, type) in placed) level.Add(symbol.ToString(), GameTileset.Ground, new TextObject(type, properties: () => PropertiesOf(type)));
        Assert.Equal(types.Keys.Order(StringComparer.Ordinal), placed.Values.Append("StartPoint").Append("Player").Order(StringComparer.Ordinal));
        string map = folder.Write("every-class.tmx", level.Map(GameTileset.path));

        var loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(null));
        Assert.NotNull(loader.Open(map, out var problem));
        Assert.Null(problem);
    }
}

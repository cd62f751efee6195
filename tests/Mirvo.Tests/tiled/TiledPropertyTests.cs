using Mirvo.Engine;
using Mirvo.Engine.Tiled;

namespace Mirvo.Tests.Tiled;

public class TiledPropertyTests
{
    private readonly TiledMap level = TiledFixtures.Load("maps/level.tmx");

    [Fact]
    public void Every_property_type_reads_as_written()
    {
        var p = level.properties;
        Assert.Equal("First Steps", p.GetString("title"));
        Assert.Equal("Push the crate\nonto the plate.", p.GetString("hint"));
        Assert.Equal(-12, p.GetInt("par"));
        Assert.Equal(-12f, p.GetFloat("par"));
        Assert.Equal(1.5f, p.GetFloat("speed"));
        Assert.False(p.GetBool("dark"));
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), p.GetColor("tint"));
        Assert.Equal(3, p.GetObjectId("exit"));
        Assert.Equal(0, p.GetObjectId("nothing"));
        Assert.Equal(("calm", "Mood"), (p.GetString("mood"), p.Get("mood").propertyType));

        Assert.Equal("../audio/theme.ogg", p.Get("music").raw);
        Assert.Equal(Path.GetFullPath(TiledFixtures.PathOf("audio/theme.ogg")), p.GetFilePath("music"));

        var weather = p.GetClass("weather");
        Assert.Equal("Weather", p.Get("weather").propertyType);
        Assert.True(weather.GetBool("rain"));
        Assert.Equal(3, weather.GetClass("wind").GetInt("strength"));
        Assert.Equal(11, p.count);
        Assert.Null(p.Find("absent"));
    }

    [Fact]
    public void File_property_of_a_tile_resolves_against_its_tsx()
    {
        var plate = level.tileLayers[0].TileAt(2, 1)?.tile;
        Assert.Equal(Path.GetFullPath(TiledFixtures.PathOf("audio/click.ogg")), plate?.properties.GetFilePath("sound"));
    }

    [Theory]
    [InlineData("#80ff0000", 255, 0, 0, 128)]
    [InlineData("#ff00ff00", 0, 255, 0, 255)]
    [InlineData("#0000ff", 0, 0, 255, 255)]
    [InlineData("", 0, 0, 0, 0)]
    public void Colours_are_argb_or_rgb(string text, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(Color.FromBytes(r, g, b, a), PropertyParser.ParseColor(text));
    }

    public static TheoryData<Func<TiledProperties, object>, string> WrongTypes => new()
    {
        { p => p.GetInt("title"), "property 'title' is of type string, expected int" },
        { p => p.GetString("par"), "property 'par' is of type int, expected string" },
        { p => p.GetBool("speed"), "property 'speed' is of type float, expected bool" },
        { p => p.GetFilePath("title"), "property 'title' is of type string, expected file" },
        { p => p.GetClass("tint"), "property 'tint' is of type color, expected class" },
        { p => p.GetObjectId("par"), "property 'par' is of type int, expected object" },
        { p => p.GetInt("absent"), "<map> has no property 'absent'" },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void Asking_for_the_wrong_type_names_the_property_file_and_line(Func<TiledProperties, object> get, string problem)
    {
        var e = Assert.Throws<TiledFormatException>(() => get(level.properties));

        Assert.Equal(problem, e.problem);
        Assert.Equal(level.file, e.file);
        Assert.StartsWith($"{level.file}:{e.line}: ", e.Message);
        Assert.InRange(e.line, 2, 25);
    }
}

using Mirvo.Engine.Tiled;
using Mirvo.Tests.Support;
using TiledXml = Mirvo.Tests.Support.TiledXml;

namespace Mirvo.Tests.Tiled;

/// <summary>
/// Paths that name something other than a small regular file. Each is refused at once,
/// as one error naming the map and the problem, without reading it: a pipe would block
/// the game until something writes to it, a device would fill memory.
/// </summary>
public class TmxFileTests : IDisposable
{
    private static readonly TimeSpan limit = TimeSpan.FromSeconds(10);
    private readonly TiledTestFolder folder = new("tiled-files");

    public void Dispose() => folder.Dispose();

    /// <summary>What the map's tileset path names, and the problem.</summary>
    public static TheoryData<string, string> Tilesets => new()
    {
        { "a pipe", "is a named pipe; only regular files are read" },
        { "/dev/zero", "is a device; only regular files are read" },
        { "a folder", "is a folder; only regular files are read" },
        { "a file over the cap", "is larger than 8 MiB, the most a Tiled file may be" },
    };

    [Theory]
    [MemberData(nameof(Tilesets))]
    public void A_tileset_that_is_not_a_small_regular_file_is_refused_at_once(string what, string problem)
    {
        // Pipes and devices are told apart before opening only on Linux.
        if (what is "a pipe" or "/dev/zero" && !OperatingSystem.IsLinux()) return;
        string inFolder = Path.Combine(folder.path, TiledTestFolder.TilesetFile);
        switch (what)
        {
            case "a pipe":
                NamedPipes.MakePipe(inFolder);
                break;
            case "a folder":
                Directory.CreateDirectory(inFolder);
                break;
            case "a file over the cap":
                // Well-formed all the same: the spaces trail the root element.
                folder.Write(TiledTestFolder.TilesetFile, TiledXml.Tileset("Ground") + new string(' ', TmxReader.MaxFileBytes));
                break;
        }
        string source = what == "/dev/zero" ? "/dev/zero" : TiledTestFolder.TilesetFile;
        string map = folder.Write("level.tmx", TiledXml.Map(1, 1, "1", "", tileset: source));

        var e = NamedPipes.WithinTime(() => Assert.Throws<TiledFormatException>(() => TmxReader.ReadMap(map)), limit, inFolder);

        Assert.Equal(map, e.file);
        Assert.True(e.line > 0);
        Assert.Equal($"external tileset '{source}' ({Path.GetFullPath(source, folder.path)}) {problem}", e.problem);
    }

    [Fact]
    public void A_map_path_that_is_a_pipe_is_refused_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        string pipe = NamedPipes.MakePipe(Path.Combine(folder.path, "level.tmx"));

        var e = NamedPipes.WithinTime(() => Assert.Throws<TiledFormatException>(() => TmxReader.ReadMap(pipe)), limit, pipe);

        Assert.Equal($"{pipe}: the file is a named pipe; only regular files are read", e.Message);
    }
}

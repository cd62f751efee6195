using Mirvo.Engine.Raylib;
using Xunit;

namespace Mirvo.Tests.Host;

public class MouseButtonEventsTests
{
    /// <summary>
    /// The quick clicks hang on raylib's Linux and macOS libraries keeping GLFW's functions
    /// in their symbol tables; an upgraded package built without would quietly lose them.
    /// </summary>
    [Theory]
    [InlineData("linux-x64", "libraylib.so")]
    [InlineData("osx-arm64", "libraylib.dylib")]
    [InlineData("osx-x64", "libraylib.dylib")]
    public void The_shipped_raylib_library_names_the_GLFW_function_the_mouse_hook_needs(string rid, string file)
    {
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file);
        Assert.True(File.Exists(library), $"no {library}");
        var found = NativeSymbols.Read(library, "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "noSuchFunction");
        Assert.NotNull(found);
        Assert.All(found[..3], value => Assert.NotEqual(0UL, value));
        Assert.Equal(0UL, found[3]);
    }

    [Fact]
    public void A_file_without_a_symbol_table_gives_none()
    {
        Assert.Null(NativeSymbols.Read(typeof(MouseButtonEventsTests).Assembly.Location, "InitWindow"));
        string windows = Path.Combine(AppContext.BaseDirectory, "runtimes", "win-x64", "native", "raylib.dll");
        Assert.Null(NativeSymbols.Read(windows, "InitWindow"));
    }
}

using Mirvo.Engine.Raylib;
using Xunit;

namespace Mirvo.Tests.Host;

public class MouseButtonEventsTests
{
    /// <summary>
    /// The quick clicks hang on the Linux raylib library keeping GLFW's functions in its
    /// symbol table; an upgraded package built without it would quietly lose them again.
    /// </summary>
    [Fact]
    public void The_shipped_Linux_raylib_library_names_the_GLFW_function_the_mouse_hook_needs()
    {
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), $"no {library}");
        var found = MouseButtonEvents.ElfSymbols.Read(library, "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "noSuchFunction");
        Assert.NotNull(found);
        Assert.All(found[..3], value => Assert.NotEqual(0UL, value));
        Assert.Equal(0UL, found[3]);
        Assert.Null(MouseButtonEvents.ElfSymbols.Read(typeof(MouseButtonEventsTests).Assembly.Location, "InitWindow"));
    }
}

using Mirvo.Engine;
using Mirvo.Tests.Support;
using Xunit;

namespace Mirvo.Tests.Engine;

// MIRVO_CONTENT_DIR is read by every test that finds the shipped content.
[Collection(RunsAlone.Name)]
public sealed class ContentRootTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    private readonly string? before = Environment.GetEnvironmentVariable(ResourceStore.OverrideVariable);

    public ContentRootTests() => Log.AddThreadSink(log);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(ResourceStore.OverrideVariable, before);
        Log.RemoveThreadSink(log);
    }

    [Fact]
    public void A_named_content_folder_is_read_instead_of_the_shipped_copy()
    {
        var folder = Directory.CreateTempSubdirectory("mirvo-content-").FullName;
        try
        {
            Environment.SetEnvironmentVariable(ResourceStore.OverrideVariable, folder);
            Assert.Equal(Path.GetFullPath(folder), ResourceStore.FindContentRoot());
            Assert.Empty(log.entries);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_named_folder_that_does_not_exist_warns_and_falls_back_to_the_shipped_content()
    {
        Environment.SetEnvironmentVariable(ResourceStore.OverrideVariable, Path.Combine(Path.GetTempPath(), "mirvo-no-such-folder"));
        var root = ResourceStore.FindContentRoot();
        Assert.NotNull(root);
        Assert.True(Directory.Exists(Path.Combine(root!, "levels")));
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.Contains("is not a folder"));
    }
}

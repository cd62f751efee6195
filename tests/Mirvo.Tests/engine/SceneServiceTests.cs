using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

public class SceneServiceTests : IDisposable
{
    private readonly List<string> trace = new();
    private readonly HeadlessHost host;

    public SceneServiceTests()
    {
        var catalog = new SceneCatalog();
        catalog.Add("A", (w, s) => Populate(w, "A"));
        catalog.Add("B", (w, s) => Populate(w, "B"));
        host = new HeadlessHost(catalog);
        host.world.scenes.activeSceneChanged += (prev, next) => trace.Add($"active {prev?.name}->{next.name}");
        host.world.scenes.sceneLoaded += (scene, mode) => trace.Add($"loaded {scene.name} {mode}");
    }

    public void Dispose() => host.Dispose();

    private void Populate(World w, string scene)
    {
        var obj = w.CreateObject("obj" + scene);
        var c = obj.AddComponent<SceneWitness>();
        c.trace = trace;
    }

    private sealed class SceneWitness : Component
    {
        public List<string> trace = null!;

        protected override void Awake() => trace.Add($"awake {gameObject.name} in active {world.scenes.activeScene.name}");
    }

    [Fact]
    public void A_replacing_load_is_active_before_its_objects_exist_and_announces_itself_after()
    {
        host.Boot("A");
        trace.Clear();
        var op = host.world.scenes.LoadSceneAsync("B");
        Assert.False(op.isDone);
        host.Frames(1);
        Assert.True(op.isDone);
        Assert.Null(op.error);
        Assert.Equal(new[] { "awake objB in active B", "active A->B", "loaded B Single" }, trace);
        Assert.Null(host.world.Find("objA"));
        Assert.Equal(1, host.world.scenes.activeScene.buildIndex);
    }

    [Fact]
    public void A_load_alongside_keeps_the_active_scene_and_can_be_unloaded_again()
    {
        host.Boot("A");
        trace.Clear();
        var op = host.world.scenes.LoadSceneAsync("B", LoadSceneMode.Additive);
        host.Frames(1);
        Assert.Equal(new[] { "awake objB in active A", "loaded B Additive" }, trace);
        Assert.Equal("A", host.world.scenes.activeScene.name);
        Assert.NotNull(host.world.Find("objB"));
        var unload = host.world.scenes.UnloadSceneAsync("B");
        host.Frames(1);
        Assert.True(unload.isDone);
        Assert.Null(host.world.Find("objB"));
        Assert.NotNull(host.world.Find("objA"));
        Assert.True(op.isDone);
    }

    [Fact]
    public void An_object_kept_across_scenes_survives_a_replacing_load()
    {
        host.Boot("A");
        var keeper = host.world.CreateObject("keeper");
        host.world.KeepAcrossScenes(keeper);
        host.world.scenes.LoadSceneAsync(1);
        host.Frames(1);
        Assert.False(keeper.isDestroyed);
        Assert.Same(keeper, host.world.Find("keeper"));
        Assert.Equal(SceneService.KeepAcrossScenesName, keeper.scene.name);
    }

    [Fact]
    public void An_unknown_scene_is_an_error_in_the_log_and_a_failed_operation()
    {
        host.Boot("A");
        var op = host.world.scenes.LoadSceneAsync("Nowhere");
        host.Frames(1);
        Assert.True(op.isDone && op.failed);
        Assert.Equal("Scene \"Nowhere\" couldn't be loaded because it is not in the build's scene list.", op.error);
        Assert.True(host.log.Contains(LogLevel.Error, "Nowhere"));
        Assert.Equal("A", host.world.scenes.activeScene.name);
    }

    [Theory]
    [InlineData("Says", "C.tmx: the file does not exist")]
    [InlineData("Throws", "Scene \"Throws\" could not be opened: the disk is gone")]
    [InlineData("Silent", "Scene \"Silent\" could not be opened.")]
    public void A_scene_that_cannot_be_opened_fails_its_load_with_the_problem_and_leaves_the_scene_there(string name, string error)
    {
        var catalog = host.world.scenes.catalog;
        catalog.Add("Says", (out string? problem) =>
        {
            problem = "C.tmx: the file does not exist";
            return null;
        });
        catalog.Add("Throws", (out string? problem) => throw new IOException("the disk is gone"));
        catalog.Add("Silent", () => null);
        host.Boot("A");

        var op = host.world.scenes.LoadSceneAsync(name);
        host.Frames(1);

        Assert.True(op.isDone && op.failed);
        Assert.Equal(error, op.error);
        Assert.Equal("A", host.world.scenes.activeScene.name);
    }
}

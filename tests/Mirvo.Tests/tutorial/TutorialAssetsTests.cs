using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Tutorial;

namespace Mirvo.Tests.Tutorial;

/// <summary>The step files: the shipped ones, and what the reader does with broken ones.</summary>
public class TutorialAssetsTests : IDisposable
{
    private readonly MemoryLogSink log = new();

    public TutorialAssetsTests() => Log.AddThreadSink(log);

    public void Dispose() => Log.RemoveThreadSink(log);

    private const string Good = """
        {
          "name": "Good",
          "triggerMessages": ["PlayerObjectLoaded"],
          "triggerScenes": ["0-01"],
          "popup": { "title": "Hi", "text": "Hello there." }
        }
        """;

    [Fact]
    public void Every_shipped_step_loads_names_real_scenes_and_becomes_a_popup_in_file_order()
    {
        var store = new ResourceStore(ResourceStore.FindContentRoot());
        var files = Directory.GetFiles(TutorialTriggerAssets.FolderPath(store)!, "*.json").Order(StringComparer.Ordinal).ToList();
        var steps = TutorialTriggerAssets.LoadShipped(store);
        Assert.Empty(log.Lines(LogLevel.Error));
        Assert.Equal(files, steps.Select(s => s.file));

        var scenes = SceneList.Load(store, GameManager.ScenesListAssetName)!.sceneNames;
        foreach (var step in steps)
        {
            Assert.All(step.trigger.triggerScenes, scene => Assert.Contains(scene, scenes));
            Assert.NotEmpty(step.trigger.triggerMessages);
        }

        var world = new World(resources: store);
        var ui = world.CreateObject("UI");
        TutorialPopupBuilder.Build(world, ui);
        var popups = ui.GetComponentsInChildren<TutorialPopupController>(true);
        Assert.Equal(steps.Select(s => s.name), popups.Select(p => p.trigger!.name));
        Assert.True(world.templates.Contains(TutorialPopupBuilder.HighlightArrowTemplate));
        Assert.True(world.templates.Contains(TutorialPopupBuilder.RectHighlightArrowTemplate));
    }

    [Fact]
    public void A_step_file_reads_every_field_by_name()
    {
        var step = TutorialTriggerAssets.Parse("""
            {
              // Designers may leave notes.
              "name": "Cell",
              "prerequisites": ["Good"],
              "triggerMessages": ["CorpseSpawned", "PlayerRespawned"],
              "triggerScenes": ["0-02", "0-03"],
              "cameraFocus": "LastPlacedBridge",
              "highlightTarget": "TilePosition",
              "tilePosition": [3, -1],
              "popup": { "title": "T", "text": "Words.", "picture": "Throw" },
            }
            """, "cell.json");
        var t = step.trigger;
        Assert.Equal(new[] { MessageType.CorpseSpawned, MessageType.PlayerRespawned }, t.triggerMessages);
        Assert.Equal(new[] { "0-02", "0-03" }, t.triggerScenes);
        Assert.Equal(CameraFocusMode.LastPlacedBridge, t.cameraFocus);
        Assert.Equal(HighlightTarget.TilePosition, t.highlightTarget);
        Assert.Equal(new Cell(3, -1), t.tilePosition);
        Assert.Equal(ControlsPicture.Throw, step.picture);

        var steps = TutorialTriggerAssets.Load(new[] { ("good.json", Good), ("cell.json", "{" + """
              "name": "Cell", "prerequisites": ["Good"], "triggerMessages": [], "triggerScenes": ["0-02"],
              "popup": { "title": "T", "text": "Words." } }
            """) });
        Assert.Same(steps[0].trigger, Assert.Single(steps[1].trigger.prerequisites));
        Assert.Empty(log.Lines(LogLevel.Error));
    }

    public static TheoryData<string, string, string> Broken => new()
    {
        { "not JSON", "{ \"name\": ", "is not valid" },
        { "unknown key", Good.Replace("\"name\"", "\"nmae\""), "unknown key \"nmae\"" },
        { "misspelt message", Good.Replace("PlayerObjectLoaded", "PlayerObjectLoad"), "\"PlayerObjectLoad\" in \"triggerMessages\"" },
        { "message by number", Good.Replace("\"PlayerObjectLoaded\"", "102"), "\"triggerMessages\" must be a text" },
        { "enum case", Good.Replace("\"name\"", "\"highlightTarget\": \"player\", \"name\""), "\"player\" in \"highlightTarget\"" },
        { "no text", Good.Replace("\"text\": \"Hello there.\"", "\"text\": \" \""), "\"popup.text\" is empty" },
        { "no scenes", Good.Replace("[\"0-01\"]", "[]"), "lists no scene" },
        { "tile without cell", Good.Replace("\"name\"", "\"highlightTarget\": \"TilePosition\", \"name\""), "there is no \"tilePosition\"" },
        { "bad cell", Good.Replace("\"name\"", "\"tilePosition\": [1.5, 2], \"name\""), "two whole numbers" },
        { "twice the key", Good.Replace("\"name\"", "\"name\": \"Other\", \"name\""), "appears twice" },
        { "own prerequisite", Good.Replace("\"name\"", "\"prerequisites\": [\"Good\"], \"name\""), "its own prerequisite" },
        { "unknown prerequisite", Good.Replace("\"name\"", "\"prerequisites\": [\"Nobody\"], \"name\""), "\"Nobody\" is not a tutorial step" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_step_is_one_error_naming_its_file_and_the_others_load(string what, string json, string problem)
    {
        var other = Good.Replace("\"Good\"", "\"Other\"");
        var steps = TutorialTriggerAssets.Load(new[] { ("broken.json", json), ("other.json", other) });
        var error = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains("\"broken.json\"", error);
        Assert.True(error.Contains(problem, StringComparison.Ordinal), $"{what}: {error}");
        Assert.Equal(new[] { "Other" }, steps.Select(s => s.name));
    }

    [Fact]
    public void Steps_that_wait_for_each_other_or_share_a_name_are_left_out()
    {
        string Named(string name, string needs) => Good.Replace("\"Good\"", $"\"{name}\"").Replace("\"name\"", $"\"prerequisites\": [\"{needs}\"], \"name\"");
        var steps = TutorialTriggerAssets.Load(new[]
        {
            ("a.json", Named("A", "B")), ("b.json", Named("B", "A")), ("c.json", Good), ("d.json", Good),
        });
        Assert.Equal(new[] { "Good" }, steps.Select(s => s.name));
        var errors = log.Lines(LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("\"a.json\"") && e.Contains("wait for each other"));
        Assert.Contains(errors, e => e.Contains("\"b.json\"") && e.Contains("wait for each other"));
        Assert.Contains(errors, e => e.Contains("\"d.json\"") && e.Contains("taken by \"c.json\""));
    }
}

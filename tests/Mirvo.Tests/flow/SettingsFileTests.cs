using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Flow;

/// <summary>"mirvosettings.json": its round trip, its lenient read, and what the game does with it at start.</summary>
public class SettingsFileTests : IDisposable
{
    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string file => Path.Combine(folder.path, SettingsFile.FileName);

    [Fact]
    public void Settings_read_back_as_written_and_keys_of_another_game_survive()
    {
        File.WriteAllText(file, """{ "frameLimit": 60, "fullscreen": false }""");
        var settings = SettingsFile.Read(file).settings;
        settings.fullscreen = true;
        Assert.True(settings.controls.TryBind(BindingAction.StepUp, 1, Key.I, out _));
        Assert.True(settings.controls.TryBind(BindingAction.Hint, 0, GamepadButton.RightShoulder, out _));
        Assert.True(SettingsFile.Save(file, settings, out _));

        var read = SettingsFile.Read(file);
        Assert.Equal(SaveReadOutcome.Read, read.outcome);
        Assert.True(read.settings.fullscreen);
        Assert.Equal(new[] { Key.Up, Key.I }, read.settings.controls.KeysOf(BindingAction.StepUp));
        Assert.Equal(new[] { GamepadButton.RightShoulder }, read.settings.controls.ButtonsOf(BindingAction.Hint));
        Assert.Equal(new[] { Key.Z, Key.Backspace }, read.settings.controls.KeysOf(BindingAction.Undo));
        Assert.Contains("\"frameLimit\": 60", File.ReadAllText(file));
        Assert.False(File.Exists(AtomicFile.TempPathFor(file)));
    }

    [Theory]
    [InlineData("""{ "fullscreen": "yes" }""", "\"fullscreen\" is \"yes\"")]
    [InlineData("""{ "controls": { "stepUp": { "keys": ["I", "Nope"] } } }""", "unknown key \"Nope\"")]
    [InlineData("""{ "controls": { "stepUp": { "keys": "I" } } }""", "not a list")]
    [InlineData("""{ "controls": { "fly": { "keys": ["F"] } } }""", "no action \"fly\"")]
    [InlineData("""{ "frameLimit": "fast" }""", "\"frameLimit\" is \"fast\"")]
    [InlineData("""{ "frameLimit": 5 }""", "is 5, held to 15")]
    public void A_bad_value_is_logged_naming_the_file_and_takes_its_default(string json, string problem)
    {
        File.WriteAllText(file, json);
        var read = SettingsFile.Read(file);
        Assert.Equal(SaveReadOutcome.Read, read.outcome);
        Assert.False(read.settings.fullscreen);
        var line = Assert.Single(folder.log.Lines(LogLevel.Warning));
        Assert.Contains(file, line);
        Assert.Contains(problem, line);
        // Only the bad name goes; the good one beside it stays.
        var up = read.settings.controls.KeysOf(BindingAction.StepUp);
        Assert.Equal(json.Contains("Nope") ? new[] { Key.I } : new[] { Key.Up, Key.W }, up);
    }

    [Fact]
    public void A_damaged_file_is_told_in_the_window_kept_aside_and_the_game_goes_on_with_defaults()
    {
        using var game = new TestGame();
        Directory.CreateDirectory(game.dataFolder);
        string path = Path.Combine(game.dataFolder, SettingsFile.FileName);
        File.WriteAllText(path, "{ \"fullscreen\": tru");
        game.catalog.Add("L1", (w, s) => TestGame.BuildLevel(w));
        game.Start("L1");
        game.host.Frames(2);

        Assert.Contains(game.world.notices.posted, n => n.Contains("settings file was damaged"));
        Assert.True(File.Exists(SettingsFile.DamagedPathFor(path)));
        Assert.False(game.gm.settings.fullscreen);
        Assert.True(game.gm.bindings.IsDefault());
    }

    [Fact]
    public void Fullscreen_and_the_frame_limit_remembered_are_put_on_at_start()
    {
        using var game = new TestGame();
        Directory.CreateDirectory(game.dataFolder);
        File.WriteAllText(Path.Combine(game.dataFolder, SettingsFile.FileName), """{ "fullscreen": true, "frameLimit": 30 }""");
        game.catalog.Add("L1", (w, s) => TestGame.BuildLevel(w));
        game.Start("L1");
        game.host.Frames(1);
        Assert.True(game.host.platform.fullscreen);
        Assert.Equal(30, game.host.platform.frameRateCap);
    }
}

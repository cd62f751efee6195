/*
 * Runs the game headless and checks which clips its audio channels and objects hold. xUnit builds
 * a new instance for each test, so the constructor registers the menu and three levels in a fresh
 * game, and Dispose ends it. Two tests start that game at the menu and read the manager's
 * channels; the third drops it for a player fixture and searches the live objects by reflection.
 * Scenes must be in the catalog before a test loads them.
 */
using System.Reflection;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Audio;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;
using Mirvo.Game.UI;
using Mirvo.Tests.Flow;
using Mirvo.Tests.Player;

namespace Mirvo.Tests.Audio;

public class GameAudioTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly NullAudioBackend heard = new();

    public GameAudioTests()
    {
        game.catalog.Add(GameManager.MenuSceneName, (w, s) =>
        {
            TestGame.BuildMenu(w);
            MirvoGame.AddCamera(w);
        });
        foreach (var level in new[] { "L1", "L2", "L3" })
        {
            game.catalog.Add(level, (w, s) =>
            {
                TestGame.BuildLevel(w);
                MirvoGame.AddCamera(w);
            });
        }
    }

    public void Dispose() => game.Dispose();

    private GameManager gm => game.gm;

    /// <summary>
    /// Loads a scene and steps frames until the manager's load routine is gone, failing if that
    /// takes more than 20, then runs one more frame before the caller looks at the music.
    /// </summary>
    private void Enter(string scene)
    {
        gm.LoadScene(scene, true, true);
        Assert.True(game.host.FramesUntil(() => gm.loadRoutine == null, 20) > 0, $"{scene} never finished loading");
        game.host.Frames(1);
    }

    [Fact]
    public void The_menu_has_the_menu_theme_and_a_level_its_branch_theme_which_plays_on_from_level_to_level_of_the_branch()
    {
        var menuTheme = SoundBank.menuMusic;
        game.Start(GameManager.MenuSceneName);
        game.world.audio = heard;
        // L1 and L2 share a branch and L3 has another, so L1 to L2 must keep the clip while L2 to
        // L3 must change it.
        gm.levelProgression = new Dictionary<ProgressionBranch, List<LevelData>>
        {
            [ProgressionBranch.Default] = new() { new LevelData("L1", LevelUnlockState.Unlocked), new LevelData("L2", LevelUnlockState.Unlocked) },
            [ProgressionBranch.Enemies] = new() { new LevelData("L3", LevelUnlockState.Unlocked) },
        };
        game.host.Frames(1);
        var music = gm.musicSource!;
        Assert.Same(menuTheme, heard.ClipOf(music));
        Assert.True(heard.Loops(music));

        Enter("L1");
        var first = SoundBank.LevelMusic(ProgressionBranch.Default);
        Assert.Same(first, heard.ClipOf(music));
        // Counted once L1's theme is on: a restart of the same clip on entering L2 would pass the
        // clip check but raise this number.
        int plays = heard.plays;
        Enter("L2");
        game.host.Frames(10);
        Assert.Same(first, heard.ClipOf(music));
        Assert.Equal(plays, heard.plays);

        Enter("L3");
        Assert.Same(SoundBank.LevelMusic(ProgressionBranch.Enemies), heard.ClipOf(music));
        Assert.NotSame(first, heard.ClipOf(music));
        Assert.Equal(plays + 1, heard.plays);

        Enter(GameManager.MenuSceneName);
        Assert.Same(menuTheme, heard.ClipOf(music));
        // The later scenes' managers left no channels of their own behind.
        Assert.Equal(2, gm.gameObject.GetComponentsInChildren<AudioSource>(true).Count);
    }

    [Fact]
    public void The_channels_start_at_the_volumes_of_the_options()
    {
        // Two different volumes, so swapped channels would fail; the file has to be written before
        // Start for the manager to find it.
        var saved = new PlayerData(SaveFolder.Scenes(GameManager.MenuSceneName, "L1", "L2")) { musicVolume = 0.3f, sfxVolume = 0.6f };
        Assert.True(SaveFile.Save(Path.Combine(game.dataFolder, GameManager.SaveFileName), saved));
        game.Start(GameManager.MenuSceneName);

        Assert.NotSame(gm.musicSource, gm.sfxSource);
        Assert.Equal(0.3f, gm.musicSource!.volume);
        Assert.Equal(0.6f, gm.sfxSource!.volume);
    }

    [Fact]
    public void Every_object_that_plays_a_sound_has_its_sound()
    {
        // The fixture brings its own game, so this one goes first. xUnit calls Dispose again after
        // the test, so disposing twice must work.
        game.Dispose();
        // A level with every kind of object that makes a sound, and the interface over it.
        using var f = new PlayerFixture("@SEO", "LC..");
        f.world.CreateObject("BranchBlocker").AddComponent<SlimeUnblocker>();
        var roots = new List<GameObject> { f.gm.gameObject, f.gm.ui!.gameObject };
        foreach (var scene in f.world.scenes.loadedScenes) roots.AddRange(scene.GetRootGameObjects());

        var missing = new List<string>();
        var kinds = new HashSet<Type>();
        foreach (var root in roots)
        {
            foreach (var component in root.GetComponentsInChildren<Component>(true))
            {
                // The game's objects; the channels' own clip is the music's business.
                if (component.GetType().Assembly != typeof(GameManager).Assembly) continue;
                foreach (var field in ClipFields(component.GetType()))
                {
                    // An inherited field counts for the class that declares it, matching the
                    // filter on declared types below.
                    kinds.Add(field.DeclaringType!);
                    if (field.GetValue(component) == null) missing.Add($"{component.GetType().Name}.{field.Name}");
                }
            }
        }
        Assert.True(missing.Count == 0, "without a sound: " + string.Join(", ", missing));

        var declared = typeof(GameManager).Assembly.GetTypes().Where(t => ClipFields(t).Any(c => c.DeclaringType == t));
        // A new class with a public clip field fails here until the level above holds one.
        Assert.Equal(declared.Select(t => t.Name).Order(), kinds.Select(t => t.Name).Order());
    }

    /// <summary>
    /// Public instance fields of exactly this type, inherited ones included; private fields,
    /// properties and lists of clips go unchecked.
    /// </summary>
    private static IEnumerable<FieldInfo> ClipFields(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(AudioClip));
}

using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Audio;

/// <summary>
/// The game's sound, on the long-lived game manager's object: the effects and music
/// channels at the options' volumes, the manager's own clips, and the music — the menu
/// theme in the menu and the credits, in a level the theme of the level's branch. A theme
/// keeps playing from level to level of its branch; the channel fades from one theme to
/// the next when the branch changes.
/// </summary>
public sealed class GameAudio : Component
{
    private GameManager? gm;
    private AudioClip? started;
    private AudioSource? startedOn;
    private bool askedForDevice;
    private string? sceneOfWanted;
    private AudioClip? wanted;

    /// <summary>The theme the music channel was last given, null before the first frame.</summary>
    public AudioClip? track => started;

    protected override void Awake()
    {
        var manager = GetComponent<GameManager>();
        // A later scene's manager only hands its settings over and goes; the first one keeps the sound.
        if (manager == null || GameManager._instance != manager) return;
        gm = manager;
        // Making the effects leaves their working buffers behind, and a frame allocates nothing
        // that would ever collect them: they are handed back once the sounds are made.
        var platform = world.platform;
        SoundBank.Prepare().ContinueWith(_ => platform.ReclaimMemory(), TaskScheduler.Default);
        gm.sfxSource ??= gameObject.AddComponent<AudioSource>();
        gm.musicSource ??= gameObject.AddComponent<AudioSource>();
        var data = gm._playerData;
        if (data != null)
        {
            gm.sfxSource.volume = data.sfxVolume;
            gm.musicSource.volume = data.musicVolume;
        }
        Equip(gm);
    }

    /// <summary>Gives the manager every effect it plays that the scene did not set.</summary>
    public static void Equip(GameManager gm)
    {
        gm.moveSound ??= SoundBank.move;
        gm.playerDeathSound ??= SoundBank.playerDeath;
        gm.buttondownSound ??= SoundBank.switchDown;
        gm.gameOverSound ??= SoundBank.gameOver;
        gm.wallBumpSound ??= SoundBank.wallBump;
        gm.winningLevelSound ??= SoundBank.levelWon;
    }

    /// <summary>Whether a scene is one of the menus, which have the menu theme.</summary>
    public static bool IsMenuScene(GameManager gm, string sceneName) => gm.noLoadNames.Contains(sceneName);

    /// <summary>The theme a scene plays: the menus', or its branch's for a level (the first branch's for one outside the level order).</summary>
    public static AudioClip MusicFor(GameManager gm, string sceneName) =>
        IsMenuScene(gm, sceneName) ? SoundBank.menuMusic : SoundBank.LevelMusic(BranchOf(gm, sceneName));

    /// <summary>The branch a level belongs to in the level order.</summary>
    public static ProgressionBranch BranchOf(GameManager gm, string sceneName)
    {
        foreach (var (branch, levels) in gm.levelProgression)
        {
            foreach (var level in levels)
            {
                if (level.name == sceneName) return branch;
            }
        }
        return ProgressionBranch.Default;
    }

    protected override void Update()
    {
        if (gm == null || gm.isDestroyed) return;
        if (!askedForDevice)
        {
            // Without a sound device the menus' theme, started early for the title screen, is
            // never heard. Asked at the first frame, not as the scene is set up: the first scene
            // is set up beside the opening window, before the sound device is handed in.
            askedForDevice = true;
            if (world.audio is NullAudioBackend) MusicTracks.ForgetPrimed();
        }
        var source = gm.musicSource;
        if (source == null || source.isDestroyed) return;
        // Looked up when the scene changes, not every frame.
        string scene = world.scenes.activeScene.name;
        if (!ReferenceEquals(scene, sceneOfWanted) || wanted == null)
        {
            wanted = MusicFor(gm, scene);
            sceneOfWanted = scene;
        }
        if (ReferenceEquals(wanted, started) && ReferenceEquals(source, startedOn)) return;
        source.clip = wanted;
        source.loop = true;
        source.Play();
        started = wanted;
        startedOn = source;
    }
}

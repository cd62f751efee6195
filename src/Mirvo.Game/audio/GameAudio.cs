using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Audio;

/// <summary>
/// The game's sound, on the long-lived game manager's object: the effects and music
/// channels at the options' volumes, the manager's own clips, and the music — the menu
/// theme in the menu and the credits, the level theme in levels. A track starts as soon
/// as it has been made (until then the game plays on without music) and keeps playing
/// from level to level; the channel fades from one track to the other.
/// </summary>
public sealed class GameAudio : Component
{
    private GameManager? gm;
    private AudioClip? started;
    private AudioSource? startedOn;

    /// <summary>The track the music channel was last given, null until the first is ready.</summary>
    public AudioClip? track => started;

    protected override void Awake()
    {
        var manager = GetComponent<GameManager>();
        // A later scene's manager only hands its settings over and goes; the first one keeps the sound.
        if (manager == null || GameManager._instance != manager) return;
        gm = manager;
        // Mixing the music leaves some 40 MB of buses behind, and a frame allocates nothing that
        // would ever collect them: they are handed back once the sounds are made.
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

    protected override void Update()
    {
        if (gm == null || gm.isDestroyed) return;
        var source = gm.musicSource;
        if (source == null || source.isDestroyed) return;
        var wanted = SoundBank.ReadyMusic(IsMenuScene(gm, world.scenes.activeScene.name));
        if (wanted == null || (ReferenceEquals(wanted, started) && ReferenceEquals(source, startedOn))) return;
        source.clip = wanted;
        source.loop = true;
        source.Play();
        started = wanted;
        startedOn = source;
    }
}

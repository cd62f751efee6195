using System.Diagnostics;
using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Audio;

/// <summary>
/// Every sound of the game, each made once on first use and then shared. <see cref="Prepare"/>
/// makes the effects on a worker thread at start-up, so the first level never waits for
/// one; the music is made as it plays, on a thread of its own.
/// </summary>
public static partial class SoundBank
{
    private static readonly Lazy<AudioClip> _move = Make(Move);
    private static readonly Lazy<AudioClip> _playerDeath = Make(PlayerDeath);
    private static readonly Lazy<AudioClip> _gameOver = Make(GameOver);
    private static readonly Lazy<AudioClip> _wallBump = Make(WallBump);
    private static readonly Lazy<AudioClip> _switchDown = Make(SwitchDown);
    private static readonly Lazy<AudioClip> _levelWon = Make(LevelWon);
    private static readonly Lazy<AudioClip> _winFanfare = Make(WinFanfare);
    private static readonly Lazy<AudioClip> _slimeShoot = Make(SlimeShoot);
    private static readonly Lazy<AudioClip> _slimeAbsorb = Make(SlimeAbsorb);
    private static readonly Lazy<AudioClip> _slimeLand = Make(SlimeLand);
    private static readonly Lazy<AudioClip> _eaten = Make(Eaten);
    private static readonly Lazy<AudioClip> _teleport = Make(Teleport);
    private static readonly Lazy<AudioClip> _bridgeDissolve = Make(BridgeDissolve);
    private static readonly Lazy<AudioClip> _enemyMove = Make(EnemyMove);
    private static readonly Lazy<AudioClip> _buttonClick = Make(ButtonClick);
    private static readonly Lazy<AudioClip> _livesShoot = Make(LivesShoot);
    private static readonly Lazy<AudioClip> _unblockDissolve = Make(UnblockDissolve);
    private static readonly Lazy<AudioClip> _menuMusic = Make(() => MusicTracks.Clip(null));
    private static readonly Lazy<AudioClip>[] _branchMusic = Enum.GetValues<ProgressionBranch>()
        .Select(b => Make(() => MusicTracks.Clip(b))).ToArray();

    private static readonly object gate = new();
    private static Task? preparing;

    public static AudioClip move => _move.Value;
    public static AudioClip playerDeath => _playerDeath.Value;
    public static AudioClip gameOver => _gameOver.Value;
    public static AudioClip wallBump => _wallBump.Value;
    public static AudioClip switchDown => _switchDown.Value;
    public static AudioClip levelWon => _levelWon.Value;
    public static AudioClip winFanfare => _winFanfare.Value;
    public static AudioClip slimeShoot => _slimeShoot.Value;
    public static AudioClip slimeAbsorb => _slimeAbsorb.Value;
    public static AudioClip slimeLand => _slimeLand.Value;
    public static AudioClip eaten => _eaten.Value;
    public static AudioClip teleport => _teleport.Value;
    public static AudioClip bridgeDissolve => _bridgeDissolve.Value;
    public static AudioClip enemyMove => _enemyMove.Value;
    public static AudioClip buttonClick => _buttonClick.Value;
    public static AudioClip livesShoot => _livesShoot.Value;
    public static AudioClip unblockDissolve => _unblockDissolve.Value;
    public static AudioClip menuMusic => _menuMusic.Value;
    /// <summary>The first branch's theme.</summary>
    public static AudioClip levelMusic => LevelMusic(ProgressionBranch.Default);

    /// <summary>The theme of a branch of levels (the first branch's for one the game does not know).</summary>
    public static AudioClip LevelMusic(ProgressionBranch branch) =>
        _branchMusic[(int)branch >= 0 && (int)branch < _branchMusic.Length ? (int)branch : 0].Value;

    /// <summary>The effects by name, for tools and tests; each call makes nothing new.</summary>
    public static IReadOnlyList<(string name, Func<AudioClip> clip)> effects { get; } = new (string, Func<AudioClip>)[]
    {
        (nameof(move), () => move),
        (nameof(playerDeath), () => playerDeath),
        (nameof(gameOver), () => gameOver),
        (nameof(wallBump), () => wallBump),
        (nameof(switchDown), () => switchDown),
        (nameof(levelWon), () => levelWon),
        (nameof(winFanfare), () => winFanfare),
        (nameof(slimeShoot), () => slimeShoot),
        (nameof(slimeAbsorb), () => slimeAbsorb),
        (nameof(slimeLand), () => slimeLand),
        (nameof(eaten), () => eaten),
        (nameof(teleport), () => teleport),
        (nameof(bridgeDissolve), () => bridgeDissolve),
        (nameof(enemyMove), () => enemyMove),
        (nameof(buttonClick), () => buttonClick),
        (nameof(livesShoot), () => livesShoot),
        (nameof(unblockDissolve), () => unblockDissolve),
    };

    /// <summary>
    /// Starts making every effect on a worker thread, once, and the menus' theme on the
    /// music's own; later calls return the same work.
    /// </summary>
    public static Task Prepare()
    {
        lock (gate)
        {
            if (preparing == null) MusicTracks.PrimeMenu();
            return preparing ??= Task.Run(MakeAll);
        }
    }

    /// <summary>How long the worker took to make every effect, once it is done.</summary>
    public static TimeSpan? preparedIn { get; private set; }

    private static void MakeAll()
    {
        var watch = Stopwatch.StartNew();
        foreach (var (_, clip) in effects) clip();
        preparedIn = watch.Elapsed;
    }

    private static Lazy<AudioClip> Make(Func<AudioClip> build) => new(build, LazyThreadSafetyMode.ExecutionAndPublication);
}

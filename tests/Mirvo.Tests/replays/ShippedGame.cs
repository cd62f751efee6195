using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Game.Replays;
using Mirvo.Game.Rules;

namespace Mirvo.Tests.Replays;

/// <summary>
/// The shipped game, headless, in a data folder of the test's, played by its keys like a
/// player: it opens levels from the menu, steps with the arrows, throws with Space, the
/// aim key and a digit, and restarts with R, each once the game takes input again.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    private const int MaxFramesPerTurn = 1500;

    public readonly string dataFolder = Path.Combine(Path.GetTempPath(), "mirvo-test-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost host;
    private bool won, lost;

    public static readonly ResourceStore content = new(ResourceStore.FindContentRoot());

    /// <param name="claim">The data folder as the program found it; by default the test's own, free to use.</param>
    /// <param name="beforeBoot">What is made in the world before the game starts in it.</param>
    public ShippedGame(Func<string, DataFolderClaim>? claim = null, Action<World>? beforeBoot = null)
    {
        host = new HeadlessHost(MirvoGame.CreateCatalog(content), MirvoGame.CreateTemplates(), resources: content);
        host.world.dataFolder = (claim ?? DataFolderClaim.Unlocked)(dataFolder);
        beforeBoot?.Invoke(host.world);
        host.Boot(GameManager.MenuSceneName);
        host.Frames(2);
        gm.messageHub!._StartListening(MessageType.LevelWon, _ => won = true, MethodPriority.PreFilter, true);
        gm.messageHub._StartListening(MessageType.LevelFailed, _ => lost = true, MethodPriority.PreFilter, true);
    }

    public GameManager gm => GameSession.Of(host.world).manager!;

    public ReplayStore replays => new(dataFolder);

    public void Enter(string level)
    {
        gm.LoadScene(level, true, true);
        if (host.FramesUntil(() => host.world.scenes.activeScene.name == level && gm.loadRoutine == null, 300) < 0)
        {
            throw new InvalidOperationException($"{level} did not open: " + string.Join(" | ", host.log.Lines(LogLevel.Error)));
        }
        Settle();
    }

    /// <summary>Plays the moves in order (X restarts); stops at the end of the level. Whether it was won or lost.</summary>
    public (bool won, bool lost) Play(string moves)
    {
        won = lost = false;
        foreach (var entry in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (won || lost) break;
            if (entry == Attempt.RestartToken) Tap(DesktopControls.ResetKey);
            else Give(Move.Parse(entry));
            Settle();
        }
        // A lost level's fade and reset, so the next attempt starts from the start.
        if (lost) Settle();
        return (won, lost);
    }

    private void Give(Move move)
    {
        var input = host.input;
        if (!move.isThrow)
        {
            Tap(DesktopControls.StepKeys(move.direction)[0]);
            return;
        }
        input.SetKey(Key.Space, true);
        host.Frames(1);
        Tap(DesktopControls.AimKey(move.direction));
        Tap(DesktopControls.distanceKeys[move.distance - 1]);
        input.SetKey(Key.Space, false);
        host.Frames(1);
    }

    private void Tap(Key key)
    {
        host.input.SetKey(key, true);
        host.Frames(1);
        host.input.SetKey(key, false);
        host.Frames(1);
    }

    /// <summary>Runs frames until the game takes input again, skipping the film and the tutorials as a player would.</summary>
    private void Settle()
    {
        int quiet = 0;
        for (int i = 0; i < MaxFramesPerTurn; i++)
        {
            if (won) return;
            if (gm.cutscene is { isPlaying: true } film) film.Skip();
            if (gm.tutorials?.shownPopup is { } popup) gm.tutorials.TutorialPopupController_TutorialHidden(popup);
            var p = gm.player;
            bool calm = gm.gameState == GameState.Running && gm.loadRoutine == null && gm.ui is not { isFading: true }
                && p is { isDestroyed: false } && p.IsInputAccepted() && !EnemyController.AreEnemiesMoving
                && gm.theSpawnPoint is not { isDestroyed: false, state: SpawnPointState.Returning };
            quiet = calm ? quiet + 1 : 0;
            if (quiet >= 2) return;
            host.Frames(1);
        }
        throw new InvalidOperationException($"the game took no input again within {MaxFramesPerTurn} frames");
    }

    public void Dispose()
    {
        host.Dispose();
        try
        {
            if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

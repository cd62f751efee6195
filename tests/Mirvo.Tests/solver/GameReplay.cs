using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;
using Mirvo.Solver;
using Mirvo.Tests.Flow;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Solver;

/// <summary>
/// A level map played in the real headless game, one input at a time as a player
/// gives it (arrow keys for steps, Space + aim keys + a digit for throws), with the
/// game's state read back in the rules' terms after each turn has played out. The
/// level's layout is read from this very game once the level has started.
/// </summary>
public sealed class GameReplay : IDisposable
{
    /// <summary>Twenty seconds of game time: far longer than any turn, dissolves included.</summary>
    public const int MaxFramesPerTurn = 1000;

    private readonly TestGame game = new();
    public readonly LevelLayout level;
    private readonly List<MessageType> ends;

    private bool won => ends.Contains(MessageType.LevelWon);

    private bool lost => ends.Contains(MessageType.LevelFailed);

    public GameReplay(string mapPath)
    {
        TiledScenes.Add(game, mapPath, GameTileset.path);
        TiledScenes.Start(game);
        ends = new MessageRecorder<MessageType>(host.world, gm.messageHub!, (_, m) => m.type, new[] { MessageType.LevelWon, MessageType.LevelFailed }).messages;
        Settle();
        level = LevelLayout.FromScene(host.world, gm.tilemap!, Path.GetFileNameWithoutExtension(mapPath));
    }

    public HeadlessHost host => game.host;

    public GameManager gm => game.gm;

    public PlayerController player => gm.player!;

    /// <summary>Gives the input and runs frames until the game takes input again or the level is over.</summary>
    public void Play(Move move)
    {
        var input = host.input;
        if (!move.isThrow)
        {
            var key = DesktopControls.StepKeys(move.direction)[0];
            input.SetKey(key, true);
            host.Frames(1);
            input.SetKey(key, false);
        }
        else
        {
            input.SetKey(Key.Space, true);
            host.Frames(1);
            Tap(DesktopControls.AimKey(move.direction));
            Tap(DesktopControls.distanceKeys[move.distance - 1]);
            input.SetKey(Key.Space, false);
        }
        host.Frames(1);
        Settle();
    }

    private void Tap(Key key)
    {
        host.input.SetKey(key, true);
        host.Frames(1);
        host.input.SetKey(key, false);
        host.Frames(1);
    }

    private void Settle()
    {
        int quiet = 0;
        for (int i = 0; i < MaxFramesPerTurn; i++)
        {
            if (won || lost) return;
            bool calm = player.IsInputAccepted() && PortalController.enemiesTeleported.Count == 0
                && gm.theSpawnPoint is not { state: SpawnPointState.Flying or SpawnPointState.Returning };
            quiet = calm ? quiet + 1 : 0;
            // Two calm frames in a row: nothing queued is still on its way.
            if (quiet >= 2) return;
            host.Frames(1);
        }
        throw new InvalidOperationException($"the game did not settle within {MaxFramesPerTurn} frames: {Describe()}");
    }

    /// <summary>The game's state in the rules' terms.</summary>
    public TurnState Read() =>
        TurnStateReader.Read(level, host.world, gm, player, won ? Outcome.Won : lost ? Outcome.Lost : Outcome.Playing);

    public string Describe() => Read().Describe(level);

    public void Dispose() => game.Dispose();
}

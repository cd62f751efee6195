using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;
using Mirvo.Tests.Flow;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Pace;

/// <summary>
/// A level played in the real headless game at a chosen pace and frame time, with keys
/// as a player presses them. Whether an input was taken as a turn is read from what the
/// game announces, so a move the rules refuse can be checked to be refused here too.
/// </summary>
public sealed class PacedGame : IDisposable
{
    /// <summary>Far longer than any turn at any frame time, dissolves included.</summary>
    public const float MaxSecondsPerTurn = 20f;

    /// <summary>How long the settled pace waits in calm before the next input.</summary>
    public const float SettledCalmSeconds = 1.5f;

    private readonly TestGame game = new();
    private readonly List<MessageType> heard;

    public readonly Pace pace;

    public PacedGame(string mapPath, Pace pace, float frameTime)
    {
        this.pace = pace;
        TiledScenes.Add(game, mapPath, GameTileset.path);
        TiledScenes.Start(game);
        host.frameTime = frameTime;
        heard = new MessageRecorder<MessageType>(host.world, gm.messageHub!, (_, m) => m.type, new[]
        {
            MessageType.PlayerMoved, MessageType.PlayerWalkedAgainstWall, MessageType.SpawnPointThrown,
            // A step onto an enemy is a turn that ends the level without a PlayerMoved.
            MessageType.SquishyMovingIntoEnemyStart,
            MessageType.LevelWon, MessageType.LevelFailed,
        }).messages;
        WaitForInput();
        level = LevelLayout.FromScene(host.world, gm.tilemap!, Path.GetFileNameWithoutExtension(mapPath));
    }

    /// <summary>The level's layout, read from this very game once it has started.</summary>
    public readonly LevelLayout level;

    public HeadlessHost host => game.host;

    public GameManager gm => game.gm;

    public PlayerController player => gm.player!;

    public bool won => heard.Contains(MessageType.LevelWon);

    public bool lost => heard.Contains(MessageType.LevelFailed);

    /// <summary>Gives one input. True when the game took it as a turn.</summary>
    public bool Play(Move move) => PlayRun(move, 1) == 1;

    /// <summary>
    /// The same step <paramref name="count"/> times: at the held pace with the key held
    /// down through all of them, as a player walking does, otherwise one press each.
    /// The game steps again on its own the frame it takes input, so a held run can
    /// only be looked at once it is over. How many turns the game took.
    /// </summary>
    public int PlayRun(Move move, int count)
    {
        if (move.isThrow || pace != Pace.Held || count == 1)
        {
            int took = 0;
            for (int i = 0; i < count; i++) took += PlayOne(move) ? 1 : 0;
            return took;
        }
        heard.RemoveAll(m => m is MessageType.PlayerMoved or MessageType.PlayerWalkedAgainstWall or MessageType.SpawnPointThrown or MessageType.SquishyMovingIntoEnemyStart);
        var key = DesktopControls.StepKeys(move.direction)[0];
        host.input.SetKey(key, true);
        float waited = 0f;
        int answered = 0;
        while ((answered = Answers()) < count && !won && !lost && waited < MaxSecondsPerTurn * count)
        {
            host.Frames(1);
            waited += host.frameTime;
        }
        host.input.SetKey(key, false);
        WaitForInput();
        return heard.Count(m => m is MessageType.PlayerMoved or MessageType.SquishyMovingIntoEnemyStart);
    }

    private bool PlayOne(Move move)
    {
        heard.RemoveAll(m => m is MessageType.PlayerMoved or MessageType.PlayerWalkedAgainstWall or MessageType.SpawnPointThrown or MessageType.SquishyMovingIntoEnemyStart);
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
            host.Frames(1);
        }
        WaitForInput();
        return heard.Contains(MessageType.PlayerMoved) || heard.Contains(MessageType.SpawnPointThrown) || heard.Contains(MessageType.SquishyMovingIntoEnemyStart);
    }

    private int Answers() => heard.Count(m => m is MessageType.PlayerMoved or MessageType.PlayerWalkedAgainstWall or MessageType.SquishyMovingIntoEnemyStart);

    private bool Answered() =>
        heard.Contains(MessageType.PlayerMoved) || heard.Contains(MessageType.SpawnPointThrown) || heard.Contains(MessageType.PlayerWalkedAgainstWall) || heard.Contains(MessageType.SquishyMovingIntoEnemyStart);

    private void Tap(Key key)
    {
        host.input.SetKey(key, true);
        host.Frames(1);
        host.input.SetKey(key, false);
        host.Frames(1);
    }

    /// <summary>Runs frames until the game takes input again at this pace, or the level is over.</summary>
    private void WaitForInput()
    {
        float calm = 0f;
        float needed = pace == Pace.Settled ? SettledCalmSeconds : 0f;
        for (float t = 0f; t < MaxSecondsPerTurn; t += host.frameTime)
        {
            if (won || lost) return;
            if (player.IsInputAccepted())
            {
                if (calm >= needed) return;
                calm += host.frameTime;
            }
            else
            {
                calm = 0f;
            }
            host.Frames(1);
        }
        throw new InvalidOperationException($"the game took no input within {MaxSecondsPerTurn} s of game time");
    }

    public void Dispose() => game.Dispose();
}

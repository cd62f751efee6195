using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Flow;

/// <summary>
/// A shipped level in the headless game on the fixed clock (one fixed step a frame), with
/// keys pressed as a player presses them and the level read back in the rules' terms.
/// </summary>
public sealed class UndoLevel : IDisposable
{
    public readonly TestGame game = new();
    public readonly List<(MessageType type, object? data, long frame)> heard;

    public UndoLevel(string level)
    {
        TiledScenes.Add(game, Path.Combine(ResourceStore.FindContentRoot()!, "levels", level + ".tmx"), GameTileset.path);
        TiledScenes.Start(game);
        heard = new MessageRecorder<(MessageType, object?, long)>(world, gm.messageHub!, (f, m) => (m.type, m.data, f)).messages;
        Settle();
        layout = LevelTurns.RulesOf(world, gm)!.level;
    }

    public readonly LevelLayout layout;
    public HeadlessHost host => game.host;
    public World world => game.world;
    public GameManager gm => game.gm;
    public PlayerController player => gm.player!;
    public Attempt attempt => gm.level.attempt;
    public long frame => world.clock.frameCount;

    public TurnState Read() => TurnStateReader.Read(layout, world, gm, player, Outcome.Playing);

    public string Describe() => Read().Describe(layout);

    public bool Heard(MessageType type) => heard.Exists(h => h.type == type);

    /// <summary>Presses the move's keys, the first in this frame; the turn is then under way.</summary>
    public void Press(Move move)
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

    public void Play(string moves)
    {
        foreach (var m in Move.ParseList(moves))
        {
            Press(m);
            Settle();
        }
    }

    /// <summary>Holds a key (or the pad's button) for one frame and lets go.</summary>
    public void Tap(Key key)
    {
        host.input.SetKey(key, true);
        host.Frames(1);
        host.input.SetKey(key, false);
    }

    /// <summary>Z for exactly one frame; the level must be back by its end.</summary>
    public void Undo() => Tap(Key.Z);

    /// <summary>Frames until input is taken again and everything has come to rest; false when it never does.</summary>
    public bool Settle(int max = 600)
    {
        for (int i = 0; i < max; i++)
        {
            if (player.IsInputAccepted() && !gm.ui!.isFading) return true;
            host.Frames(1);
        }
        return false;
    }

    /// <summary>The objects stand as the state says, at rest: what the rules' reading cannot see.</summary>
    public void AssertAtRest()
    {
        var s = Read();
        Assert.True(player.IsInputAccepted(), "input is not taken");
        Assert.Equal(new[] { PlayerController.PlayerStates.Alive }, player.stateStack.list);
        Assert.Equal(gm.CellWorldPosition(s.player), player.transform.position);
        Assert.Equal(GameState.Running, gm.gameState);
        Assert.False(gm.ui!.isFading);
        var sp = gm.theSpawnPoint!;
        Assert.Equal(s.spawnPointGone ? SpawnPointState.Dissolved : SpawnPointState.Idle, sp.state);
        Assert.Equal(gm.CellWorldPosition(sp.tilePosition), sp.transform.position);
        Assert.Equal(Vector3.One, sp.transform.localScale);
        foreach (var e in EnemyController.activeEnemies)
        {
            Assert.Equal(EnemyStates.Idle, e.state);
            Assert.Equal(gm.CellWorldPosition(e.currentTilePosition), e.transform.position);
            Assert.Equal(EnemyAnimation.Mood.Neutral, e.enemyAnimation!.mood);
        }
        Assert.Equal(0, gm.level.numberOfEnemiesMoving);
        // Bodies in the world: exactly the corpses, none left dissolving.
        Assert.Equal(CorpseController.activeCorpses.Count, world.FindObjectsOfType<CorpseController>().Count(c => !c.isDestroyed));
        foreach (var wall in world.FindObjectsOfType<WallObject>()) Assert.Equal(wall.isRaised, wall.The_renderer!.enabled);
        foreach (var sw in world.FindObjectsOfType<SwitchObject>()) Assert.Equal(sw.active ? sw.switchActiveSprite : sw.switchNotActiveSprite, sw.the_renderer!.sprite);
    }

    public void Dispose() => game.Dispose();
}

using System.Diagnostics;
using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.FrameRate;

/// <summary>
/// Drives the busy level through the measured situations. Every frame runs through
/// <see cref="Step"/>, which times it; a scenario decides which frames count for it.
/// </summary>
public sealed class Scenarios
{
    private readonly BusyLevel level;
    private readonly FrameMeter meter;
    private int walkDir = 1;

    // Messages that mark something happening: every kind but the positions a motion sends on each fixed step.
    private long eventMessages;

    public Scenarios(BusyLevel level, FrameMeter meter)
    {
        this.level = level;
        this.meter = meter;
        Action<Message> count = _ => eventMessages++;
        foreach (var type in Enum.GetValues<MessageType>())
        {
            if (type == MessageType.LerpPlayerPosition || type == MessageType.LerpEnemyPosition) continue;
            level.gm.messageHub!._StartListening(type, count, MethodPriority.PreFilter, true);
        }
    }

    private InputState input => level.host.input;

    /// <summary>
    /// Runs one frame; counts it when asked, and a frame that started a turn always apart.
    /// A frame in which a routine started or a message was delivered (other than the
    /// per-fixed-step positions of a motion) is an event frame: it may allocate the
    /// routine or the payload. Every other frame is steady and must allocate nothing.
    /// </summary>
    private void Step(bool measure, bool turnStart = false)
    {
        long started = level.host.world.routines.startedCount, messages = eventMessages;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        level.Frame();
        long t1 = Stopwatch.GetTimestamp();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        if (!measure) return;
        bool isEvent = level.host.world.routines.startedCount != started || eventMessages != messages;
        if (turnStart) meter.AddTurnStart(b1 - b0);
        else meter.Add(t1 - t0, b1 - b0, isEvent);
    }

    private void WaitForInput(bool measure, Func<bool>? counts = null)
    {
        for (int guard = 0; !level.inputAccepted; guard++)
        {
            if (guard > 2_000) throw new InvalidOperationException("The level never took input again.");
            Step(measure && (counts == null || counts()));
        }
    }

    /// <summary>Nothing pressed: the level waits for the player.</summary>
    public void Idle(int frames, bool measure = true)
    {
        WaitForInput(false);
        for (int i = 0; i < frames && !(measure && meter.full); i++) Step(measure);
    }

    /// <summary>Steps back and forth along the lane; every frame from press to the next accepted input counts.</summary>
    public void Walk(int frames, bool measure = true) => Turns(frames, measure, null);

    /// <summary>The same walk; only the frames in which some enemy is under way count.</summary>
    public void EnemiesMoving(int frames, bool measure = true) => Turns(frames, measure, static () => EnemyController.AreEnemiesMoving);

    private void Turns(int frames, bool measure, Func<bool>? counts)
    {
        for (int done = 0; measure ? !meter.full : done < frames; done++)
        {
            WaitForInput(false);
            var cell = level.player.playerPos;
            if (cell.x >= BusyLevel.LaneEnd) walkDir = -1;
            if (cell.x <= BusyLevel.start.x) walkDir = 1;
            Key key = walkDir > 0 ? Key.Right : Key.Left;
            input.SetKey(key, true);
            Step(measure, turnStart: true);
            input.SetKey(key, false);
            WaitForInput(measure, counts);
            if (!measure) done += 10;
        }
    }

    /// <summary>Throws two cells along the lane and counts the frames the spawn point is in the air, out and back.</summary>
    public void Throw(int frames, bool measure = true)
    {
        for (int done = 0; measure ? !meter.full : done < frames; done += 20)
        {
            WaitForInput(false);
            // Throw towards the open side of the lane.
            Key dir = level.player.playerPos.x + 2 <= BusyLevel.LaneEnd ? Key.Right : Key.Left;
            Press(Key.Space, true);
            Press(dir, true);
            Press(dir, false);
            Press(Key.Digit2, true);
            Press(Key.Digit2, false);
            input.SetKey(Key.Space, false);
            Step(measure, turnStart: true);
            // The throw leaves on the fixed step after the release.
            for (int wait = 0; wait < 5 && level.spawnPoint.state == SpawnPointState.Idle; wait++) Step(false);
            int guard = 0;
            while (level.spawnPoint.state == SpawnPointState.Flying || level.spawnPoint.state == SpawnPointState.Returning)
            {
                if (++guard > 2_000) throw new InvalidOperationException("The throw never landed.");
                Step(measure);
            }
            if (guard == 0) throw new InvalidOperationException($"The throw never took off: {level.spawnPoint.state}, {level.player.state}, at {level.player.playerPos}\n" + string.Join("\n", level.host.log.Lines(LogLevel.Info)));
            WaitForInput(false);
            // Go back a step so the lane stays open; this turn is not measured.
            if (level.player.playerPos.x > BusyLevel.LaneEnd - 1) { input.SetKey(Key.Left, true); Step(false); input.SetKey(Key.Left, false); }
        }
    }

    private void Press(Key key, bool down)
    {
        input.SetKey(key, down);
        Step(false);
    }
}

using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;

namespace Mirvo.Soak;

// The turns: one level's run, and each kind of input the bot gives.
public sealed partial class SoakBot
{
    private LevelLayout? layout;
    private TurnRules? rules;
    private TurnState? expected;
    private readonly TurnEvents events = new();
    private Random random = new(1);
    private LevelTally? current;

    /// <summary>Plays the level for the set number of turns; a turn passes when every check after it held.</summary>
    public LevelTally Play(string name)
    {
        level = name;
        var tally = current = new LevelTally(name);
        moves.Clear();
        turn = 0;
        // Seeded per level, so one level's run repeats alone with --level.
        random = new Random(options.seed * 1_000_003 + name.Aggregate(17, (h, c) => h * 31 + c));
        layout = null;
        rules = null;
        expected = null;
        bool ready = Guard(() =>
        {
            if (!Enter(name)) return;
            // The rules get the level exactly as the game has just started it.
            layout = LevelLayout.FromScene(host.world, gm.tilemap ?? throw new InvalidOperationException("the level has no tile grid"), name);
            rules = new TurnRules(layout);
            ExpectStart();
        });
        if (!Count(tally) || !ready) return tally;
        for (turn = 1; turn <= options.turns; turn++)
        {
            Guard(PlayTurn);
            if (Count(tally)) continue;
            // After a failure the scene is in no known state (a frame threw, a turn never
            // ended): start the level again, so one fault is reported once.
            moves.Add("(restart)");
            bool restarted = Guard(() =>
            {
                if (Enter(name)) ExpectStart();
            });
            // The restart is no turn of its own: only its failure is booked.
            if (!Count(tally, bookPass: false) || !restarted) break;
        }
        return tally;
    }

    /// <summary>The last checks, after every level: the save file on disk once more.</summary>
    public LevelTally Finish()
    {
        var tally = new LevelTally("end");
        level = "end";
        moves.Clear();
        Guard(CheckSave);
        Count(tally);
        return tally;
    }

    private bool Guard(Action play)
    {
        try
        {
            play();
            return true;
        }
        catch (Exception e)
        {
            Problem($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return false;
        }
    }

    /// <summary>Books the turn as passed or failed, printing every failure with what led to it.</summary>
    private bool Count(LevelTally tally, bool bookPass = true)
    {
        var log = host.log.entries;
        for (int i = errorsSeen; i < log.Count; i++)
        {
            if (log[i].level >= LogLevel.Error) Problem("logged: " + log[i].text);
        }
        errorsSeen = log.Count;
        if (problems.Count == 0)
        {
            if (bookPass) tally.passed++;
            return true;
        }
        tally.failed++;
        var o = options.output;
        o.WriteLine($"FAILED {level} seed {options.seed} turn {turn}:");
        foreach (var p in problems) o.WriteLine("  " + p);
        o.WriteLine($"  moves: {string.Join(' ', moves)}");
        problems.Clear();
        return false;
    }

    private void PlayTurn()
    {
        won = lost = false;
        int roll = random.Next(100);
        var action = roll switch
        {
            < 45 => SoakAction.Step,
            < 75 => SoakAction.Throw,
            < 85 => SoakAction.Walk,
            < 90 => SoakAction.Reset,
            < 97 => SoakAction.Pause,
            _ => SoakAction.MenuRoundTrip,
        };
        switch (action)
        {
            case SoakAction.Step or SoakAction.Throw:
                if (!PlayRuleMove(action == SoakAction.Throw) && !PlayRuleMove(action != SoakAction.Throw)) PlayPause();
                break;
            case SoakAction.Walk:
                if (!PlayWalk()) PlayRuleMove(false);
                break;
            case SoakAction.Reset: PlayReset(); break;
            case SoakAction.Pause: PlayPause(); break;
            case SoakAction.MenuRoundTrip: PlayMenuRoundTrip(); break;
        }
    }

    // ---- steps and throws, checked against the rules ----

    private bool PlayRuleMove(bool isThrow)
    {
        if (rules == null || expected is not { } now) return false;
        var legal = new List<Move>();
        foreach (var move in layout!.moves)
        {
            var tried = now;
            if (move.isThrow == isThrow && rules.Apply(ref tried, move, events)) legal.Add(move);
        }
        if (legal.Count == 0) return false;
        var pick = legal[random.Next(legal.Count)];
        rules.Apply(ref now, pick, events);
        expected = now;
        moves.Add(pick.ToString());
        Give(pick);
        if (!Settle(options.maxFramesPerTurn)) return true;
        CompareWithModel(pick.ToString(), events);
        AfterOutcome();
        return true;
    }

    /// <summary>A step by its arrow key, a throw by Space held, the aim key and the distance digit.</summary>
    private void Give(Move move)
    {
        var input = host.input;
        if (!move.isThrow)
        {
            var key = DesktopControls.StepKeys(move.direction)[0];
            input.SetKey(key, true);
            Frame();
            input.SetKey(key, false);
        }
        else
        {
            input.SetKey(Key.Space, true);
            Frame();
            Tap(DesktopControls.AimKey(move.direction));
            Tap(DesktopControls.distanceKeys[move.distance - 1]);
            input.SetKey(Key.Space, false);
        }
        Frame();
    }

    /// <summary>A won level is played again from the start; a lost one has reset itself.</summary>
    private void AfterOutcome()
    {
        if (won)
        {
            finished.Add(level);
            if (current != null) current.wins++;
            moves.Add("(won)");
            if (Enter(level)) ExpectStart();
            return;
        }
        if (lost)
        {
            moves.Add("(lost)");
            if (current != null) current.losses++;
            // The game has reset the level by now: play on from its start.
            lost = false;
            ExpectStart();
            CompareWithModel("the reset after a lost level");
        }
    }

    // ---- walks ----

    /// <summary>A double click on a cell the character can walk to; false when no such cell was found.</summary>
    private bool PlayWalk()
    {
        var g = gm;
        var cam = host.world.mainCamera;
        var p = player;
        if (cam == null || p == null || g.tilemap == null) return false;
        for (int attempt = 0; attempt < 20; attempt++)
        {
            var cell = new Cell(random.Next(layout!.width), random.Next(layout.height));
            if (!g.FindPathByAStar(p.playerPos, cell, out var path) || path.Count == 0) continue;
            var centre = g.CellWorldPosition(cell) + new Vector3(0.5f, 0.5f, 0f);
            var screen = cam.WorldToScreenPoint(centre);
            var at = new Vector2(screen.X, screen.Y);
            // The level's name, the lives and the two buttons take the top of the screen.
            if (at.X < 10f || at.Y < 10f || at.X > host.world.screen.width - 10f || at.Y > host.world.screen.height - 200f) continue;
            if (g.tilemap.CellAtWorldPosition(cam.ScreenToWorldPoint(new Vector3(at, 0f))) != cell) continue;
            moves.Add($"walk({cell.x},{cell.y})");
            host.input.mousePosition = at;
            for (int click = 0; click < 2; click++)
            {
                host.input.SetMouseButton(0, true);
                Frame();
                host.input.SetMouseButton(0, false);
                Frame();
            }
            if (!Settle(options.maxFramesPerTurn * (path.Count + 1))) return true;
            if (won || lost)
            {
                AfterOutcome();
                return true;
            }
            // The rules take the game's word for where a walk ended.
            Resync();
            return true;
        }
        return false;
    }

    // ---- reset, pause, menu ----

    private void PlayReset()
    {
        moves.Add("reset");
        Tap(DesktopControls.ResetKey);
        if (!Settle(options.maxFramesPerTurn)) return;
        ExpectStart();
        CompareWithModel("reset");
    }

    private void PlayPause()
    {
        moves.Add("pause");
        var menu = gm.ui?.pauseMenu;
        Tap(Key.Escape);
        if (menu is not { isOpen: true })
        {
            Problem("Escape did not open the pause panel");
            return;
        }
        Frames(random.Next(1, 30));
        Tap(Key.Escape);
        if (menu.isOpen) Problem("Escape did not close the pause panel");
        if (!Settle(options.maxFramesPerTurn)) return;
        CompareWithModel("pause");
    }

    private void PlayMenuRoundTrip()
    {
        moves.Add("menu");
        var menu = gm.ui?.pauseMenu;
        Tap(Key.Escape);
        var button = menu?.panel?.gameObject.GetComponentsInChildren<UIButton>(true).FirstOrDefault(b => b.gameObject.name == "MenuButton");
        if (menu is not { isOpen: true } || button == null)
        {
            Problem("Escape did not open the pause panel with its Menu button");
            return;
        }
        Click(button);
        int n = 0;
        while (!(GameManager.instance is { loadRoutine: null } && active == GameManager.MenuSceneName) && n++ < options.maxFramesPerTurn) Frame();
        if (n > options.maxFramesPerTurn)
        {
            Problem($"the menu did not load within {options.maxFramesPerTurn} frames ({Situation()})");
            return;
        }
        if (gm.playerData.lastPlayedLevel != level) Problem($"back on the menu the last played level is \"{gm.playerData.lastPlayedLevel}\", not {level}");
        Frames(random.Next(5, 60));
        CheckSave();
        if (Enter(level))
        {
            ExpectStart();
            CompareWithModel("the way back from the menu");
        }
    }

    /// <summary>Presses and lets go over the button, one frame each, as a mouse would.</summary>
    private void Click(UIButton button)
    {
        // A panel shown in the last frame is laid out only at the start of the next one.
        host.world.ui.Layout();
        host.input.mousePosition = button.rect.center;
        host.input.SetMouseButton(0, true);
        Frame();
        host.input.SetMouseButton(0, false);
        Frame();
    }
}

using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;
using Mirvo.Solver;

namespace Mirvo.Soak;

// The checks against the rules and the save file.
public sealed partial class SoakBot
{
    /// <summary>A level (re)started: the rules expect its first state.</summary>
    private void ExpectStart() => expected = layout == null ? null : TurnState.Start(layout);

    /// <summary>After a walk the rules start again from what the game shows.</summary>
    private void Resync()
    {
        try
        {
            expected = Read();
        }
        catch (InvalidOperationException e)
        {
            Problem("after a walk: " + e.Message);
        }
    }

    /// <summary>The rules' state and the game's must tell the same story; a lost level's details do not matter.</summary>
    /// <param name="turn">The rules' events of the move just compared, or null after anything else.</param>
    private void CompareWithModel(string after, TurnEvents? turn = null)
    {
        if (expected is not { } model || layout == null) return;
        TurnState actual;
        try
        {
            actual = Read();
        }
        catch (InvalidOperationException e)
        {
            Problem($"after {after}: {e.Message}");
            return;
        }
        var lv = layout;
        bool same = model.outcome == actual.outcome && model.outcome switch
        {
            Outcome.Lost => true,
            Outcome.Won => model.player == actual.player,
            _ => model.Describe(lv) == actual.Describe(lv),
        };
        if (same) return;
        Problem($"after {after} the rules and the game disagree\n    rules: {model.Describe(lv)}\n    game:  {actual.Describe(lv)}");
        // Carry on from the game's state, so one disagreement is reported once.
        expected = actual;
    }

    /// <summary>The game's state in the rules' terms.</summary>
    private TurnState Read() =>
        TurnStateReader.Read(layout ?? throw new InvalidOperationException("the level's layout was not read"), host.world, gm, player ?? throw new InvalidOperationException("the level has no character"),
            won ? Outcome.Won : lost ? Outcome.Lost : Outcome.Playing);

    /// <summary>
    /// The game saves when the application is sent away, as a phone does; the file must then
    /// read back without complaint, agree with the game, keep every won level finished and
    /// name a real level as the last one played.
    /// </summary>
    private void CheckSave()
    {
        host.Pause();
        host.Resume();
        var g = gm;
        string path = gm.session.datapath;
        if (!File.Exists(path))
        {
            Problem($"no save file at {path} after the game was sent away");
            return;
        }
        int before = host.log.entries.Count;
        var saved = SaveFile.Load(path, g.sceneList!);
        if (host.log.entries.Count > before) return; // the unreadable file was logged as an error, and is counted as one
        foreach (var (name, data) in g.playerData.levels)
        {
            if (!saved.levels.TryGetValue(name, out var onDisk)) Problem($"the save file has no record of {name}");
            else if (onDisk.unlockState != data.unlockState) Problem($"the save file has {name} {onDisk.unlockState}, the game {data.unlockState}");
        }
        foreach (var name in finished)
        {
            if (g.playerData.levels[name].unlockState != LevelUnlockState.Finished) Problem($"{name} was won but is {g.playerData.levels[name].unlockState}");
        }
        string last = saved.lastPlayedLevel;
        if (!g.sceneList!.sceneNames.Contains(last) || g.noLoadNames.Contains(last)) Problem($"the save's last played level \"{last}\" is no level");
    }
}

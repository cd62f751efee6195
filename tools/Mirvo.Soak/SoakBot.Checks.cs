using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;
using Mirvo.Solver;

namespace Mirvo.Soak;

// The checks against the rule model and the save file.
public sealed partial class SoakBot
{
    /// <summary>A level (re)started: the model expects its first state.</summary>
    private void ExpectStart() => expected = RuleState.Start(solverLevel!);

    /// <summary>After a walk the model starts again from what the game shows.</summary>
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

    /// <summary>The model's state and the game's must tell the same story; a lost level's details do not matter.</summary>
    private void CompareWithModel(string after)
    {
        if (expected == null) return;
        RuleState actual;
        try
        {
            actual = Read();
        }
        catch (InvalidOperationException e)
        {
            Problem($"after {after}: {e.Message}");
            return;
        }
        var lv = solverLevel!;
        bool same = expected.outcome == actual.outcome && expected.outcome switch
        {
            Outcome.Lost => true,
            Outcome.Won => expected.player == actual.player,
            _ => expected.Describe(lv) == actual.Describe(lv),
        };
        if (same) return;
        Problem($"after {after} the rule model and the game disagree\n    model: {expected.Describe(lv)}\n    game:  {actual.Describe(lv)}");
        // Carry on from the game's state, so one disagreement is reported once.
        expected = actual;
    }

    /// <summary>The game's state in the model's terms.</summary>
    private RuleState Read() =>
        GameStateReader.Read(solverLevel!, host.world, gm, player ?? throw new InvalidOperationException("the level has no character"),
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

using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Replays;

/// <summary>
/// Replays checked before they are played (the file, the level in this build, the level's
/// file unchanged) and played headless: the real game on a fixed clock, in a data folder
/// of its own that is thrown away, so the player's own files are never touched.
/// </summary>
public static class ReplayCheck
{
    /// <summary>
    /// Reads the replay and checks it can be played in this build; null, with the refusal in
    /// <paramref name="refused"/>, when it cannot.
    /// </summary>
    public static Replay? Open(string file, ResourceStore content, out ReplayResult? refused)
    {
        refused = null;
        Replay replay;
        try
        {
            replay = Replay.Read(file);
        }
        catch (ReplayFormatException e)
        {
            refused = ReplayResult.Refused(e.Message);
            return null;
        }
        var list = SceneList.Load(content, GameManager.ScenesListAssetName);
        if (list == null)
        {
            refused = ReplayResult.Refused($"{file}: the game's list of levels (\"{content.DataPath(GameManager.ScenesListAssetName)}\") cannot be read");
            return null;
        }
        if (!list.sceneNames.Contains(replay.level) || replay.level == GameManager.MenuSceneName)
        {
            refused = ReplayResult.Refused($"{file}: the level \"{replay.level}\" is not in this build");
            return null;
        }
        string path = MirvoGame.LevelFilePath(content, replay.level);
        string sha256;
        try
        {
            sha256 = Convert.ToHexStringLower(Sha256.HashData(File.ReadAllBytes(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refused = ReplayResult.Refused($"{file}: the level \"{replay.level}\" cannot be read from \"{path}\": {e.Message}");
            return null;
        }
        if (sha256 != replay.levelSha256)
        {
            refused = ReplayResult.Refused($"{file}: the level \"{replay.level}\" has changed since the replay was recorded (\"{path}\" is not the file it was played on), so its moves would not mean the same");
            return null;
        }
        return replay;
    }

    /// <summary>Plays the replay headless and says how it went.</summary>
    public static ReplayResult Run(string file, ResourceStore content)
    {
        var replay = Open(file, content, out var refused);
        if (replay == null) return refused!;
        using var scratch = new ScratchFolder();
        using var host = new HeadlessHost(MirvoGame.CreateCatalog(content), MirvoGame.CreateTemplates(), resources: content);
        host.world.dataFolder = DataFolderClaim.Unlocked(scratch.path);
        var player = ReplayPlayer.Attach(host.world, replay, file);
        host.Boot(MirvoGame.FirstScene);
        // The player gives up on a turn long before this; it only bounds a game gone wrong.
        long bound = (long)((replay.record.Count + 2) * (ReplayPlayer.MaxSecondsPerTurn + 1f) / host.frameTime) + (long)(ReplayPlayer.MaxSecondsToOpen / host.frameTime);
        for (long i = 0; i < bound && player.result == null; i++) host.Frames(1);
        return player.result ?? new ReplayResult(ReplayVerdict.Differs, $"replay: {replay.level}: the playback did not end");
    }
}

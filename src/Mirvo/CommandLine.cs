using Mirvo.Engine;
using Mirvo.Engine.Raylib;
using Mirvo.Game;
using Mirvo.Game.Replays;

namespace Mirvo;

/// <summary>
/// What the program is asked on its command line: nothing, and the game is played; or a
/// replay to watch in the window or to check. A replay never touches the player's data
/// folder: it plays in a scratch folder of its own, saving nothing.
/// </summary>
internal static class CommandLine
{
    public const string Usage = """
        usage: Mirvo [--replay FILE [--check] [--headless]]
          --replay FILE   play a replay back in the window (kept in the data folder's "replays")
          --check         close at the end; exit 0 when it ended as recorded, 1 when not, 2 when it cannot be played
          --headless      with --check: play it without a window and print the verdict
        """;

    /// <summary>The exit status, or null when the game is to be played as usual.</summary>
    public static int? Run(string[] args)
    {
        if (args.Length == 0) return null;
        string? file = null;
        bool check = false, headless = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--replay" when i + 1 < args.Length: file = args[++i]; break;
                case "--check": check = true; break;
                case "--headless": headless = true; break;
                case "-h" or "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default: return Refuse(args[i] == "--replay" ? "--replay needs the replay file" : $"unknown argument \"{args[i]}\"");
            }
        }
        if (file == null) return Refuse("--check and --headless go with --replay FILE");
        if (headless && !check) return Refuse("--headless only checks a replay: add --check");

        var content = new ResourceStore(ResourceStore.FindContentRoot());
        if (headless) return Tell(ReplayCheck.Run(file, content));
        return PlayInWindow(file, content, check);
    }

    private static int PlayInWindow(string file, ResourceStore content, bool check)
    {
        var replay = ReplayCheck.Open(file, content, out var refused);
        if (replay == null) return Tell(refused!);
        using var scratch = new ScratchFolder();
        var world = new World(MirvoGame.CreateCatalog(content), MirvoGame.CreateTemplates(), resources: content);
        world.dataFolder = DataFolderClaim.Unlocked(scratch.path);
        var player = ReplayPlayer.Attach(world, replay, file);
        player.inWindow = true;
        // Slow enough to follow each turn.
        player.pauseSeconds = 0.25f;
        player.quitWhenDone = check;
        int code = new RaylibHost($"{MirvoGame.Title}: replay of {replay.level}").Run(world, MirvoGame.FirstScene);
        if (player.result is { } result) Tell(result);
        if (code != 0 || !check) return code;
        return player.result?.exitCode ?? 1;
    }

    private static int Tell(ReplayResult result)
    {
        (result.verdict == ReplayVerdict.Refused ? Console.Error : Console.Out).WriteLine(result.text);
        return result.exitCode;
    }

    private static int Refuse(string problem)
    {
        Console.Error.WriteLine($"Mirvo: {problem}");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}

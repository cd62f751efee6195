using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.SaveStress;

/// <summary>What the two-copies and kill-after-a-win tests run in a process of its own.</summary>
public static class FolderChild
{
    public static int Hold(string folder)
    {
        using var claim = DataFolderClaim.Take(folder);
        Console.WriteLine(claim.canSave ? "holding" : "refused: " + claim.problem);
        // Until the test closes our input or kills us; the lock must end with the process.
        Console.In.ReadToEnd();
        return 0;
    }

    public static int WinAndWait(string folder)
    {
        using var claim = DataFolderClaim.Take(folder);
        var content = new ResourceStore(ResourceStore.FindContentRoot());
        using var host = new HeadlessHost(MirvoGame.CreateCatalog(content), MirvoGame.CreateTemplates(), resources: content);
        host.world.dataFolder = claim;
        host.Boot(GameManager.FirstLevelName);
        host.Frames(10);
        var gm = GameManager.instance;
        if (gm?.messageHub == null)
        {
            Console.Error.WriteLine("the game did not start");
            return 1;
        }
        gm.messageHub._PushQueue(new Message(MessageType.LevelWon, null));
        host.Frames(10);
        Console.WriteLine("won");
        // No quit and no pause will come: whatever reaches the disk now was saved by the win itself.
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}

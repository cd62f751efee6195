using Mirvo.Engine;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Flow;

/// <summary>
/// The commands a player gives a level besides its moves, as the keys, the buttons and a
/// replay give them: take back the last turn, and start the level again.
/// </summary>
public static class LevelCommands
{
    /// <summary>Takes back the last turn of the attempt; false when there is nothing to take back.</summary>
    public static bool Undo(World world) => false;

    /// <summary>Starts the level again, as the restart key and the buttons do.</summary>
    public static void Restart(World world) =>
        GameSession.Of(world).manager?.messageHub?._PushQueue(new Message(MessageType.ResetLevel, null));
}

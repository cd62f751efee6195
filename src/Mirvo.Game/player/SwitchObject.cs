namespace Mirvo.Game.Player;

/// <summary>A floor switch. So far only its class-wide numbering and the symbols flag.</summary>
public class SwitchObject : TileUpdater
{
    public static int switchCount;
    public static bool SYMBOLS_ENABLED;
}

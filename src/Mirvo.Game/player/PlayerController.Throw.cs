namespace Mirvo.Game.Player;

// Stand-in until the spawn point's throw lands here.
public partial class PlayerController
{
    public bool ThrowSpawnPoint(Direction dir) => false;
}

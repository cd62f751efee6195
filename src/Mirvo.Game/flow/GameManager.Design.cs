namespace Mirvo.Game.Flow;

// What a level's designer says of it for the solver's checks; the game itself plays on without them.
public partial class GameManager
{
    /// <summary>
    /// The ideas the level must need, comma-separated: lava, corpse, throw, enemy, switch,
    /// spawnswitch, portal. The solver takes each away in turn and fails the level when it
    /// is still won as short without it.
    /// </summary>
    public string requires = "";

    /// <summary>A short level on purpose, a rest between harder ones; the solver lets it be short.</summary>
    public bool breather;
}

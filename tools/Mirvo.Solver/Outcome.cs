namespace Mirvo.Solver;

public enum Outcome : byte
{
    Playing,
    Won,
    Lost,
}

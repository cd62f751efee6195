namespace Mirvo.Game.Rules;

public enum Outcome : byte
{
    Playing,
    Won,
    Lost,
}

using Mirvo.Engine;

namespace Mirvo.Tests.UI;

/// <summary>Stands for the level map: the menu finds it by its kind's name and refreshes it after a skip.</summary>
public sealed class LevelSelectController : Component
{
    public int nodeUpdates;

    public void UpdateNodes() => nodeUpdates++;
}

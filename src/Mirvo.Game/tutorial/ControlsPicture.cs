namespace Mirvo.Game.Tutorial;

/// <summary>The small picture of the controls a popup may show beside its text.</summary>
public enum ControlsPicture
{
    None = 0,
    /// <summary>Arrow keys, WASD and a swipe.</summary>
    Step = 1,
    /// <summary>A double click and a double tap.</summary>
    Walk = 2,
    /// <summary>The aim key, the right mouse button and two fingers.</summary>
    Throw = 3,
    /// <summary>The reset key.</summary>
    Reset = 4,
}

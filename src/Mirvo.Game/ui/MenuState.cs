namespace Mirvo.Game.UI;

/// <summary>The main menu's screens.</summary>
public enum MenuState
{
    TitleScreen = 0,
    LevelSelect = 1,
    OptionsScreen = 2,
    CreditsScreen = 3,
    HelpScreen = 4,
}

namespace Mirvo.Engine;

/// <summary>The drawing layers, back to front. Within a layer, a higher order is drawn later.</summary>
public static class SortingLayers
{
    public const int Background = -100;
    public const int Default = 0;
    public const int Foreground = 100;
    public const int Interface = 1000;

    public static int FromName(string name) => name switch
    {
        "background" or "Background" => Background,
        "Foreground" or "foreground" => Foreground,
        "UI" or "Interface" => Interface,
        _ => Default,
    };
}

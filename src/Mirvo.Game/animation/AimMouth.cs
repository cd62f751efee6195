using Mirvo.Engine;

namespace Mirvo.Game.Animation;

/// <summary>
/// How the slime's mouth opens while the player aims, a designer's asset
/// (content/data/aimMouth.json): how wide the corners part, how far the lips part,
/// how long the opening takes and how hard the open mouth trembles. A missing or
/// odd value is logged with the file and the built-in look is kept.
/// </summary>
public sealed class AimMouth
{
    public const string AssetName = "aimMouth";

    /// <summary>Local units each corner moves out.</summary>
    public float width = 0.05f;
    /// <summary>Local units the upper and lower lip each move apart.</summary>
    public float height = 0.03f;
    /// <summary>Seconds from closed to open.</summary>
    public float seconds = 0.1f;
    /// <summary>How much the open mouth's scale swings, step by step, as a fraction.</summary>
    public float tremble = 0f;

    /// <summary>The asset when it reads well; otherwise the built-in look, and the reason logged.</summary>
    public static AimMouth Load(ResourceStore store)
    {
        var read = store.LoadJson(AssetName, Mirvo.Game.Flow.ContentJson.Default.AimMouth);
        if (read == null) return new AimMouth();
        var problem = read.Problem();
        if (problem == null) return read;
        Log.Error($"Data asset \"{store.DataPath(AssetName)}\": {problem}; the built-in aiming mouth is used.");
        return new AimMouth();
    }

    /// <summary>Why these values would not make a mouth, or null.</summary>
    public string? Problem()
    {
        // Past these the mouth leaves the face.
        if (!InRange(width, 0f, 0.2f)) return $"width {width} is not between 0 and 0.2";
        if (!InRange(height, 0f, 0.15f)) return $"height {height} is not between 0 and 0.15";
        if (!InRange(seconds, 0.02f, 2f)) return $"seconds {seconds} is not between 0.02 and 2";
        if (!InRange(tremble, 0f, 0.5f)) return $"tremble {tremble} is not between 0 and 0.5";
        return null;
    }

    private static bool InRange(float v, float lo, float hi) => float.IsFinite(v) && v >= lo && v <= hi;
}

using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Audio;

/// <summary>
/// The game's themes, each written and played by code from a seed: one for the menus and
/// one for each branch of levels. A theme is a form of four sections lasting over two
/// minutes, made as it plays (<see cref="MusicStream"/>), so none of it is kept whole.
/// </summary>
public static class MusicTracks
{
    public const string MenuName = "Menu theme";
    public const ulong MenuSeed = 0x4D454E55;

    // Each gain brings its theme to about −20.7 LUFS integrated over its first two minutes (measured offline, checked by a test).
    private static readonly ThemeStyle menu =
        new(MenuName, MenuSeed, 67, 108, Lead.Bell, Lead.Kalimba, Accompaniment.Ripple, true, -2, 9, 0.72f, 0.5f, 0.4f, 0.258f);

    private static readonly ThemeStyle[] branches =
    {
        new("Meadow theme", 0x4C45564C, 65, 90, Lead.Marimba, Lead.Bell, Accompaniment.Picked, false, -3, 7, 0.78f, 0.55f, 0.45f, 0.272f),
        new("Ridge theme", 0x48415244, 62, 96, Lead.Marimba, Lead.Kalimba, Accompaniment.Ripple, true, -1, 9, 0.74f, 0.5f, 0.4f, 0.267f),
        new("Burrow theme", 0x454E454D, 64, 100, Lead.Kalimba, Lead.Marimba, Accompaniment.Picked, true, -2, 8, 0.7f, 0.6f, 0.38f, 0.252f),
        new("Mirror theme", 0x504F5254, 66, 84, Lead.Bell, Lead.Marimba, Accompaniment.Ripple, false, -2, 8, 0.86f, 0.45f, 0.55f, 0.289f),
        new("Spring theme", 0x53505753, 63, 94, Lead.Marimba, Lead.Kalimba, Accompaniment.Picked, false, -2, 8, 0.76f, 0.55f, 0.45f, 0.263f),
        new("Summit theme", 0x46494E4C, 60, 92, Lead.Bell, Lead.Marimba, Accompaniment.Ripple, true, 0, 10, 0.8f, 0.5f, 0.45f, 0.276f),
    };

    private static readonly Lazy<Theme>[] themes = Enumerable.Range(0, branches.Length + 1)
        .Select(i => new Lazy<Theme>(() => Theme.Compose(i == 0 ? menu : branches[i - 1]), LazyThreadSafetyMode.ExecutionAndPublication))
        .ToArray();

    private static int IndexOf(ProgressionBranch? branch) => branch is { } b && (int)b >= 0 && (int)b < branches.Length ? (int)b + 1 : 0;

    /// <summary>The theme of a branch of levels, or of the menus for null.</summary>
    internal static Theme ThemeOf(ProgressionBranch? branch) => themes[IndexOf(branch)].Value;

    /// <summary>The name of a branch's theme, or of the menus' for null.</summary>
    public static string NameOf(ProgressionBranch? branch) => IndexOf(branch) == 0 ? menu.name : branches[IndexOf(branch) - 1].name;

    /// <summary>
    /// A clip that plays the theme from its start each time it is played, made as it plays.
    /// The theme is written when it is first played, on the music's own thread.
    /// </summary>
    public static AudioClip Clip(ProgressionBranch? branch) => new(NameOf(branch), new StreamedTheme(themes[IndexOf(branch)]), Synth.SampleRate);

    /// <summary>Starts making the menus' theme now, so the title screen has it as soon as it asks.</summary>
    public static void PrimeMenu() => _ = MusicMaker.shared.Prime(themes[0], () => themes[0].Value);

    /// <summary>Lets the menus' theme started early go: the game has no sound device to play it on.</summary>
    public static void ForgetPrimed() => MusicMaker.shared.Unprime();

    /// <summary>Seconds before a theme starts over.</summary>
    public static double LengthOf(ProgressionBranch? branch)
    {
        var theme = ThemeOf(branch);
        return theme.length / (double)Synth.SampleRate;
    }

    /// <summary>The first <paramref name="seconds"/> of a theme made in one go, as a tool or a test hears it.</summary>
    public static float[] Render(ProgressionBranch? branch, double seconds)
    {
        var samples = new float[(int)Math.Round(seconds * Synth.SampleRate)];
        new ThemeRenderer(ThemeOf(branch)).Render(samples);
        return samples;
    }

    private sealed class StreamedTheme(Lazy<Theme> theme) : IStreamedSound
    {
        public long length => theme.Value.length;

        public ISoundStream Open() => MusicMaker.shared.Start(theme, () => theme.Value);

        public void Render(Span<float> into) => new ThemeRenderer(theme.Value).Render(into);
    }
}

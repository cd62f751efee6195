using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>
/// The two films of the game, drawn from shapes: the slime's story before the first
/// level and its way out after the last. Built once and shared; clips never change.
/// </summary>
public static class Cutscenes
{
    private static readonly Color Night = new(0.07f, 0.06f, 0.11f);
    private static readonly Color Cave = new(0.16f, 0.09f, 0.08f);
    private static readonly Color Rock = new(0.30f, 0.22f, 0.20f);
    private static readonly Color Lava = new(0.98f, 0.45f, 0.12f);
    private static readonly Color LavaGlow = new(1f, 0.75f, 0.25f);
    private static readonly Color Slime = new(0.45f, 0.85f, 0.55f);
    private static readonly Color SlimeDark = new(0.25f, 0.55f, 0.35f);
    private static readonly Color Blob = new(1f, 0.85f, 0.35f);
    private static readonly Color Enemy = new(0.62f, 0.35f, 0.75f);
    private static readonly Color Sky = new(0.45f, 0.65f, 0.90f);
    private static readonly Color Sun = new(1f, 0.92f, 0.55f);
    private static readonly Color Grass = new(0.35f, 0.62f, 0.30f);
    private static readonly Color Eye = new(0.08f, 0.08f, 0.1f);

    private static VideoClip? _intro, _outro;

    public static VideoClip intro => LazyInitializer.EnsureInitialized(ref _intro, () => CreateIntro());

    public static VideoClip outro => LazyInitializer.EnsureInitialized(ref _outro, () => CreateOutro());

    /// <summary>About twelve seconds: born in the lava, the first bridge, the way up.</summary>
    public static VideoClip CreateIntro()
    {
        var born = new VideoShot(2.5f, Night, "Deep inside the old volcano...");
        born.Rectangle(new(0.5f, 0.12f), new(4f, 0.25f), Lava).FadeTo(LavaGlow).During(0f, 1f);
        born.Circle(new(0.5f, 0.05f), 0.05f, SlimeDark).MoveTo(new(0.5f, 0.32f)).ResizeTo(0.22f).FadeTo(Slime).During(0.3f, 1f);

        var alone = new VideoShot(2.5f, Cave, "...a little slime woke up in the heat.");
        alone.Rectangle(new(0.5f, 0.1f), new(4f, 0.2f), Rock);
        Face(alone, new(0.5f, 0.3f), 0.24f);
        alone.Circle(new(0.8f, 0.7f), 0.08f, LavaGlow).MoveTo(new(0.82f, 0.76f)).FadeTo(LavaGlow.WithAlpha(0f));

        var lava = new VideoShot(2.5f, Cave, "Lava everywhere. But a slime that melts leaves a bridge behind.");
        lava.Rectangle(new(0.2f, 0.1f), new(0.8f, 0.2f), Rock);
        lava.Rectangle(new(0.5f, 0.08f), new(0.35f, 0.16f), Lava);
        lava.Rectangle(new(0.8f, 0.1f), new(0.8f, 0.2f), Rock);
        lava.Circle(new(0.3f, 0.28f), 0.2f, Slime).MoveTo(new(0.5f, 0.12f)).ResizeTo(new Vector2(0.3f, 0.1f)).FadeTo(SlimeDark).During(0f, 0.6f);
        lava.Circle(new(0.3f, 0.28f), 0.2f, Slime.WithAlpha(0f)).MoveTo(new(0.3f, 0.28f)).FadeTo(Slime).During(0.6f, 1f);

        var blob = new VideoShot(2.5f, Cave, "Throw your little blob to choose where you come back.");
        blob.Rectangle(new(0.5f, 0.1f), new(4f, 0.2f), Rock);
        Face(blob, new(0.25f, 0.3f), 0.22f);
        blob.Circle(new(0.33f, 0.35f), 0.08f, Blob).MoveTo(new(0.78f, 0.26f)).During(0.1f, 0.7f, eased: false);
        blob.Circle(new(0.62f, 0.55f), 0.1f, Enemy).MoveTo(new(0.7f, 0.55f));

        var up = new VideoShot(2.5f, Night, "Find the way up and out!");
        up.Rectangle(new(0.5f, 0.5f), new(0.5f, 0.12f), Rock);
        up.Rectangle(new(0.5f, 0.92f), new(0.25f, 0.12f), Sky.WithAlpha(0.3f)).FadeTo(Sky);
        up.Circle(new(0.35f, 0.2f), 0.16f, Slime).MoveTo(new(0.5f, 0.8f)).During(0.1f, 0.9f);

        return new VideoClip("Intro", born, alone, lava, blob, up);
    }

    /// <summary>About ten seconds: out of the crater into the daylight.</summary>
    public static VideoClip CreateOutro()
    {
        var crater = new VideoShot(2.5f, Cave, "One last jump...");
        crater.Rectangle(new(0.5f, 0.1f), new(4f, 0.2f), Lava);
        crater.Circle(new(0.5f, 0.25f), 0.2f, Slime).MoveTo(new(0.5f, 1.1f)).During(0.4f, 1f);

        var daylight = new VideoShot(3f, Sky, "...and the slime saw the sun for the first time.");
        daylight.Circle(new(0.8f, 0.6f), 0.3f, Sun.WithAlpha(0f)).MoveTo(new(0.8f, 0.75f)).FadeTo(Sun);
        daylight.Rectangle(new(0.5f, 0.1f), new(4f, 0.2f), Grass);
        Face(daylight, new(0.4f, 0.3f), 0.22f);

        var friends = new VideoShot(2.5f, Sky, "Even the old enemies came to wave goodbye.");
        friends.Rectangle(new(0.5f, 0.1f), new(4f, 0.2f), Grass);
        Face(friends, new(0.3f, 0.3f), 0.22f);
        friends.Circle(new(0.7f, 0.28f), 0.16f, Enemy).MoveTo(new(0.7f, 0.34f)).During(0f, 0.5f);
        friends.Circle(new(0.85f, 0.28f), 0.14f, Enemy).MoveTo(new(0.85f, 0.33f)).During(0.4f, 0.9f);

        var end = new VideoShot(2f, Night, "Thank you for playing Mirvo!");
        end.Circle(new(0.5f, 0.55f), 0.1f, Slime).ResizeTo(0.3f);

        return new VideoClip("Outro", crater, daylight, friends, end);
    }

    // The slime with two eyes, so a still shot still has a character in it.
    private static void Face(VideoShot shot, Vector2 at, float size)
    {
        shot.Circle(at, size, Slime).ResizeTo(new Vector2(size * 1.1f, size * 0.92f)).During(0f, 1f);
        shot.Circle(at + new Vector2(-0.02f, 0.03f), size * 0.12f, Eye);
        shot.Circle(at + new Vector2(0.02f, 0.03f), size * 0.12f, Eye);
    }
}

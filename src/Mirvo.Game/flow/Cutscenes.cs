using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Art;
using Mirvo.Game.Effects;

namespace Mirvo.Game.Flow;

/// <summary>
/// The two films of the game, played from the game's own pictures: the slime (body, eye,
/// pupil, mouth as in play), the cave's tiles, lava, pipes, the goal's glow, the enemies
/// and the spawn blob. The slime before the first level and its way out after the last.
/// Built once and shared; clips never change. Captions are read on the player's dark band.
/// </summary>
public static class Cutscenes
{
    private static readonly Color Night = new(0.06f, 0.05f, 0.09f);
    private static readonly Color Cave = new(0.11f, 0.08f, 0.10f);
    private static readonly Color Rock = new(0.20f, 0.15f, 0.17f);
    private static readonly Color Sky = new(0.42f, 0.62f, 0.88f);
    private static readonly Color Sun = new(1f, 0.92f, 0.55f);
    private static readonly Color Grass = new(0.33f, 0.58f, 0.28f);
    private static readonly Color Lit = Color.white;
    private static readonly Color LavaLight = new(1f, 0.45f, 0.12f, 0.7f);
    private static readonly Color GoalLight = new(1f, 0.92f, 0.5f, 0.8f);

    /// <summary>The floor's top in the films, as a fraction of the frame's height; the caption band lies below it.</summary>
    private const float FloorTop = 0.32f;
    private const float TileSize = 0.12f;

    private static VideoClip? _intro, _outro;

    public static VideoClip intro => LazyInitializer.EnsureInitialized(ref _intro, () => CreateIntro());

    public static VideoClip outro => LazyInitializer.EnsureInitialized(ref _outro, () => CreateOutro());

    /// <summary>About twelve seconds: born in the lava, the first bridge, the way up.</summary>
    public static VideoClip CreateIntro()
    {
        var born = new VideoShot(2.5f, Night, "Deep inside the old volcano...");
        Ground(born, Rock);
        Floor(born, 0.05f, 0.25f);
        Lava(born, 0.3f, 0.7f);
        Floor(born, 0.75f, 0.95f);
        born.Picture(GoalArt.GlowSprite, new(0.5f, FloorTop), 0.5f, LavaLight.WithAlpha(0.2f)).FadeTo(LavaLight).During(0f, 0.6f);
        // It rises out of the lava, dark at first, then its own green.
        Slime(born, new(0.5f, FloorTop - 0.06f), 0.2f, new Color(0.3f, 0.2f, 0.15f)).Move(new(0.5f, FloorTop + 0.1f)).Tint(Lit).During(0.3f, 1f);

        var alone = new VideoShot(2.5f, Cave, "...a little slime woke up\nin the heat.");
        Ground(alone, Rock);
        Floor(alone, 0.1f, 0.9f);
        alone.Picture(GoalArt.GlowSprite, new(0.85f, 0.75f), 0.3f, LavaLight.WithAlpha(0f)).FadeTo(LavaLight).During(0.2f, 0.8f);
        // It looks about: the pupil left, then right.
        var s = Slime(alone, new(0.5f, FloorTop + 0.1f), 0.24f, Lit);
        s.pupil.MoveTo(s.pupil.position + new Vector2(0.015f, 0.01f)).During(0.2f, 0.7f);

        var lava = new VideoShot(2.5f, Cave, "Lava everywhere. But a slime that melts\nleaves a bridge behind.");
        Ground(lava, Rock);
        Floor(lava, 0.05f, 0.4f);
        Lava(lava, 0.45f, 0.55f);
        Floor(lava, 0.6f, 0.95f);
        lava.Picture(GoalArt.GlowSprite, new(0.5f, FloorTop), 0.4f, LavaLight);
        Slime(lava, new(0.3f, FloorTop + 0.09f), 0.18f, Lit).Move(new(0.5f, FloorTop + 0.02f)).Tint(Lit.WithAlpha(0f)).During(0f, 0.5f);
        lava.Picture(CorpseArt.BodySprite, new(0.5f, FloorTop - TileSize * 0.5f), TileSize, Lit.WithAlpha(0f)).FadeTo(Lit).During(0.4f, 0.6f);
        // Back at the start, and over the bridge.
        Slime(lava, new(0.2f, FloorTop + 0.09f), 0.18f, Lit.WithAlpha(0f)).Tint(Lit).During(0.55f, 0.7f);

        var blob = new VideoShot(2.5f, Cave, "Throw your little blob to choose\nwhere you come back.");
        Ground(blob, Rock);
        Floor(blob, 0.05f, 0.95f);
        Slime(blob, new(0.22f, FloorTop + 0.1f), 0.22f, Lit);
        blob.Picture(SpawnPointArt.BlobSprite, new(0.3f, FloorTop + 0.12f), 0.09f, Lit).MoveTo(new(0.75f, FloorTop + 0.05f)).During(0.1f, 0.7f, eased: false);
        Enemy(blob, new(0.6f, FloorTop + 0.08f), 0.16f).MoveTo(new(0.66f, FloorTop + 0.08f)).During(0.3f, 0.8f);

        var up = new VideoShot(2.5f, Night, "Find the way up and out!");
        Ground(up, Rock);
        Floor(up, 0.2f, 0.8f);
        up.Picture(PipeArt.Straight(), new(0.5f, 1.35f), 2f, Lit);
        up.Picture(GoalArt.GlowSprite, new(0.5f, 0.85f), 0.45f, GoalLight.WithAlpha(0.2f)).FadeTo(GoalLight);
        Slime(up, new(0.5f, FloorTop + 0.1f), 0.2f, Lit).Move(new(0.5f, 1.2f)).During(0.35f, 0.95f);

        return new VideoClip("Intro", born, alone, lava, blob, up);
    }

    /// <summary>About ten seconds: out of the crater into the daylight.</summary>
    public static VideoClip CreateOutro()
    {
        var crater = new VideoShot(2.5f, Cave, "One last jump...");
        Ground(crater, Rock);
        Lava(crater, 0.05f, 0.95f);
        crater.Picture(GoalArt.GlowSprite, new(0.5f, 0.95f), 0.6f, GoalLight);
        Slime(crater, new(0.5f, FloorTop + 0.1f), 0.22f, Lit).Move(new(0.5f, 1.2f)).During(0.4f, 1f);

        var daylight = new VideoShot(3f, Sky, "...and the slime saw the sun\nfor the first time.");
        daylight.Circle(new(0.8f, 0.6f), 0.3f, Sun.WithAlpha(0f)).MoveTo(new(0.8f, 0.75f)).FadeTo(Sun);
        Ground(daylight, Grass);
        var s = Slime(daylight, new(0.4f, FloorTop + 0.11f), 0.24f, Lit);
        // It looks up at the sun.
        s.pupil.MoveTo(s.pupil.position + new Vector2(0.012f, 0.015f)).During(0.3f, 0.7f);

        var friends = new VideoShot(2.5f, Sky, "Even the old enemies came\nto wave goodbye.");
        Ground(friends, Grass);
        Slime(friends, new(0.3f, FloorTop + 0.11f), 0.24f, Lit);
        Enemy(friends, new(0.65f, FloorTop + 0.08f), 0.18f).MoveTo(new(0.65f, FloorTop + 0.16f)).During(0f, 0.4f);
        Enemy(friends, new(0.82f, FloorTop + 0.08f), 0.16f).MoveTo(new(0.82f, FloorTop + 0.15f)).During(0.4f, 0.8f);

        var end = new VideoShot(2f, Night, "Thank you for playing Mirvo!");
        end.Picture(GoalArt.GlowSprite, new(0.5f, 0.58f), 0.6f, GoalLight.WithAlpha(0f)).FadeTo(GoalLight.WithAlpha(0.5f));
        Slime(end, new(0.5f, 0.55f), 0.3f, Lit.WithAlpha(0f)).Tint(Lit).During(0f, 0.5f);

        return new VideoClip("Outro", crater, daylight, friends, end);
    }

    // ---- pieces ----

    // The ground under everything, across the whole width whatever the window.
    private static void Ground(VideoShot shot, Color color) =>
        shot.Rectangle(new(0.5f, FloorTop * 0.5f - TileSize * 0.5f), new(8f, FloorTop - TileSize), color);

    // A row of tiles whose tops make the floor, from one fraction of the width to another.
    // Tiles keep their shape, so on a narrow window they overlap instead of leaving gaps.
    private static void Row(VideoShot shot, float from, float to, Func<int, Sprite> tile)
    {
        const float step = TileSize * 0.5f;
        int n = Math.Max(1, (int)MathF.Ceiling((to - from) / step));
        for (int i = 0; i <= n; i++)
        {
            float x = from + (to - from) * i / n;
            shot.Picture(tile(i), new(x, FloorTop - TileSize * 0.5f), TileSize, Lit);
        }
    }

    private static void Floor(VideoShot shot, float from, float to) => Row(shot, from, to, _ => TileArt.Sprite(TileNames.Ground));

    private static void Lava(VideoShot shot, float from, float to)
    {
        var loop = TileArt.LavaFrames(TileNames.Lava0);
        Row(shot, from, to, i => loop[i * 7 % loop.Length]);
    }

    private static VideoElement Enemy(VideoShot shot, Vector2 at, float size) => shot.Picture(EnemyArt.BodySprite, at, size, Lit);

    /// <summary>The slime's parts, moved and tinted together.</summary>
    private sealed class SlimeShape
    {
        public readonly List<VideoElement> parts = new();
        public VideoElement pupil = null!;

        public SlimeShape Move(Vector2 to)
        {
            var delta = to - parts[0].position;
            foreach (var p in parts) p.MoveTo(p.position + delta);
            return this;
        }

        public SlimeShape Tint(Color to)
        {
            foreach (var p in parts) p.FadeTo(to);
            return this;
        }

        public SlimeShape During(float from, float to)
        {
            foreach (var p in parts) p.During(from, to);
            return this;
        }
    }

    // The slime as in play: its body with the eye above the middle and the mouth below it.
    // The face sits on the body's middle line, so it stays in place on windows of any shape.
    private static SlimeShape Slime(VideoShot shot, Vector2 at, float size, Color tint)
    {
        var s = new SlimeShape();
        s.parts.Add(shot.Picture(SlimeArt.Body(), at, size, tint));
        var eye = at + new Vector2(0f, 0.12f * size);
        s.parts.Add(shot.Picture(SlimeArt.EyeWhite(), eye, size * (2f * SlimeArt.EyeHalfHeight + 0.04f), tint));
        s.pupil = shot.Picture(SlimeArt.Pupil(), eye, size * (2f * SlimeArt.PupilRadius + 0.02f), tint);
        s.parts.Add(s.pupil);
        s.parts.Add(shot.Picture(SlimeArt.Mouth(), at + new Vector2(0f, -0.2f * size), size * SlimeArt.mouthSize.Y, tint));
        return s;
    }
}

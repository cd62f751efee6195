using Mirvo.Game.Effects;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Art;

/// <summary>
/// Paints the shared pictures on worker threads while the program opens its window, so
/// the first scene finds them made instead of painting them one after another on the
/// game's thread. Every picture here is made once behind a lock or a thread-safe lazy
/// value, so the game's thread asking for one that is still being painted waits for it,
/// and one not reached yet it paints itself; nothing else is shared. A failure is left
/// for the game's own first use to meet and report.
/// </summary>
public static class ArtWarmUp
{
    /// <summary>Paints the films' pictures on a worker: no first frame shows them, so they wait until it is drawn.</summary>
    public static void StartFilms() => _ = Task.Run(static () =>
    {
        try
        {
            Parallel.Invoke(static () => _ = Cutscenes.intro, static () => _ = Cutscenes.outro);
        }
        catch (AggregateException)
        {
            // Met again, and logged, where the film is first played.
        }
    });

    public static Task Start() => Task.Run(static () =>
    {
        // The sounds are made on a worker of their own, which the game's audio would start anyway.
        _ = Mirvo.Game.Audio.SoundBank.Prepare();
        try
        {
            Parallel.Invoke(
                // The longest part, so its pictures are painted side by side too.
                static () => Parallel.ForEach(TileNames.tileset, static name => _ = TileArt.Sprite(name)),
                static () =>
                {
                    _ = EnemyArt.BodySprite; _ = EnemyArt.EyeSprite; _ = EnemyArt.PupilSprite;
                    _ = EnemyArt.OpenMouthSprite; _ = EnemyArt.MouthMaskSprite; _ = EnemyArt.ShadowSprite;
                },
                static () =>
                {
                    _ = SlimeArt.Body(); _ = SlimeArt.EyeWhite(); _ = SlimeArt.Pupil(); _ = SlimeArt.Mouth();
                    _ = SlimeArt.Eyelid(true); _ = SlimeArt.Eyelid(false);
                    _ = CorpseArt.BodySprite; _ = SpawnPointArt.BlobSprite;
                },
                static () =>
                {
                    _ = MapArt.NodeSprite; _ = MapArt.StarSprite; _ = MapArt.StarBadgeSprite; _ = MapArt.LockSprite; _ = MapArt.FlangeSprite;
                    _ = InterfaceArt.StarSprite; _ = InterfaceArt.SparkSprite; _ = InterfaceArt.PipeSprite;
                },
                static () =>
                {
                    // The interface's and the title's own pictures: made as the first scene is built.
                    _ = Mirvo.Game.UI.LifeBarArt.Pictures(); _ = SparkArt.SlimeDrop(); _ = SparkArt.Spark();
                    _ = SlimeBlobArt.Dissolving(SlimeBlobArt.Blob());
                    _ = Mirvo.Game.Tutorial.TutorialArt.ArrowDown(); _ = Mirvo.Game.Tutorial.TutorialArt.ArrowUp();
                },
                static () =>
                {
                    _ = GoalArt.GlowSprite; _ = PortalArt.OuterRingSprite; _ = PortalArt.InnerRingSprite; _ = PortalArt.CoreSprite;
                    _ = HintArt.ArrowSprite; _ = HintArt.LandingSprite; _ = PipeArt.Straight(); _ = PipeArt.Elbow();
                });
        }
        catch (AggregateException)
        {
            // Met again, and logged, where the game first asks for the picture.
        }
    });
}

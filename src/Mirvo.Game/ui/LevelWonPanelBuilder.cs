using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Art;

namespace Mirvo.Game.UI;

/// <summary>Builds the panel a won level opens.</summary>
public static class LevelWonPanelBuilder
{
    // The victory panel, between the pause panel and the fades: the character drops into a
    // pipe and takes the star, then next / retry / menu and the two rating toggles.
    public static GameObject Build(World world, GameObject root)
    {
        var canvas = UIFactory.CreateCanvas(world, "LevelWonCanvas", 30, root.transform);
        var won = canvas.gameObject.AddComponent<LevelWonPanelController>();
        won.winFanfare ??= Mirvo.Game.Audio.SoundBank.winFanfare;
        var dim = UIFactory.CreateImage(canvas.transform, "LevelWonPanel", new Color(0f, 0f, 0f, 0.5f));
        dim.Rect().Stretch();
        var panel = dim.gameObject.AddComponent<UIPanel>();
        var box = UIFactory.CreateImage(panel.transform, "Box", UIFactory.PanelColor, 28f);
        box.Rect().Place(UIAnchor.Center, Vector2.Zero, new Vector2(760f, 940f));
        UIFactory.CreateLabel(box.transform, "Title", "Level complete!", 64f).Rect().Place(UIAnchor.Top, new Vector2(0f, -30f), new Vector2(700f, 90f));

        // How well it went: the moves, the best and the fewest; under it the mark for a
        // perfect win and the hints asked for, each shown only when it applies.
        won.scoreText = UIFactory.CreateLabel(box.transform, "ScoreText", "", 38f);
        won.scoreText.Rect().Place(UIAnchor.Top, new Vector2(0f, -122f), new Vector2(720f, 52f));
        var mark = UIFactory.CreateRect(box.transform, "PerfectMark").Place(UIAnchor.Top, new Vector2(0f, -186f), new Vector2(230f, 48f));
        var markStar = UIFactory.CreateImage(mark.transform, "PerfectStar", Color.white);
        markStar.sprite = InterfaceArt.StarSprite;
        markStar.preserveAspect = true;
        markStar.Rect().Place(UIAnchor.Left, new Vector2(4f, 0f), new Vector2(48f, 48f));
        var markText = UIFactory.CreateLabel(mark.transform, "PerfectText", "Perfect!", 36f, TextAnchor.MiddleLeft);
        markText.color = new Color(1f, 0.85f, 0.3f);
        markText.Rect().Place(UIAnchor.Left, new Vector2(62f, 0f), new Vector2(168f, 48f));
        won.perfectMark = mark;
        won.hintsText = UIFactory.CreateLabel(box.transform, "HintsText", "", 32f);
        won.hintsText.Rect().Place(UIAnchor.Top, new Vector2(0f, -186f), new Vector2(300f, 48f));

        // The pipe band, from −250 to −540: the slime rests above the pipe's lip and drops
        // into it (drawn first, so the pipe hides it); the star waits beside the pipe.
        var squishy = UIFactory.CreateImage(box.transform, "SquishyFalldown", Color.white);
        squishy.sprite = SlimeArt.Body();
        squishy.raycastTarget = false;
        squishy.Rect().Place(UIAnchor.Top, new Vector2(0f, -250f), new Vector2(100f, 90f));
        // One eye, as the rig in the levels has it.
        var eye = UIFactory.CreateImage(squishy.transform, "Eye", Color.white);
        eye.sprite = SlimeArt.EyeWhite();
        eye.raycastTarget = false;
        eye.Rect().Place(UIAnchor.Center, new Vector2(0f, 11f), new Vector2(38f, 41f));
        var pupil = UIFactory.CreateImage(eye.transform, "Pupil", Color.white);
        pupil.sprite = SlimeArt.Pupil();
        pupil.raycastTarget = false;
        pupil.Rect().Place(UIAnchor.Center, new Vector2(0f, -2f), new Vector2(18f, 18f));
        var pipe = UIFactory.CreateImage(box.transform, "Pipe", Color.white);
        pipe.sprite = InterfaceArt.PipeSprite;
        pipe.raycastTarget = false;
        pipe.Rect().Place(UIAnchor.Top, new Vector2(0f, -340f), new Vector2(150f, 200f));
        var star = UIFactory.CreateImage(box.transform, "Star", Color.white);
        star.sprite = InterfaceArt.StarSprite;
        star.preserveAspect = true;
        star.raycastTarget = false;
        star.Rect().Place(UIAnchor.Top, new Vector2(230f, -375f), Vector2.Zero);
        var burst = UIFactory.CreateRect(box.transform, "StarParticles").Place(UIAnchor.Top, new Vector2(230f, -375f), new Vector2(10f, 10f));
        var starEvents = star.gameObject.AddComponent<StarAnimationEventController>();
        starEvents.starPS = burst.gameObject.AddComponent<StarBurst>();
        var starAnimator = star.gameObject.AddComponent<StarAnimator>();
        starAnimator.star = star.Rect();
        starAnimator.events = starEvents;
        var slide = box.gameObject.AddComponent<PipeSlideAnimator>();
        slide.squishy = squishy.Rect();
        // From −250 down to −445..−535: inside the pipe, whose bottom is at −540.
        slide.fallDistance = 195f;
        slide.events = box.gameObject.AddComponent<PipeSlideAnimationEventController>();
        slide.events.star = starAnimator;

        var stars = UIFactory.CreateLabel(box.transform, "CollectStarsText", "Finish %s more levels to open the last branch.", 30f);
        stars.Rect().Place(UIAnchor.Top, new Vector2(0f, -550f), new Vector2(700f, 50f));
        stars.gameObject.AddComponent<CollectStarsTextController>();

        var liked = UIFactory.CreateToggle(box.transform, "LikedToggle", "Liked it");
        liked.Rect().Place(UIAnchor.Top, new Vector2(-170f, -615f), new Vector2(300f, 64f));
        var disliked = UIFactory.CreateToggle(box.transform, "DislikedToggle", "Not really");
        disliked.Rect().Place(UIAnchor.Top, new Vector2(170f, -615f), new Vector2(300f, 64f));

        var next = UIFactory.CreateButton(box.transform, "NextLevelButton", "Next level", 44f);
        next.Rect().Place(UIAnchor.Top, new Vector2(0f, -700f), new Vector2(420f, 96f));
        var retry = UIFactory.CreateButton(box.transform, "RetryButton", "Retry", 44f);
        retry.Rect().Place(UIAnchor.Top, new Vector2(-110f, -815f), new Vector2(200f, 96f));
        var menu = UIFactory.CreateButton(box.transform, "LevelWonMenuButton", "Menu", 44f);
        menu.Rect().Place(UIAnchor.Top, new Vector2(110f, -815f), new Vector2(200f, 96f));
        retry.onClick += won.RetryLevel;
        panel.firstSelected = next;

        won.panel = panel;
        won.squishyFalldown = squishy.Rect();
        won.nextLevelButton = next;
        won.mainMenuButton = menu;
        won.likedToggle = liked;
        won.dislikedToggle = disliked;
        won.winningScreenFallDownAnimator = slide;
        panel.Hide();
        return canvas.gameObject;
    }
}

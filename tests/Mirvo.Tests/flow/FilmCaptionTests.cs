using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

/// <summary>The films' captions are read inside the window on their band, wide or narrow.</summary>
public class FilmCaptionTests
{
    public static TheoryData<string, int, int> Windows => new()
    {
        { "Intro", 1280, 720 }, { "Intro", 800, 600 }, { "Intro", 480, 720 },
        { "Outro", 1280, 720 }, { "Outro", 800, 600 }, { "Outro", 480, 720 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_caption_lies_inside_the_window_on_its_band_at_a_readable_size(string film, int width, int height)
    {
        using var host = new HeadlessHost();
        host.world.screen.width = width;
        host.world.screen.height = height;
        var cam = host.world.CreateObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(7f, -3f, -10f);
        var player = host.world.CreateObject("Film").AddComponent<VideoPlayer>();
        var clip = film == "Intro" ? Cutscenes.intro : Cutscenes.outro;
        player.clip = clip;
        player.Play();

        var seen = new HashSet<int>();
        while (host.FramesUntil(() => !player.isPlaying || !seen.Contains(player.shotIndex), 2000) > 0 && player.isPlaying)
        {
            seen.Add(player.shotIndex);
            string caption = clip.shots[player.shotIndex].caption;
            Assert.Equal(caption, player.caption);
            var corner = player.frameCorner;
            var frame = player.frameSize;
            float size = player.captionFontSize;
            string[] lines = caption.Split('\n');
            int longest = lines.Max(l => l.Length);

            // Across: the longest line, at a generous width a letter, within the window.
            Assert.True(longest * VideoPlayer.CaptionCharWidth * size <= frame.X, $"\"{caption}\" is wider than {width}x{height}");
            // Up and down: the band inside the window, the lines inside the band.
            var band = player.captionBandSize;
            var centre = player.captionBandCentre;
            Assert.True(centre.Y - band.Y / 2f >= corner.Y - 1e-4f && centre.Y + band.Y / 2f <= corner.Y + frame.Y, $"the band of \"{caption}\" leaves the window");
            Assert.True(lines.Length * size <= band.Y, $"\"{caption}\" overflows its band");
            Assert.Equal(corner.X + frame.X / 2f, centre.X, 3);
            // Large enough to read: at least 18 pixels a line.
            Assert.True(size / frame.Y * height >= 18f, $"\"{caption}\" is {size / frame.Y * height:0.#} px high at {width}x{height}");
        }
        Assert.Equal(clip.shots.Count, seen.Count);
    }
}

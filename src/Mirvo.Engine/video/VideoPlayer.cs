using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// Plays a <see cref="VideoClip"/> over the whole screen: each frame the clip's
/// frame is laid over the main camera's view, stretched to the screen, on a layer
/// above every other (the flow hides the interface's canvases while it plays).
/// It never starts by itself: <see cref="Prepare"/> it, wait for
/// <see cref="isPrepared"/> (one frame later), then <see cref="Play"/>.
/// A click, a tap, Space, Enter or Escape skips it; a skip ends it exactly as the
/// end of the clip does, through <see cref="loopPointReached"/>.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>In front of everything the world draws, the interface's sorting layer included.</summary>
    public const int SortingLayer = SortingLayers.Interface + 1000;

    private GameObject? frameRoot;
    private ShapeRenderer? background;
    private TextRenderer? captionText;
    // One renderer a line, so every line is centred; the first is captionText.
    private TextRenderer[] captionLineTexts = Array.Empty<TextRenderer>();
    private string shownCaption = "";
    /// <summary>The most caption lines a shot can show.</summary>
    public const int MaxCaptionLines = 3;
    private ShapeRenderer? captionBand;
    private ShapeRenderer[] shapes = Array.Empty<ShapeRenderer>();
    private SpriteRenderer[] sprites = Array.Empty<SpriteRenderer>();
    private bool preparing;
    private long preparedInFrame;
    private bool playWhenPrepared;
    private bool pressBegan;
    // Counted in clock ticks, so a clip of whole frames ends on an exact frame.
    private long playedTicks;

    public VideoClip? clip;
    public bool skippable = true;
    /// <summary>The camera whose view the frame covers; the main camera when unset.</summary>
    public Camera? targetCamera;
    /// <summary>Height of the caption's line and of its baseline, as fractions of the frame.</summary>
    public float captionSize = 0.055f, captionHeight = 0.1f;
    /// <summary>The dark band the caption is read on, behind the text and over the picture.</summary>
    public Color captionBandColor = new(0.03f, 0.02f, 0.05f, 0.78f);

    /// <summary>
    /// A generous width of one character as a fraction of the line's height: the caption's
    /// size is cut so its longest line, at this width a letter, fits inside a narrow window.
    /// </summary>
    public const float CaptionCharWidth = 0.56f;
    /// <summary>The share of the frame's width a caption's longest line may take.</summary>
    public const float CaptionWidthShare = 0.92f;

    /// <summary>The caption's line height and its band's rectangle (centre and size, world units) in this frame.</summary>
    public float captionFontSize => captionText?.fontSize ?? 0f;
    public Vector2 captionBandCentre => captionBand != null ? new Vector2(captionBand.transform.position.X, captionBand.transform.position.Y) : Vector2.Zero;
    public Vector2 captionBandSize => captionBand?.size ?? Vector2.Zero;
    /// <summary>The frame's rectangle in the world this frame: its bottom-left corner and size.</summary>
    public Vector2 frameCorner { get; private set; }
    public Vector2 frameSize { get; private set; }

    /// <summary>Raised when the clip has reached its end or was skipped.</summary>
    public event Action<VideoPlayer>? loopPointReached;

    public event Action<VideoPlayer>? prepareCompleted;

    public bool isPrepared { get; private set; }

    public bool isPlaying { get; private set; }

    /// <summary>Seconds played.</summary>
    public float time => playedTicks / (float)GameClock.TicksPerSecond;

    /// <summary>The shot on screen, or -1 while nothing plays.</summary>
    public int shotIndex { get; private set; } = -1;

    public string caption => shownCaption;

    // Skipping must see the game's own reading of the input first: ordered after the
    // game's components, the frame that skips is still a frame of the video for them.
    public override int executionOrder => 9_000;

    /// <summary>Builds the drawers the clip needs; the player is ready in the next frame.</summary>
    public void Prepare()
    {
        if (isPrepared || preparing) return;
        preparing = true;
        preparedInFrame = world.clock.frameCount;
        BuildFrame();
    }

    public void Play()
    {
        if (isPlaying) return;
        if (!isPrepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        isPlaying = true;
        playedTicks = 0;
        shotIndex = -1;
        pressBegan = false;
        frameRoot!.SetActive(true);
        LayOut();
    }

    /// <summary>Stops without raising the end: the clip starts over on the next play.</summary>
    public void Stop()
    {
        playWhenPrepared = false;
        if (!isPlaying) return;
        isPlaying = false;
        shotIndex = -1;
        frameRoot?.SetActive(false);
    }

    /// <summary>Ends the clip now, as its end would.</summary>
    public void Skip()
    {
        if (isPlaying) Finish();
    }

    protected override void Update()
    {
        if (preparing && world.clock.frameCount > preparedInFrame)
        {
            preparing = false;
            isPrepared = true;
            prepareCompleted?.Invoke(this);
            if (playWhenPrepared)
            {
                playWhenPrepared = false;
                Play();
            }
            return;
        }
        if (!isPlaying) return;
        if (skippable && SkipAsked())
        {
            Finish();
            return;
        }
        playedTicks += world.clock.deltaTicks;
        if (clip == null || playedTicks >= GameClock.ToTicks(clip.length)) Finish();
    }

    // After the camera has moved for the frame.
    protected override void LateUpdate()
    {
        if (isPlaying) LayOut();
    }

    protected override void OnDisable() => Stop();

    private bool SkipAsked()
    {
        var input = world.input;
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) return true;
        // A pad's player skips with the button that takes everything else, or Start.
        if (input.GetGamepadButtonDown(GamepadButton.South) || input.GetGamepadButtonDown(GamepadButton.Start)) return true;
        // A click or tap counts once it is let go, and only if it began over the video,
        // so the release of a press made before (the button that started the level) does not skip.
        if (input.GetMouseButtonDown(0)) pressBegan = true;
        bool released = input.GetMouseButtonUp(0);
        for (int i = 0; i < input.touchCount; i++)
        {
            var phase = input.GetTouch(i).phase;
            if (phase == TouchPhase.Began) pressBegan = true;
            else if (phase == TouchPhase.Ended) released = true;
        }
        return released && pressBegan;
    }

    private void Finish()
    {
        isPlaying = false;
        shotIndex = -1;
        frameRoot?.SetActive(false);
        loopPointReached?.Invoke(this);
    }

    private void BuildFrame()
    {
        frameRoot = world.CreateObject("Frame", transform);
        frameRoot.SetActive(false);
        background = world.CreateObject("Background", frameRoot.transform).AddComponent<ShapeRenderer>();
        background.sortingLayer = SortingLayer;
        int n = clip?.maxElements ?? 0;
        shapes = new ShapeRenderer[n];
        sprites = new SpriteRenderer[n];
        for (int i = 0; i < n; i++)
        {
            var slot = world.CreateObject("Element " + i, frameRoot.transform);
            shapes[i] = slot.AddComponent<ShapeRenderer>();
            sprites[i] = slot.AddComponent<SpriteRenderer>();
            shapes[i].sortingLayer = sprites[i].sortingLayer = SortingLayer;
            shapes[i].sortingOrder = sprites[i].sortingOrder = 1 + i;
        }
        captionBand = world.CreateObject("CaptionBand", frameRoot.transform).AddComponent<ShapeRenderer>();
        captionBand.sortingLayer = SortingLayer;
        captionBand.sortingOrder = 1 + n;
        captionBand.color = captionBandColor;
        captionLineTexts = new TextRenderer[MaxCaptionLines];
        for (int i = 0; i < MaxCaptionLines; i++)
        {
            var line = world.CreateObject(i == 0 ? "Caption" : "Caption " + i, frameRoot.transform).AddComponent<TextRenderer>();
            line.sortingLayer = SortingLayer;
            line.sortingOrder = 2 + n;
            captionLineTexts[i] = line;
        }
        captionText = captionLineTexts[0];
    }

    private void LayOut()
    {
        if (clip == null || clip.shots.Count == 0 || background == null || captionText == null) return;
        int index = clip.ShotAt(time, out float inShot);
        var shot = clip.shots[index];
        if (index != shotIndex)
        {
            shotIndex = index;
            ShowShot(shot);
        }

        var cam = targetCamera != null && !targetCamera.isDestroyed ? targetCamera : world.mainCamera;
        var view = cam != null ? cam.view : CameraView.Default;
        float h = 2f * view.orthographicSize;
        float w = world.screen.height == 0 ? h : h * world.screen.width / world.screen.height;
        var corner = view.position - new Vector2(w, h) * 0.5f;

        background.transform.position = new Vector3(view.position, 0f);
        // A little larger than the view, so no edge of the scene shows at the borders.
        background.size = new Vector2(w, h) * 1.02f;

        float fraction = inShot / shot.duration;
        var elements = shot.elements;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            float t = e.Progress(fraction);
            var p = Vector2.Lerp(e.position, e.positionEnd, t);
            var size = Vector2.Lerp(e.size, e.sizeEnd, t) * h;
            var slot = shapes[i].transform;
            slot.position = new Vector3(corner.X + p.X * w, corner.Y + p.Y * h, 0f);
            slot.localEulerAngles = new Vector3(0f, 0f, e.rotation + (e.rotationEnd - e.rotation) * t);
            var color = Color.Lerp(e.color, e.colorEnd, t);
            if (e.sprite != null)
            {
                var native = e.sprite.worldSize;
                float scale = native.Y > 0f ? size.Y / native.Y : 1f;
                slot.localScale = new Vector3(scale, scale, 1f);
                sprites[i].color = color;
            }
            else
            {
                slot.localScale = Vector3.One;
                shapes[i].size = size;
                shapes[i].color = color;
            }
        }

        frameCorner = corner;
        frameSize = new Vector2(w, h);
        LayOutCaption(shot.caption, corner, w, h);
    }

    /// <summary>
    /// The caption's line height on a frame <paramref name="w"/> × <paramref name="h"/>: the clip's
    /// size, made smaller where the longest line would not fit across a narrow window.
    /// </summary>
    public float CaptionFontSize(string caption, float w, float h)
    {
        Measure(caption, out _, out int longest);
        float size = h * captionSize;
        if (longest > 0) size = MathF.Min(size, w * CaptionWidthShare / (longest * CaptionCharWidth));
        return size;
    }

    // Counted without allocating: this runs every frame of the film.
    private static void Measure(string caption, out int lines, out int longest)
    {
        lines = 0;
        longest = 0;
        if (string.IsNullOrEmpty(caption)) return;
        int run = 0;
        lines = 1;
        foreach (char ch in caption)
        {
            if (ch == '\n')
            {
                lines++;
                run = 0;
                continue;
            }
            longest = Math.Max(longest, ++run);
        }
    }

    private void LayOutCaption(string caption, Vector2 corner, float w, float h)
    {
        float size = CaptionFontSize(caption, w, h);
        Measure(caption, out int lines, out _);
        // The band holds the lines with half a line to spare above and below, and never reaches below the frame.
        float bandHeight = lines * size + size;
        float centreY = MathF.Max(corner.Y + h * captionHeight, corner.Y + bandHeight * 0.5f);
        lines = Math.Min(lines, MaxCaptionLines);
        for (int k = 0; k < captionLineTexts.Length; k++)
        {
            // Lines from the top down, the block centred on the band.
            float y = centreY + ((lines - 1) * 0.5f - k) * size;
            captionLineTexts[k].transform.position = new Vector3(corner.X + w * 0.5f, y, 0f);
            captionLineTexts[k].fontSize = size;
        }
        captionBand!.enabled = lines > 0;
        captionBand.transform.position = new Vector3(corner.X + w * 0.5f, centreY, 0f);
        // A little wider than the view, like the background, so its ends never show.
        captionBand.size = new Vector2(w * 1.02f, bandHeight);
    }

    // Only when the shot changes: which drawers are on, and what they hold.
    private void ShowShot(VideoShot shot)
    {
        background!.color = shot.background;
        for (int i = 0; i < shapes.Length; i++)
        {
            var e = i < shot.elements.Count ? shot.elements[i] : null;
            shapes[i].enabled = e != null && e.sprite == null;
            sprites[i].enabled = e?.sprite != null;
            sprites[i].sprite = e?.sprite;
        }
        shownCaption = shot.caption;
        for (int k = 0; k < captionLineTexts.Length; k++)
        {
            captionLineTexts[k].text = k < shot.captionLines.Length ? shot.captionLines[k] : "";
            captionLineTexts[k].color = shot.captionColor;
        }
    }
}

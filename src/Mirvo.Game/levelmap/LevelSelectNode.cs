using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Art;
using Mirvo.Game.Flow;

namespace Mirvo.Game.LevelMap;

/// <summary>
/// One level on the level map: its scene, its branch and how it looks for the
/// level's state. A tap on an open node plays the level.
/// </summary>
public class LevelSelectNode : Component
{
    /// <summary>A locked node's tint: dimmed and a little cooler, beside its padlock.</summary>
    public static readonly Color LockedColor = new(0.6f, 0.56f, 0.58f);

    public string levelName = "";
    public ProgressionBranch progressionBranch = ProgressionBranch.Default;
    /// <summary>The node's own picture, tinted grey while locked.</summary>
    public Renderer? nodeRenderer;
    /// <summary>The star and its background, shown only on finished levels.</summary>
    public Renderer? starSprite, bgSprite;
    /// <summary>The padlock, shown only while the node is locked.</summary>
    public Renderer? lockSprite;
    /// <summary>The label below the node; found as the child "Text" when not set.</summary>
    public TextRenderer? text;
    /// <summary>How far from its middle a tap still hits the node, in world units.</summary>
    public float radius = 0.8f;
    public bool locked;
    public bool finished;
    /// <summary>Why the node is locked, told when it is chosen anyway; set with its state.</summary>
    public string lockReason = "";
    /// <summary>How long a locked node shakes and tells why, in fixed frames.</summary>
    public const int ShakeFrames = 24, ReasonFrames = 150;
    public int shakeLeft, reasonLeft;
    /// <summary>The text above the node that says why it is locked; made the first time.</summary>
    public TextRenderer? reasonText;
    private Vector3 home;

    protected override void Awake()
    {
        locked = false;
        if (starSprite != null) starSprite.enabled = false;
        if (bgSprite != null) bgSprite.enabled = false;
        if (lockSprite != null) lockSprite.enabled = false;
        text ??= transform.Find("Text")?.gameObject.GetComponent<TextRenderer>();
        if (text != null) text.text = levelName;
    }

    public void SetLocked()
    {
        if (nodeRenderer != null) nodeRenderer.color = LockedColor;
        if (lockSprite != null) lockSprite.enabled = true;
        locked = true;
        finished = false;
    }

    public void SetUnlocked()
    {
        if (nodeRenderer != null) nodeRenderer.color = Color.white;
        if (lockSprite != null) lockSprite.enabled = false;
        locked = false;
        finished = false;
    }

    public void SetFinished()
    {
        if (nodeRenderer != null) nodeRenderer.color = Color.white;
        if (starSprite != null) starSprite.enabled = true;
        if (bgSprite != null) bgSprite.enabled = true;
        if (lockSprite != null) lockSprite.enabled = false;
        locked = false;
        finished = true;
    }

    /// <summary>A tap on the node: an open level is played, the last played level stays as it was.</summary>
    public void OnClick()
    {
        if (locked)
        {
            ShowWhyLocked();
            return;
        }
        var gm = GameManager._instance;
        // A second tap while the level loads would start the load over.
        if (gm == null || gm.isDestroyed || gm.gameState == GameState.Loading) return;
        gm.LoadScene(levelName, true, true);
    }

    /// <summary>Shakes the node and says above it why it cannot be played yet.</summary>
    public void ShowWhyLocked()
    {
        if (shakeLeft == 0) home = transform.localPosition;
        shakeLeft = ShakeFrames;
        reasonLeft = ReasonFrames;
        if (reasonText == null)
        {
            var obj = world.CreateObject("LockReason", transform);
            obj.transform.localPosition = new Vector3(0f, 1.25f, 0f);
            reasonText = obj.AddComponent<TextRenderer>();
            reasonText.fontSize = 0.45f;
            reasonText.color = MapArt.reasonColor;
            reasonText.sortingOrder = 8;
        }
        reasonText.text = lockReason;
        reasonText.enabled = true;
    }

    protected override void Update()
    {
        if (shakeLeft > 0)
        {
            shakeLeft--;
            // A quick side-to-side that dies away, back home on the last frame.
            float amp = 0.18f * shakeLeft / ShakeFrames;
            transform.localPosition = home + new Vector3(MathF.Sin(shakeLeft * 1.9f) * amp, 0f, 0f);
        }
        if (reasonLeft > 0 && --reasonLeft == 0 && reasonText != null) reasonText.enabled = false;
    }
}

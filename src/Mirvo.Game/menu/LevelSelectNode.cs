using Mirvo.Engine;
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
    }

    public void SetUnlocked()
    {
        if (nodeRenderer != null) nodeRenderer.color = Color.white;
        if (lockSprite != null) lockSprite.enabled = false;
        locked = false;
    }

    public void SetFinished()
    {
        if (nodeRenderer != null) nodeRenderer.color = Color.white;
        if (starSprite != null) starSprite.enabled = true;
        if (bgSprite != null) bgSprite.enabled = true;
        if (lockSprite != null) lockSprite.enabled = false;
        locked = false;
    }

    /// <summary>A tap on the node: an open level is played, the last played level stays as it was.</summary>
    public void OnClick()
    {
        if (locked) return;
        var gm = GameManager._instance;
        // A second tap while the level loads would start the load over.
        if (gm == null || gm.isDestroyed || gm.gameState == GameState.Loading) return;
        gm.LoadScene(levelName, true, true);
    }
}

using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

/// <summary>
/// Tells the player in the window what the log alone would hide: progress that cannot
/// be read or saved, a level that would not open. One notice at a time in a band at the
/// top, above everything else, for long enough to read or until its OK is clicked; it
/// never takes the keys, so play goes on under it. While this run cannot save, a small
/// line in the corner keeps saying so.
/// </summary>
public sealed class NoticeBanner : Component
{
    public const string ObjectName = "Notices";
    public const string NotSavingText = "Progress is not being saved";

    /// <summary>Seconds a notice stays at least, and per character on top, for slower readers.</summary>
    public const float MinimumSeconds = 10f, SecondsPerCharacter = 0.06f;

    public GameObject? band;
    public UILabel? text;
    public UILabel? notSaving;

    private string? shown;
    private float shownUntil;

    public static NoticeBanner Build(World world)
    {
        var canvas = UIFactory.CreateCanvas(world, ObjectName, 200);
        var banner = canvas.gameObject.AddComponent<NoticeBanner>();
        var box = UIFactory.CreatePanel(canvas.transform, "NoticeBand", 18f);
        box.Rect().Place(UIAnchor.Top, new Vector2(0f, -24f), new Vector2(1500f, 190f));
        banner.text = UIFactory.CreateLabel(box.transform, "NoticeText", "", 30f, TextAnchor.MiddleLeft);
        banner.text.wrap = true;
        banner.text.Rect().Stretch(36f, 20f, 230f, 20f);
        var ok = UIFactory.CreateButton(box.transform, "NoticeOk", "OK", 40f);
        ok.Rect().Place(UIAnchor.Right, new Vector2(-30f, 0f), new Vector2(170f, 90f));
        ok.onClick += banner.Dismiss;
        banner.band = box.gameObject;
        box.gameObject.SetActive(false);

        banner.notSaving = UIFactory.CreateLabel(canvas.transform, "NotSaving", NotSavingText, 26f, TextAnchor.MiddleLeft);
        banner.notSaving.color = new Color(1f, 0.72f, 0.45f);
        banner.notSaving.Rect().Place(UIAnchor.BottomLeft, new Vector2(24f, 16f), new Vector2(600f, 44f));
        banner.notSaving.gameObject.SetActive(false);
        world.KeepAcrossScenes(canvas.gameObject);
        return banner;
    }

    protected override void Update()
    {
        var board = world.notices;
        float now = world.clock.time;
        if (shown != null && (board.current != shown || now >= shownUntil))
        {
            if (board.current == shown) board.Dismiss();
            shown = null;
        }
        if (shown == null && board.current != null)
        {
            shown = board.current;
            shownUntil = now + MinimumSeconds + SecondsPerCharacter * shown.Length;
            if (text != null) text.text = shown;
        }
        band?.SetActive(shown != null);

        bool blocked = GameManager._instance?.saveBlockedReason != null;
        if (notSaving != null && notSaving.gameObject.activeSelf != blocked) notSaving.gameObject.SetActive(blocked);
    }

    public void Dismiss()
    {
        if (shown != null && world.notices.current == shown) world.notices.Dismiss();
        shown = null;
        band?.SetActive(false);
    }
}

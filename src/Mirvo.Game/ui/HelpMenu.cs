using Mirvo.Engine;

namespace Mirvo.Game.UI;

/// <summary>Pages through the help pictures, one shown at a time, wrapping round at both ends.</summary>
public class HelpMenu : Component
{
    public GameObject[] helpImages = Array.Empty<GameObject>();
    public int index;
    /// <summary>"2 / 5" under the pages, when there is a label for it.</summary>
    public UILabel? pageCount;

    protected override void Awake()
    {
        for (int i = 0; i < helpImages.Length; i++) helpImages[i].SetActive(i == index);
        ShowCount();
    }

    private void ShowCount()
    {
        if (pageCount != null) pageCount.text = helpImages.Length == 0 ? "" : $"{index + 1} / {helpImages.Length}";
    }

    public void ShowNextHelpImage() => Page(1);

    public void ShowLastHelpImage() => Page(-1);

    private void Page(int step)
    {
        int n = helpImages.Length;
        if (n == 0) return;
        helpImages[index].SetActive(false);
        index = ((index + step) % n + n) % n;
        helpImages[index].SetActive(true);
        ShowCount();
    }
}

using Mirvo.Engine;

namespace Mirvo.Game.UI;

/// <summary>
/// The in-level interface. For now only what start-up and scene loading call on:
/// the first and per-scene set-up and the loading screen. Panels come later.
/// </summary>
public class UIController : Component
{
    public GameObject? loadingScreen;

    public int firstInitCount;
    public readonly List<string> scenesInitialised = new();

    public virtual void FirstInit()
    {
        firstInitCount++;
        // The interface lives for the whole run, like the game manager.
        world.KeepAcrossScenes(gameObject);
    }

    public virtual void AlwaysInit(string sceneName) => scenesInitialised.Add(sceneName);

    public void ShowLoadingScreen(bool visible)
    {
        gameObject.SetActive(true);
        loadingScreen?.SetActive(visible);
    }
}

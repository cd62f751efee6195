using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

// The first visit's offer to skip the introductory levels.
public partial class Menu
{
    private bool skipButtonsBound;

    public void ShowSkipDemoPanel()
    {
        if (skipDemoPanel == null) return;
        skipDemoPanel.Show();
        if (skipButtonsBound) return;
        skipButtonsBound = true;
        if (skipDemoYesButton != null) skipDemoYesButton.onClick += ConfirmSkipDemo;
        if (skipDemoNoButton != null) skipDemoNoButton.onClick += ConfirmNotSkipDemo;
    }

    public void HideDemoSkipPanel() => skipDemoPanel?.Hide();

    public void ConfirmNotSkipDemo()
    {
        if (data != null) data.skipDemoPanelUsed = true;
        HideDemoSkipPanel();
    }

    public void ConfirmSkipDemo()
    {
        var gm = GameManager._instance;
        var d = gm?._playerData;
        if (gm == null || d == null)
        {
            HideDemoSkipPanel();
            return;
        }
        if (gm.levelProgression.TryGetValue(ProgressionBranch.Default, out var defaults))
        {
            foreach (var level in defaults) level.SetUnlockState(LevelUnlockState.Finished);
        }
        d.skipDemoPanelUsed = true;
        d.lastPlayedLevel = FirstLevelAfterSkip;
        AddBranch(d, ProgressionBranch.Enemies);
        AddBranch(d, ProgressionBranch.Portals);
        AddBranch(d, ProgressionBranch.SpawnPointSwitch);
        AddBranch(d, ProgressionBranch.DefaultHard);
        UnlockFirst(gm, ProgressionBranch.DefaultHard);
        UnlockFirst(gm, ProgressionBranch.Enemies);
        UnlockFirst(gm, ProgressionBranch.Portals);
        UnlockFirst(gm, ProgressionBranch.SpawnPointSwitch);
        d.levelBranchSplitAnimationPlayed = true;
        // The blobs may sit under the hidden map, so look for them whether shown or not.
        foreach (var blocker in BlockersInScene()) blocker.HideIfUnlocked();
        RefreshMapNodes();
        HideDemoSkipPanel();
    }

    private static void AddBranch(PlayerData d, ProgressionBranch branch)
    {
        if (!d.unlockedBranches.Contains(branch)) d.unlockedBranches.Add(branch);
    }

    private static void UnlockFirst(GameManager gm, ProgressionBranch branch)
    {
        if (gm.levelProgression.TryGetValue(branch, out var list) && list.Count > 0) list[0].SetUnlockState(LevelUnlockState.Unlocked);
    }

    private List<SlimeUnblocker> BlockersInScene()
    {
        var found = new List<SlimeUnblocker>();
        foreach (var root in gameObject.scene.GetRootGameObjects()) found.AddRange(root.GetComponentsInChildren<SlimeUnblocker>(true));
        return found;
    }
}

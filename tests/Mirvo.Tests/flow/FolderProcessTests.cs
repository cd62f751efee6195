using System.Diagnostics;
using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

/// <summary>
/// What only another process can show: a second copy of the game on the same data
/// folder, and a kill right after a win.
/// </summary>
public class FolderProcessTests : IDisposable
{
    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_saving_while_the_first_runs_and_not_after_it_dies()
    {
        using (var first = Child.Start("hold", folder.path))
        {
            Assert.Equal("holding", first.WaitForLine());
            using (var second = Child.Start("hold", folder.path))
            {
                string answer = second.WaitForLine();
                Assert.StartsWith("refused: Mirvo is already running", answer, StringComparison.Ordinal);
                Assert.Contains(folder.path, answer, StringComparison.Ordinal);
            }
            // In this process too: the lock is the OS's, not a marker this process could misread.
            using var here = DataFolderClaim.Take(folder.path);
            Assert.False(here.canSave);
            Assert.False(here.ownsFolder);
            first.Kill();
        }
        // A killed copy leaves nothing stale behind.
        using var after = DataFolderClaim.Take(folder.path);
        Assert.True(after.canSave, after.problem);
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void A_kill_right_after_a_win_keeps_the_win()
    {
        using (var game = Child.Start("win", folder.path))
        {
            Assert.Equal("won", game.WaitForLine());
            game.Kill();
        }
        var content = new ResourceStore(ResourceStore.FindContentRoot());
        var saved = SaveFile.Read(folder.saveFile, SceneList.Load(content, GameManager.ScenesListAssetName)!);
        Assert.Equal(SaveReadOutcome.Read, saved.outcome);
        Assert.Equal(LevelUnlockState.Finished, saved.data.levels[GameManager.FirstLevelName].unlockState);
        Assert.Equal(LevelUnlockState.Unlocked, saved.data.levels["0-02"].unlockState);
    }

    /// <summary>The save stress program in one of its child modes, with its output read line by line.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process process;
        private readonly System.Collections.Concurrent.BlockingCollection<string> lines = new();
        private readonly System.Text.StringBuilder errors = new();

        private Child(Process process) => this.process = process;

        public static Child Start(string mode, string folder)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(SaveCrashTests.StressDll());
            start.ArgumentList.Add(mode);
            start.ArgumentList.Add(folder);
            var child = new Child(new Process { StartInfo = start });
            child.process.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null) child.lines.Add(e.Data);
            };
            child.process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (child.errors) child.errors.AppendLine(e.Data);
            };
            child.process.Start();
            child.process.BeginOutputReadLine();
            child.process.BeginErrorReadLine();
            return child;
        }

        public string WaitForLine()
        {
            // Generous, only so a broken child fails the test instead of hanging it.
            if (lines.TryTake(out var line, TimeSpan.FromSeconds(60))) return line;
            string said;
            lock (errors) said = errors.ToString();
            throw new Xunit.Sdk.XunitException($"the child said nothing; its errors: {said}");
        }

        public void Kill()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            process.Dispose();
            lines.Dispose();
        }
    }
}

using System.Diagnostics;
using System.Reflection;
using Mirvo.Game.Flow;
using Mirvo.SaveStress;
using Xunit.Abstractions;

namespace Mirvo.Tests.Flow;

public class SaveCrashTests : IDisposable
{
    private const int Kills = 35;

    private readonly SaveFolder folder = new();
    private readonly ITestOutputHelper output;

    public SaveCrashTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => folder.Dispose();

    [Trait("Category", "Slow")]
    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_or_the_new_record_whole()
    {
        string dll = StressDll();
        var scenes = StressRecords.Scenes();
        byte[] a = SaveFolder.Bytes(StressRecords.A(scenes));
        byte[] b = SaveFolder.Bytes(StressRecords.B(scenes));
        Assert.NotEqual(a.Length, b.Length);
        string target = folder.saveFile;
        // Seeded so that the very first kill, even before the child's first save ends, has a whole file to leave.
        Assert.True(SaveFile.Save(target, StressRecords.A(scenes)));

        var random = new Random(20_240_611);
        int leftA = 0, leftB = 0, leftTemp = 0;
        for (int kill = 1; kill <= Kills; kill++)
        {
            int delay = random.Next(20, 201);
            string childErrors = RunAndKill(dll, target, delay);
            Assert.True(childErrors.Length == 0, $"kill {kill}: the child reported: {childErrors}");
            if (File.Exists(SaveFile.TempPathFor(target))) leftTemp++;

            byte[] onDisk = File.ReadAllBytes(target);
            bool isA = onDisk.AsSpan().SequenceEqual(a);
            Assert.True(isA || onDisk.AsSpan().SequenceEqual(b), $"kill {kill} after {delay} ms left {onDisk.Length} bytes that are neither record (A {a.Length}, B {b.Length})");
            if (isA) leftA++;
            else leftB++;

            folder.log.Clear();
            byte[] loaded = SaveFolder.Bytes(SaveFile.Load(target, scenes));
            Assert.Empty(folder.errors);
            Assert.Equal(isA ? a : b, loaded);
            Assert.False(File.Exists(SaveFile.DamagedPathFor(target)), $"kill {kill}: the load set a file aside as damaged");
        }
        output.WriteLine($"{Kills} kills: {leftA} left A, {leftB} left B, {leftTemp} left a temporary file");
    }

    /// <summary>Runs the stress program until it reports its first save, lets it go on for <paramref name="delayMs"/>, then kills it; returns what it wrote to stderr.</summary>
    private static string RunAndKill(string dll, string target, int delayMs)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(Path.GetDirectoryName(target)!);
        start.ArgumentList.Add(Path.GetFileName(target));

        using var saving = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("saved", StringComparison.Ordinal) == true) saving.Set();
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors) errors.AppendLine(e.Data);
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            // A generous bound only so a broken child fails the test instead of hanging it.
            bool started = saving.Wait(TimeSpan.FromSeconds(30));
            Assert.True(started, "the stress program never reported a save");
            Thread.Sleep(delayMs);
            Assert.False(child.HasExited, $"the stress program stopped by itself with code {(child.HasExited ? child.ExitCode : 0)}");
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        lock (errors) return errors.ToString();
    }

    internal static string StressDll()
    {
        string? path = typeof(SaveCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(m => m.Key == "SaveStressDll")?.Value;
        Assert.True(path != null && File.Exists(path), $"the stress program is not built at \"{path}\"");
        return path!;
    }
}

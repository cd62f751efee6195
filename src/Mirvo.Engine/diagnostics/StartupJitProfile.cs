using System.Runtime;

namespace Mirvo.Engine;

/// <summary>
/// The runtime's list of the methods the last start compiled, kept beside the save: this
/// start has the runtime compile them again on another core, ahead of the game's thread,
/// while the window opens (the runtime's multi-core JIT). A build compiled as it runs spends
/// most of its first scene in the compiler otherwise.
/// </summary>
/// <remarks>
/// The runtime reads and writes the file itself, under one name; so it works on a copy,
/// which replaces the kept file in one rename once the first frame is drawn. A torn or
/// foreign file (another build's) is skipped by the runtime and written anew.
/// </remarks>
public sealed class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>The copy the runtime reads and records into while the game starts.</summary>
    public const string WorkingName = FileName + ".tmp";

    private readonly string folder;
    private readonly Action<string?> startProfile;
    private int saved;

    private StartupJitProfile(string folder, Action<string?> startProfile)
    {
        this.folder = folder;
        this.startProfile = startProfile;
    }

    public string path => Path.Combine(folder, FileName);

    /// <summary>
    /// Starts the runtime on the profile in the claimed folder; null for a copy of the game
    /// that may not write there (the copy that owns it keeps the profile).
    /// </summary>
    public static StartupJitProfile? Start(DataFolderClaim claim) =>
        claim.ownsFolder && claim.canSave ? Start(claim.path, ProfileOptimization.SetProfileRoot, ProfileOptimization.StartProfile) : null;

    internal static StartupJitProfile Start(string folder, Action<string> setRoot, Action<string?> startProfile)
    {
        var profile = new StartupJitProfile(folder, startProfile);
        string working = Path.Combine(folder, WorkingName);
        try
        {
            if (File.Exists(profile.path)) File.Copy(profile.path, working, overwrite: true);
            else File.Delete(working);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The start is only slower without it; the runtime records a new one.
            Log.Info($"The start-up's compile list \"{profile.path}\" could not be read ({e.Message}); a new one is made.");
        }
        setRoot(folder);
        startProfile(WorkingName);
        return profile;
    }

    /// <summary>Ends the recording (the runtime writes it) and puts it in place of the old one; once.</summary>
    public void Save()
    {
        if (Interlocked.Exchange(ref saved, 1) != 0) return;
        // A null profile stops the recording, which the runtime writes out there and then.
        startProfile(null);
        string working = Path.Combine(folder, WorkingName);
        try
        {
            if (File.Exists(working)) File.Move(working, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The start-up's compile list \"{path}\" could not be written ({e.Message}); the next start compiles as it goes.");
        }
    }
}

namespace Mirvo.Engine;

/// <summary>Where the player's files live: the save file and the log.</summary>
public static class DataFolder
{
    public const string OverrideVariable = "MIRVO_DATA_DIR";

    /// <summary>
    /// MIRVO_DATA_DIR wins (tests, portable installs); otherwise the per-user
    /// application data folder plus "Mirvo". The platform call gives an empty
    /// text when HOME is unset, so fall back to a folder beside the program.
    /// </summary>
    public static string Resolve()
    {
        string? custom = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(custom)) return Path.GetFullPath(custom);
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local)) return Path.Combine(AppContext.BaseDirectory, "userdata");
        return Path.Combine(local, "Mirvo");
    }
}

namespace CardRunner.Platform;

/// <summary>Where the player's save and log live: --data-dir, else XDG_DATA_HOME/card-runner on Linux, else the platform's app-data folder.</summary>
public static class DataFolder
{
    public const string AppFolderName = "card-runner";

    /// <summary>The folder (created if missing).</summary>
    public static string Resolve(string? dataDirOverride = null)
    {
        var dir = Choose(dataDirOverride);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The folder without touching the disk.</summary>
    public static string Choose(string? dataDirOverride = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOverride)) return Path.GetFullPath(dataDirOverride);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // XDG says a relative value is invalid and must be ignored.
            if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, AppFolderName);
        }
        var appData = OperatingSystem.IsMacOS()
            ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(appData)) appData = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".card-runner-data");
        return Path.Combine(appData, AppFolderName);
    }
}

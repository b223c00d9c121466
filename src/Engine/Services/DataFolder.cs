namespace Engine.Services;

/// <summary>
/// Where saves and logs live. First match wins:
/// <list type="number">
/// <item>the explicit override (the <c>--data-dir</c> option), used exactly as given;</item>
/// <item>the environment variable <c>GRIDBLAST_DATA_DIR</c>, used exactly as given;</item>
/// <item>the OS per-user data folder plus a <c>Gridblast</c> subfolder: on Linux
/// <c>$XDG_DATA_HOME</c> (when set to an absolute path) or <c>~/.local/share</c>; on Windows
/// <c>%APPDATA%</c>; on macOS <c>~/Library/Application Support</c>.</item>
/// </list>
/// Empty or blank values count as not set. Relative paths are taken from the current directory.
/// If no home folder can be found at all, a <c>GridblastData</c> folder beside the executable is used.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "GRIDBLAST_DATA_DIR";
    public const string AppFolderName = "Gridblast";
    public const string PortableFolderName = "GridblastData";

    /// <summary>Find the data folder and create it if missing. Returns its full path.</summary>
    /// <exception cref="IOException">The folder cannot be created (message names it).</exception>
    public static string Resolve(string? overrideDir)
    {
        string path = Locate(overrideDir, Environment.GetEnvironmentVariable, DesktopOsInfo.Current, GetSpecialFolder);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException or NotSupportedException)
        {
            throw new IOException($"Cannot create the data folder {path}: {ex.Message}", ex);
        }

        return path;
    }

    /// <summary>The folder <see cref="Resolve"/> would use, without touching the disk.</summary>
    internal static string Locate(
        string? overrideDir,
        Func<string, string?> getEnv,
        DesktopOs os,
        Func<Environment.SpecialFolder, string> getSpecialFolder)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        string? fromEnv = getEnv(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            return Path.GetFullPath(fromEnv);
        }

        string? userData = UserDataRoot(getEnv, os, getSpecialFolder);
        if (userData == null)
        {
            return Path.Combine(AppContext.BaseDirectory, PortableFolderName);
        }

        return Path.GetFullPath(Path.Combine(userData, AppFolderName));
    }

    private static string? UserDataRoot(
        Func<string, string?> getEnv,
        DesktopOs os,
        Func<Environment.SpecialFolder, string> getSpecialFolder)
    {
        switch (os)
        {
            case DesktopOs.Windows:
            {
                string appData = getSpecialFolder(Environment.SpecialFolder.ApplicationData);
                if (string.IsNullOrEmpty(appData))
                {
                    appData = getEnv("APPDATA") ?? string.Empty;
                }

                return appData.Length > 0 ? appData : null;
            }

            case DesktopOs.MacOS:
            {
                string? home = Home(getEnv, getSpecialFolder);
                return home == null ? null : Path.Combine(home, "Library", "Application Support");
            }

            default:
            {
                // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
                string? xdg = getEnv("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
                {
                    return xdg;
                }

                string? home = Home(getEnv, getSpecialFolder);
                return home == null ? null : Path.Combine(home, ".local", "share");
            }
        }
    }

    private static string? Home(Func<string, string?> getEnv, Func<Environment.SpecialFolder, string> getSpecialFolder)
    {
        string? home = getEnv("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = getSpecialFolder(Environment.SpecialFolder.UserProfile);
        }

        return string.IsNullOrWhiteSpace(home) ? null : home;
    }

    // Without Create, GetFolderPath returns "" for a folder that does not exist yet.
    private static string GetSpecialFolder(Environment.SpecialFolder folder) =>
        Environment.GetFolderPath(folder, Environment.SpecialFolderOption.Create);
}

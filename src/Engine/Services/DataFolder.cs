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
    /// <exception cref="DataFolderException">The path is not a folder, or the folder cannot be made (the message
    /// says which).</exception>
    public static string Resolve(string? overrideDir)
    {
        string path = Locate(overrideDir, Environment.GetEnvironmentVariable, DesktopOsInfo.Current, GetSpecialFolder);
        return Problem(path) is { } problem ? throw new DataFolderException(problem) : path;
    }

    /// <summary>Null when <paramref name="path"/> is a folder, or was missing and has just been made; else what is
    /// wrong with it, in a sentence naming it: a file, device or named pipe in its place, a link loop, or a folder
    /// that cannot be made (a read-only file system, no permission).</summary>
    public static string? Problem(string path)
    {
        try
        {
            var info = new DirectoryInfo(path);
            if (info.LinkTarget != null)
            {
                info.ResolveLinkTarget(returnFinalTarget: true); // a loop is an IOException
            }

            if (File.Exists(path))
            {
                string what = Content.Catalogue.RegularFile.Is(path) ? "a file" : "a device or named pipe";
                return $"the data folder {path} is {what}, not a folder; give --data-dir a folder";
            }

            if (Directory.Exists(path))
            {
                return null;
            }
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException or ArgumentException or NotSupportedException)
        {
            return $"the data folder {path} cannot be used: {ex.Message}";
        }

        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException or NotSupportedException)
        {
            return $"the data folder {path} does not exist and cannot be made: {ex.Message}";
        }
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

/// <summary>The data folder cannot be used; the message names it and says why.</summary>
public sealed class DataFolderException(string message) : IOException(message);

namespace Engine.Services;

/// <summary>Detects the <see cref="DesktopOs"/> we are running on.</summary>
internal static class DesktopOsInfo
{
    public static DesktopOs Current =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows
        : OperatingSystem.IsMacOS() ? DesktopOs.MacOS
        : DesktopOs.Linux;
}

namespace Engine.Services;

/// <summary>The desktop families the platform code tells apart.</summary>
internal enum DesktopOs
{
    Linux,
    Windows,
    MacOS,
}

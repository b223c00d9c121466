using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Services;

/// <summary>
/// Hands web links to the OS browser. Only absolute <c>http</c>/<c>https</c> URLs with a host are
/// accepted; anything else (file:, javascript:, relative paths, plain text) is refused with a warning.
/// No shell is involved: on Linux <c>xdg-open</c> and on macOS <c>open</c> get the URL as a single
/// argument through <see cref="ProcessStartInfo.ArgumentList"/>; on Windows the validated URL itself is
/// started with <c>UseShellExecute = true</c> (that is how Windows opens the default browser).
/// The URL passed on is the normalised <see cref="Uri.AbsoluteUri"/>, so spaces and quotes arrive escaped.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly ILog log;
    private readonly Func<ProcessStartInfo, bool> launch;
    private readonly DesktopOs os;

    public SystemLinkOpener(ILog log)
        : this(log, null, DesktopOsInfo.Current)
    {
    }

    /// <param name="log">Where refusals and launch failures are reported.</param>
    /// <param name="launch">Starts the process and returns whether it started; null uses <see cref="Process.Start(ProcessStartInfo)"/>.</param>
    internal SystemLinkOpener(ILog log, Func<ProcessStartInfo, bool>? launch, DesktopOs os)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.launch = launch ?? StartProcess;
        this.os = os;
    }

    public bool Open(string url)
    {
        if (!TryValidate(url, out Uri? uri))
        {
            log.Warning($"Refused to open link '{Shorten(url)}': only absolute http and https addresses are allowed.");
            return false;
        }

        ProcessStartInfo start = BuildStartInfo(uri, os);
        try
        {
            if (launch(start))
            {
                return true;
            }

            log.Warning($"Could not open link {uri.AbsoluteUri}: '{start.FileName}' did not start.");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            log.Warning($"Could not open link {uri.AbsoluteUri} with '{start.FileName}': {ex.Message}");
        }

        return false;
    }

    /// <summary>True for an absolute http(s) URL with a host.</summary>
    internal static bool TryValidate(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed))
        {
            return false;
        }

        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || parsed.Host.Length == 0)
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    internal static ProcessStartInfo BuildStartInfo(Uri uri, DesktopOs os)
    {
        string target = uri.AbsoluteUri;
        ProcessStartInfo start;
        switch (os)
        {
            case DesktopOs.Windows:
                start = new ProcessStartInfo { FileName = target, UseShellExecute = true };
                break;
            case DesktopOs.MacOS:
                start = new ProcessStartInfo { FileName = "open", UseShellExecute = false };
                start.ArgumentList.Add(target);
                break;
            default:
                start = new ProcessStartInfo { FileName = "xdg-open", UseShellExecute = false };
                start.ArgumentList.Add(target);
                break;
        }

        return start;
    }

    private static bool StartProcess(ProcessStartInfo start)
    {
        using Process? process = Process.Start(start);
        return process != null || start.UseShellExecute;
    }

    private static string Shorten(string? text)
    {
        if (text == null)
        {
            return "(null)";
        }

        // Keep one log line per refusal even if the text carries line breaks.
        string oneLine = text.ReplaceLineEndings(" ");
        return oneLine.Length <= 200 ? oneLine : oneLine[..200] + "...";
    }
}

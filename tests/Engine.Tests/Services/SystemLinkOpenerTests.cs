/*
 * Checks which links are opened and how each desktop system is asked to open them. The opener
 * takes its process launcher as a delegate, so these tests capture the ProcessStartInfo in a list
 * and no browser starts. Accepted links must arrive in normalised, percent-encoded form; refused
 * links and failed launches must return false and leave one warning.
 */
using System.ComponentModel;
using System.Diagnostics;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class SystemLinkOpenerTests
{
    private readonly MemoryLog log = new();
    private readonly List<ProcessStartInfo> launched = new();

    [Theory]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://example.com/credits?lang=en#team", "https://example.com/credits?lang=en#team")]
    [InlineData("HTTPS://EXAMPLE.COM/Page", "https://example.com/Page")]
    [InlineData("https://example.com/a; rm -rf /", "https://example.com/a;%20rm%20-rf%20/")]
    [InlineData("https://example.com/$(reboot)`id`\"x\"", "https://example.com/$(reboot)%60id%60%22x%22")]
    [InlineData("https://example.com/ && calc.exe", "https://example.com/%20&&%20calc.exe")]
    public void AcceptedLinksReachXdgOpenAsOneArgument(string url, string expectedArgument)
    {
        // The system is chosen by argument, so the Linux command is checked on whatever machine
        // runs the tests.
        SystemLinkOpener opener = Opener(DesktopOs.Linux);

        Assert.True(opener.Open(url));

        ProcessStartInfo start = Assert.Single(launched);
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        // ArgumentList hands over each entry as one argument. In "a; rm -rf /" the spaces become
        // %20, and the whole link stays a single entry.
        Assert.Equal(new[] { expectedArgument }, start.ArgumentList);
        Assert.Equal(string.Empty, start.Arguments);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData(@"C:\Windows\System32\calc.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(document.cookie)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("example.com")]
    [InlineData("www.example.com/page")]
    [InlineData("../credits.html")]
    [InlineData("http://")]
    [InlineData("https://x; rm -rf /")]
    [InlineData("calc.exe")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void OtherLinksAreRefusedWithAWarningAndLaunchNothing(string? url)
    {
        SystemLinkOpener opener = Opener(DesktopOs.Linux);

        // The null case passes through here too, and must be refused like the others rather than
        // throw.
        Assert.False(opener.Open(url!));

        Assert.Empty(launched);
        LogEntry warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("Refused", warning.Message);
    }

    [Fact]
    public void MacUsesOpenAndWindowsStartsOnlyTheValidatedUrl()
    {
        Assert.True(Opener(DesktopOs.MacOS).Open("https://example.com/a b"));
        Assert.True(Opener(DesktopOs.Windows).Open("https://example.com/a b"));

        Assert.Equal(2, launched.Count);
        Assert.Equal("open", launched[0].FileName);
        Assert.False(launched[0].UseShellExecute);
        Assert.Equal(new[] { "https://example.com/a%20b" }, launched[0].ArgumentList);

        // With shell execution the link itself is the thing started, so it sits in FileName and no
        // arguments are set.
        Assert.Equal("https://example.com/a%20b", launched[1].FileName);
        Assert.True(launched[1].UseShellExecute);
        Assert.Empty(launched[1].ArgumentList);
        Assert.Equal(string.Empty, launched[1].Arguments);
    }

    [Fact]
    public void LaunchFailureIsLoggedAndReportedAsFalse()
    {
        // The launcher throws the exception Process.Start gives when a program cannot be found;
        // the opener must catch it and name both the command and the reason.
        var opener = new SystemLinkOpener(log, _ => throw new Win32Exception(2, "No such file or directory"), DesktopOs.Linux);

        Assert.False(opener.Open("https://example.com"));

        LogEntry warning = Assert.Single(log.Entries);
        Assert.Contains("xdg-open", warning.Message);
        Assert.Contains("No such file or directory", warning.Message);
    }

    /// <summary>
    /// Builds an opener whose launcher records the request and reports success, so Open returning
    /// true depends only on the link being accepted.
    /// </summary>
    private SystemLinkOpener Opener(DesktopOs os) => new(log, start =>
    {
        launched.Add(start);
        return true;
    }, os);
}

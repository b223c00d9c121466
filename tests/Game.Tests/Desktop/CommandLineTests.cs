using Game.Desktop;

namespace Game.Tests.Desktop;

public class CommandLineTests
{
    public static TheoryData<string[], LaunchOptions> Accepted => new()
    {
        { new string[0], new LaunchOptions() },
        { new[] { "--smoke", "120", "--screenshot", "out/shot.png" }, new LaunchOptions { SmokeFrames = 120, ScreenshotPath = "out/shot.png" } },
        { new[] { "--screenshot=a.png", "--smoke=5" }, new LaunchOptions { SmokeFrames = 5, ScreenshotPath = "a.png" } },
        { new[] { "--smoke", "1" }, new LaunchOptions { SmokeFrames = 1 } },
        { new[] { "--data-dir", "/tmp/save dir" }, new LaunchOptions { DataDir = "/tmp/save dir" } },
        { new[] { "--data-dir=rel/dir", "--smoke", "3" }, new LaunchOptions { DataDir = "rel/dir", SmokeFrames = 3 } },
        // Help wins over everything else that parses.
        { new[] { "--smoke", "3", "--help" }, new LaunchOptions { Command = LaunchCommand.Help } },
        { new[] { "-h" }, new LaunchOptions { Command = LaunchCommand.Help } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepts(string[] args, LaunchOptions expected)
    {
        var parsed = CommandLine.Parse(args);
        Assert.Null(parsed.Error);
        Assert.Equal(expected, parsed);
    }

    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("unknown command 'play'", "play")]
    [InlineData("--smoke needs a value", "--smoke")]
    [InlineData("--smoke needs a value", "--smoke", "--data-dir", "x")]
    [InlineData("--smoke needs a whole number of frames above 0, not '0'", "--smoke", "0")]
    [InlineData("--smoke needs a whole number of frames above 0, not '-4'", "--smoke=-4")]
    [InlineData("--smoke needs a whole number of frames above 0, not '1.5'", "--smoke", "1.5")]
    [InlineData("--smoke needs a whole number of frames above 0, not '99999999999'", "--smoke", "99999999999")]
    [InlineData("--smoke is given twice", "--smoke", "2", "--smoke", "3")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--data-dir is given twice", "--data-dir", "a", "--data-dir", "b")]
    [InlineData("--screenshot only works together with --smoke N", "--screenshot", "a.png")]
    [InlineData("unknown option '--bogus'", "--help", "--bogus")]
    public void RefusesWithAReason(string reason, params string[] args)
    {
        var parsed = CommandLine.Parse(args);
        Assert.False(parsed.IsValid);
        Assert.Equal(reason, parsed.Error);
    }

    [Fact]
    public void UsageNamesEveryOption()
    {
        foreach (var option in new[] { "--data-dir", "--smoke", "--screenshot", "--help" })
            Assert.Contains(option, CommandLine.Usage);
    }
}

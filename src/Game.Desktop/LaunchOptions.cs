namespace Game.Desktop;

/// <summary>The parsed command line. <see cref="Error"/> is set when the arguments made no sense.</summary>
public sealed record LaunchOptions
{
    public LaunchCommand Command { get; init; } = LaunchCommand.Run;
    /// <summary>Run this many rendered frames and exit (null: play until the window closes).</summary>
    public int? SmokeFrames { get; init; }
    /// <summary>Frames per second the window is paced at (0: uncapped, no vsync); null: the game's own rate.</summary>
    public int? Fps { get; init; }
    /// <summary>The window's size when it opens (null: 1280 x 720); the settings' stored size still applies after.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>Where to save a picture of the last smoke frame.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Overrides where saves and logs live.</summary>
    public string? DataDir { get; init; }
    /// <summary>Development mode: the keys that reload the level or wipe progress work only with it.</summary>
    public bool Dev { get; init; }
    /// <summary>Keep playing when the window loses focus.</summary>
    public bool NoFocusPause { get; init; }
    /// <summary>Open the engine's demo scene instead of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>Start straight in this world and level (the window), or play it (play).</summary>
    public int? World { get; init; }
    public int? Level { get; init; }
    /// <summary>A level file to play (play) or open (the window) instead of a world's level.</summary>
    public string? LevelFile { get; init; }
    /// <summary>The window: a level file to open the editor on (a new level when it does not exist).</summary>
    public string? EditFile { get; init; }
    /// <summary>A timed input script (see Engine.Hosting.InputScript) for play, or for a scripted window run.</summary>
    public string? InputScript { get; init; }
    public double? Seconds { get; init; }
    public int? Seed { get; init; }
    public string? TraceFile { get; init; }
    /// <summary>play: print the player's cell, the state and the keys whenever they change.</summary>
    public bool Route { get; init; }
    /// <summary>Two players together from the start (a second hero in every level).</summary>
    public bool Together { get; init; }
    /// <summary>play: a route plan to play; the input script that replays it is written beside it.</summary>
    public string? PlanFile { get; init; }
    /// <summary>The window: where to record this run's replay (by default a new file in the data folder).</summary>
    public string? RecordFile { get; init; }
    /// <summary>A recorded run to play again, in the window or headless.</summary>
    public string? ReplayFile { get; init; }
    /// <summary>validate: the content folder to check.</summary>
    public string? ContentFolder { get; init; }
    /// <summary>Screenshots to take at given seconds of a scripted window run, as "SECONDS=FILE".</summary>
    public IReadOnlyList<(double Seconds, string File)> Shots { get; init; } = Array.Empty<(double, string)>();
    /// <summary>A battle to start straight in (<c>--battle ARENA</c> with <c>--players</c>, <c>--rounds</c>,
    /// <c>--round-time</c>, <c>--hearts</c>, <c>--powerups</c>), or null.</summary>
    public Game.Battle.BattleStart? Battle { get; init; }
    /// <summary>Host an online battle on this UDP port.</summary>
    public int? HostPort { get; init; }
    /// <summary>Join the online battle hosted at this address.</summary>
    public System.Net.IPEndPoint? Join { get; init; }
    /// <summary>The name an online player goes by.</summary>
    public string? Name { get; init; }
    /// <summary>Why the command line was refused, or null when it was fine.</summary>
    public string? Error { get; init; }

    public bool IsValid => Error == null;

    public bool Equals(LaunchOptions? other) =>
        other != null && Command == other.Command && SmokeFrames == other.SmokeFrames && Fps == other.Fps && WindowSize == other.WindowSize && ScreenshotPath == other.ScreenshotPath &&
        DataDir == other.DataDir && Dev == other.Dev && NoFocusPause == other.NoFocusPause && Demo == other.Demo &&
        World == other.World && Level == other.Level && LevelFile == other.LevelFile && EditFile == other.EditFile && InputScript == other.InputScript &&
        Seconds == other.Seconds && Seed == other.Seed && TraceFile == other.TraceFile && Route == other.Route && Together == other.Together && PlanFile == other.PlanFile &&
        ContentFolder == other.ContentFolder && RecordFile == other.RecordFile && ReplayFile == other.ReplayFile &&
        Shots.SequenceEqual(other.Shots) && Battle?.ToHeader() == other.Battle?.ToHeader() && Error == other.Error &&
        HostPort == other.HostPort && Equals(Join, other.Join) && Name == other.Name;

    public override int GetHashCode() => HashCode.Combine(Command, SmokeFrames, DataDir, World, Level, Error);
}

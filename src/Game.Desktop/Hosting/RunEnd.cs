using Engine.Services;

namespace Game.Desktop.Hosting;

/// <summary>
/// How a window run that stopped before its planned frames ends. A player who quits from the menu or closes the
/// window ends the run as they meant to: exit 0 and an information line. Only a run of set length (smoke, script,
/// replay) that stopped for no such reason is a fault.
/// </summary>
public static class RunEnd
{
    public static int Early(long frame, int? plannedFrames, bool playerQuit, bool windowClosed, ILog log)
    {
        if (plannedFrames == null) return ExitCodes.Ok;
        if (playerQuit || windowClosed)
        {
            log.Info($"The player {(playerQuit ? "quit" : "closed the window")} after {frame} of {plannedFrames} frames.");
            return ExitCodes.Ok;
        }
        log.Error($"The game ended after {frame} of {plannedFrames} smoke frames.");
        return ExitCodes.Failed;
    }
}

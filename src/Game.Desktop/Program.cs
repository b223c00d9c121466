/*
 * Parses the arguments, runs the one command they name and returns its exit code to the shell. A
 * refused command line runs nothing: the reason and the usage text go to standard error.
 */
using Game.Desktop.Validate;

namespace Game.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        // Must come before the switch: Command is Run unless set, even when Error is filled in.
        if (!options.IsValid)
        {
            Console.Error.WriteLine($"Gridblast: {options.Error}");
            Console.Error.WriteLine();
            Console.Error.Write(CommandLine.Usage);
            return ExitCodes.Usage;
        }
        try
        {
            switch (options.Command)
            {
                case LaunchCommand.Help:
                    Console.Write(CommandLine.Usage);
                    return ExitCodes.Ok;
                case LaunchCommand.Validate:
                    return ValidateCommand.Run(options.ContentFolder, Console.Out);
                case LaunchCommand.Play:
                    return PlayCommand.Run(options, Console.Out, Console.Error);
                // Run lands here, and so would a new LaunchCommand value without its own case.
                default:
                    return Launcher.RunGame(options);
            }
        }
        catch (Exception ex)
        {
            // Last line of defence: the launcher logs its own failures, this only sees ones from before the log exists.
            Console.Error.WriteLine($"Gridblast stopped because of an unexpected error: {ex.GetType().Name}: {ex.Message}");
            return ExitCodes.Failed;
        }
    }
}

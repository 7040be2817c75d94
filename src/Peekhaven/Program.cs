/*
 * Parses the command line and passes the options to GameLaunch.Run, whose result becomes the exit
 * code. Bad arguments print the error and usage to stderr and return ExitBadArguments; help prints
 * the usage to stdout and returns 0.
 */
using Peekhaven.Desktop.Launch;

namespace Peekhaven;

public static class Program
{
    private const string Usage = "usage: Peekhaven [--window WxH] [--level ID] [--profile NAME] [--cloud-dir DIR] [--editor-platform] [--store-url URL] [peekhaven://...]\n"
        + GameOptions.OptionLines;

    public static int Main(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return GameLaunch.ExitBadArguments;
        }

        if (options.help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        return GameLaunch.Run(options);
    }
}

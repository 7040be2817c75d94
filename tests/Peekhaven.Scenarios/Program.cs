/*
 * Turns the command line into game options and a scenario plan, then lets GameLaunch.Run play it
 * and returns its result as the exit code. Bad arguments and unknown names are turned down before
 * the game is launched, and help and the scenario list are printed without launching it.
 */
using System.Globalization;
using Peekhaven.Desktop.Launch;

namespace Peekhaven.Scenarios;

/// <summary>Starts the game in its window and runs one named scenario in it.</summary>
public static class Program
{
    private const string Usage = "usage: Peekhaven.Scenarios --autotest NAME [--out DIR] [--timeout SECONDS] [game options]\n"
        + "       Peekhaven.Scenarios --list-autotests\n"
        + """
          --autotest NAME    run a named scenario in the window, write DIR/result.json and exit 0 (passed) or 1
          --out DIR          where the scenario writes its screenshots and result (default autotest-out/NAME)
          --timeout S        stop after S seconds of real time (default 120)
          --list-autotests   name every scenario
        """
        + GameOptions.OptionLines;

    public static int Main(string[] args)
    {
        string? name = null;
        string? outputFolder = null;
        double? timeout = null;
        var list = false;
        GameOptions options;
        try
        {
            // The callback fills the locals above for the flags it knows and returns true; false
            // tells Parse that the flag is not one of these.
            options = GameOptions.Parse(args, (flag, reader) =>
            {
                switch (flag)
                {
                    case "--autotest":
                        name = reader.Value(flag);
                        return true;
                    case "--out":
                        outputFolder = reader.Value(flag);
                        return true;
                    case "--timeout":
                        var t = reader.Value(flag);
                        // Invariant culture makes "1.5" mean the same on every machine. Zero and
                        // negative values are refused along with text that is no number.
                        if (!double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0)
                        {
                            throw new FormatException($"--timeout wants a positive number of seconds, not \"{t}\"");
                        }

                        timeout = seconds;
                        return true;
                    case "--list-autotests":
                        list = true;
                        return true;
                    default:
                        return false;
                }
            });
            // Thrown inside the try, so a missing name gets the same message, usage text and exit
            // code as a malformed flag.
            if (name == null && !list && !options.help)
            {
                throw new FormatException("--autotest NAME is needed (--list-autotests names them)");
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return GameLaunch.ExitBadArguments;
        }

        // Comes before the list and the name check, so help wins when it is combined with either.
        if (options.help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        var all = AutoTestRunner.All();
        if (list)
        {
            foreach (var known in all.Keys)
            {
                Console.WriteLine(known);
            }

            return 0;
        }

        // The name cannot be null here: only help or the list may go without one, and both have
        // returned by now.
        if (!all.ContainsKey(name!))
        {
            Console.Error.WriteLine($"no autotest named \"{name}\"; known: {string.Join(", ", all.Keys)}");
            return GameLaunch.ExitBadArguments;
        }

        // Without --out, a scenario called photo writes to autotest-out/photo under the current
        // folder.
        var plan = new ScenarioPlan(name!, outputFolder ?? Path.Combine("autotest-out", name!), timeout ?? ScenarioPlan.DefaultTimeoutSeconds);
        return GameLaunch.Run(options, plan);
    }
}

/*
 * Runs the benchmarks named on the command line. Engine settings are applied first; then the
 * IBench types in this assembly are created through their parameterless constructors and sorted by
 * name. The exit code is 2 for an unknown name and 0 after a listing or a finished run.
 */
using System.Reflection;
using Peekhaven.Bench;
using Peekhaven.Shell;

// The benchmarks run the game's code under the game's own engine settings.
GameEngineSettings.Apply();

var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBench)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Peekhaven.Bench -- <name|all> [options]");
    foreach (var b in benches)
    {
        Console.WriteLine($"  {b.Name,-24} {b.Description}");
    }

    return 0;
}

var chosen = args[0] == "all" ? benches : benches.Where(b => b.Name == args[0]).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"no benchmark named \"{args[0]}\"");
    return 2;
}

foreach (var bench in chosen)
{
    Console.WriteLine($"== {bench.Name}");
    // The benchmarks' Run methods are iterators, so the measuring happens while this loop pulls
    // lines.
    foreach (var line in bench.Run(args.Skip(1).ToArray()))
    {
        Console.WriteLine(line);
    }
}

return 0;

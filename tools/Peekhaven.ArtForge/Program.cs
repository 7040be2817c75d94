/*
 * Turns the command line into a ForgeContext, finds the IForgeStep classes in this assembly by
 * reflection, and runs the chosen ones in order while timing each. Names are checked before the
 * first step runs, so a typo returns 2 with nothing regenerated.
 */
using System.Diagnostics;
using System.Reflection;

namespace Peekhaven.ArtForge;

/// <summary>
/// dotnet run --project tools/Peekhaven.ArtForge [-- [--content DIR] [--sheets DIR] [step ...]]
/// Regenerates content/ (all steps, or the named ones). Contact sheets go to artifacts/sheets by default.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? content = null;
        string? sheets = null;
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a following value; a trailing "--content" falls to the default
                // case and is then rejected as an unknown step.
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                case "--sheets" when i + 1 < args.Length:
                    sheets = args[++i];
                    break;
                case "--no-sheets":
                    // Empty means no sheets, while null means the default folder; the context
                    // receives null for the former.
                    sheets = "";
                    break;
                default:
                    names.Add(args[i]);
                    break;
            }
        }

        content ??= Peekhaven.Engine.ContentRoot.Path;
        var repoRoot = Path.GetDirectoryName(Path.GetFullPath(content)) ?? ".";
        sheets ??= Path.Combine(repoRoot, "artifacts", "sheets");
        var context = new ForgeContext(Path.GetFullPath(content), sheets.Length == 0 ? null : Path.GetFullPath(sheets));

        // A new step needs only a parameterless constructor to be picked up. Equal Order values
        // fall back to ordinal name order, keeping runs repeatable.
        var steps = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IForgeStep).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IForgeStep)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Order).ThenBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        var unknown = names.Where(n => steps.All(s => s.Name != n)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"unknown step(s): {string.Join(", ", unknown)}; steps: {string.Join(", ", steps.Select(s => s.Name))}");
            return 2;
        }

        var total = Stopwatch.StartNew();
        // Steps run in Order whatever the argument order, and a name given twice runs once.
        foreach (var step in steps.Where(s => names.Count == 0 || names.Contains(s.Name)))
        {
            var watch = Stopwatch.StartNew();
            step.Run(context);
            Console.WriteLine($"{step.Name,-16} {watch.Elapsed.TotalSeconds,7:0.0} s");
        }

        Console.WriteLine($"{"total",-16} {total.Elapsed.TotalSeconds,7:0.0} s");
        return 0;
    }
}

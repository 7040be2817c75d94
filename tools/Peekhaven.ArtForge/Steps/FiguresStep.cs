/*
 * Adds up the bytes of the files under the content folder, prints a table by top-level folder, and
 * throws once the total passes the budget. The report goes out before that check, so a failing run
 * still shows where the bytes are.
 */
namespace Peekhaven.ArtForge.Steps;

/// <summary>Last step: how big the content folder came out, against its budget.</summary>
public sealed class FiguresStep : IForgeStep
{
    private const long BudgetBytes = 300L * 1024 * 1024;

    public string Name => "figures";
    public int Order => 900;

    public void Run(ForgeContext context)
    {
        var files = Directory.GetFiles(context.ContentDir, "*", SearchOption.AllDirectories);
        var total = files.Sum(f => new FileInfo(f).Length);
        // The key is the first segment of the relative path: levels/a/a.json counts under levels,
        // while a file lying directly in the content folder gets a row under its own name.
        var byFolder = files.GroupBy(f => Path.GetRelativePath(context.ContentDir, f).Split(Path.DirectorySeparatorChar)[0])
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => $"  {g.Key,-14} {g.Sum(f => new FileInfo(f).Length) / 1048576.0,7:0.0} MB")
            .ToList();
        var lines = new List<string> { $"content {total / 1048576.0:0.0} MB in {files.Length} files (budget {BudgetBytes / 1048576} MB)" };
        lines.AddRange(byFolder);
        foreach (var l in lines)
        {
            Console.WriteLine(l);
        }

        if (context.SheetsDir != null)
        {
            Directory.CreateDirectory(context.SheetsDir);
            File.WriteAllLines(Path.Combine(context.SheetsDir, "figures.txt"), lines);
        }

        if (total > BudgetBytes)
        {
            throw new InvalidOperationException($"content is {total / 1048576} MB, over its {BudgetBytes / 1048576} MB budget");
        }
    }
}

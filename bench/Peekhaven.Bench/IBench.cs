namespace Peekhaven.Bench;

/// <summary>A benchmark the runner finds by reflection: `dotnet run -c Release --project bench/Peekhaven.Bench -- NAME`.</summary>
public interface IBench
{
    string Name { get; }

    string Description { get; }

    /// <summary>Runs the measurement and returns the lines of its report.</summary>
    IEnumerable<string> Run(string[] args);
}

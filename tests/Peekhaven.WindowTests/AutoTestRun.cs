/*
 * Holds the outcome of one finished game run for the window tests to check. The constructor keeps
 * the process output and reads result.json if there is one; the assertions then work from these
 * stored values. Failure messages go through Describe, so they carry the run's own output.
 */
using System.Text.Json;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.WindowTests;

/// <summary>What one game run with --autotest left behind: exit code, output, result.json and screenshots.</summary>
public sealed class AutoTestRun
{
    public AutoTestRun(string scenario, int exitCode, string outputFolder, string stdout, string stderr)
    {
        this.scenario = scenario;
        this.exitCode = exitCode;
        this.outputFolder = outputFolder;
        this.stdout = stdout;
        this.stderr = stderr;
        var resultFile = Path.Combine(outputFolder, "result.json");
        // Without a result file passed stays false and the collections stay empty, so the run
        // fails in AssertPassed with its output shown. A file that lacks one of the three
        // properties throws instead.
        if (File.Exists(resultFile))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(resultFile));
            var root = doc.RootElement;
            passed = root.GetProperty("passed").GetBoolean();
            failures = root.GetProperty("failures").EnumerateArray().Select(e => e.GetString() ?? "").ToList();
            // Values must be JSON strings or null, as GetString throws on other kinds; a flag is
            // therefore compared as text, such as "False".
            values = root.GetProperty("values").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
        }
    }

    public string scenario { get; }

    public int exitCode { get; }

    public string outputFolder { get; }

    public string stdout { get; }

    public string stderr { get; }

    public bool passed { get; }

    public IReadOnlyList<string> failures { get; } = Array.Empty<string>();

    public IReadOnlyDictionary<string, string> values { get; } = new Dictionary<string, string>();

    public PixelImage Screenshot(string fileName)
    {
        var path = Path.Combine(outputFolder, fileName);
        // Checked before loading, so a missing image is reported with the run's output.
        Assert.True(File.Exists(path), $"{scenario} left no screenshot {fileName}\n{Describe()}");
        return PixelImage.LoadPng(path);
    }

    /// <summary>Asserts the run passed, showing its failures and output when not.</summary>
    public void AssertPassed()
    {
        // Both are needed: a run can exit with 0 and still have written no result.
        Assert.True(exitCode == 0 && passed, Describe());
    }

    public string Describe()
        => $"autotest {scenario}: exit {exitCode}, passed {passed}\nfailures: {string.Join("; ", failures)}\nstdout:\n{stdout}\nstderr:\n{stderr}";
}

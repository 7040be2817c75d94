/*
 * Checks which addresses SystemBrowser.Open passes to the operating system, without starting a
 * process. The constructor swaps the static launcher for a Starter that records each start request
 * and reports success. Dispose leaves a launcher that throws, so nothing can be started through it
 * between tests.
 */
using System.Diagnostics;
using Peekhaven.Engine.Platform;

namespace Peekhaven.Engine.Tests.Rendering;

public sealed class SystemBrowserTests : IDisposable
{
    private readonly List<ProcessStartInfo> _started = new();

    public SystemBrowserTests() => SystemBrowser.launcher = new Starter(info =>
    {
        _started.Add(info);
        return true;
    });

    public void Dispose() => SystemBrowser.launcher = new Starter(_ => throw new InvalidOperationException("not in tests"));

    [Theory]
    [InlineData("https://example.org/help?q=1", "https://example.org/help?q=1")]
    [InlineData("http://example.org/a b", "http://example.org/a%20b")]
    [InlineData("mailto:help@example.org", "mailto:help@example.org")]
    public void AllowedAddressesGoAsOneArgumentWithoutAShell(string url, string expected)
    {
        Assert.True(SystemBrowser.Open(url));
        var info = Assert.Single(_started);
        Assert.False(info.UseShellExecute);
        // A single ArgumentList entry keeps the address whole whatever characters it holds.
        // Arguments must stay empty, because Process.Start rejects a request that fills both.
        Assert.Equal(new[] { expected }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// Covers other schemes, option-like text, a missing scheme or host, an embedded line break,
    /// and empty or null input.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("example.org")]
    [InlineData("https://example.org/\nrm -rf /")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("http:///nohost")]
    public void OtherAddressesAreRefusedAndNothingRuns(string? url)
    {
        using var log = Log.Capture();
        Assert.False(SystemBrowser.Open(url));
        Assert.Empty(_started);
        Assert.True(log.Contains("Refusing"));
    }

    [Fact]
    public void AMissingOpenerIsAWarningNotACrash()
    {
        // Process.Start throws Win32Exception when the program cannot be found; Open has to turn
        // that into false and a log entry.
        SystemBrowser.launcher = new Starter(_ => throw new System.ComponentModel.Win32Exception("No such file"));
        using var log = Log.Capture();
        Assert.False(SystemBrowser.Open("https://example.org"));
        Assert.True(log.Contains("Could not open"));
    }

    private sealed class Starter(Func<ProcessStartInfo, bool> start) : IProcessStarter
    {
        public bool Start(ProcessStartInfo info) => start(info);
    }
}

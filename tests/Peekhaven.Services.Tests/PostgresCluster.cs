/*
 * Runs a real PostgreSQL server for tests out of one temporary folder, which holds its data, log
 * and socket. The constructor picks a port, then runs initdb and pg_ctl in that order and returns
 * once the server accepts connections, so CreateDatabase can be called at once. Dispose stops the
 * server and deletes the folder. The command-line tools go through Run, which reports failure as
 * InvalidOperationException: the constructor rethrows it with the server log, Dispose ignores it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Peekhaven.Services.Testing;

/// <summary>
/// A private, throw-away PostgreSQL cluster: its own data folder and free port on 127.0.0.1, run as an
/// unprivileged user when the tests run as root, removed afterwards. A machine without PostgreSQL fails
/// these tests loudly rather than skipping them.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private readonly string root;
    private readonly string dataDir;
    private readonly string binDir;
    private readonly bool asNobody;
    private int databases;

    public int Port { get; }
    public string AdminConnectionString { get; }

    public PostgresCluster() : this(durable: false) { }

    /// <summary>A cluster that keeps PostgreSQL's crash safety (fsync, synchronous commit), for measuring; tests turn it off.</summary>
    public static PostgresCluster StartDurable() => new(durable: true);

    private PostgresCluster(bool durable)
    {
        // Checked before the folder is created, so a missing installation leaves nothing to clean
        // up.
        binDir = FindBinaries() ?? throw new InvalidOperationException(
            "PostgreSQL is not installed: initdb and pg_ctl were found neither on PATH nor in /usr/lib/postgresql/*/bin. " +
            "Install the distribution's postgresql package (.ci/run does this).");
        // PostgreSQL's server tools refuse to run as root, so Run switches to the user nobody in
        // that case.
        asNobody = Environment.UserName == "root";
        root = Path.Combine(Path.GetTempPath(), "peekhaven-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(root);
        // Mode 777, because nobody has to create the data folder, log and socket inside a folder
        // that root owns.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(root, (UnixFileMode)0b111_111_111);
        dataDir = Path.Combine(root, "data");
        Port = FreePort();
        try
        {
            // Must come first, since pg_ctl needs an initialised data folder. Trust authentication
            // is why the connection strings carry no password.
            Run("initdb", $"-D {dataDir} -U postgres -A trust -E UTF8 --no-locale --no-sync");
            // The -w flag waits up to 60 seconds for the server to be ready.
            Run("pg_ctl", $"-D {dataDir} -l {Path.Combine(root, "server.log")} -w -t 60 " +
                          $"-o \"-c listen_addresses=127.0.0.1 -p {Port} -c unix_socket_directories={root} " +
                          (durable ? "" : "-c fsync=off -c synchronous_commit=off -c full_page_writes=off ") +
                          "-c max_connections=200 -c shared_buffers=256MB\" start");
        }
        catch
        {
            // The log lies inside the folder, so it is read before the folder is deleted.
            string log = File.Exists(Path.Combine(root, "server.log")) ? File.ReadAllText(Path.Combine(root, "server.log")) : "";
            Directory.Delete(root, true);
            throw new InvalidOperationException("The throw-away PostgreSQL cluster did not start. " + log);
        }
        AdminConnectionString = $"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Pooling=false";
    }

    /// <summary>A fresh empty database for one test.</summary>
    public string CreateDatabase()
    {
        // The atomic increment gives parallel callers different names: t1, t2 and so on.
        string name = "t" + Interlocked.Increment(ref databases);
        using (var c = new NpgsqlConnection(AdminConnectionString))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            cmd.ExecuteNonQuery();
        }
        return $"Host=127.0.0.1;Port={Port};Username=postgres;Database={name}";
    }

    public void Dispose()
    {
        // Databases from CreateDatabase use pooled connections; idle ones are closed before their
        // server goes away.
        NpgsqlConnection.ClearAllPools();
        // An immediate stop skips the final checkpoint, which is fine for data about to be
        // deleted. A failed stop must not prevent the deletion.
        try { Run("pg_ctl", $"-D {dataDir} -m immediate -w stop"); }
        catch (InvalidOperationException) { }
        Directory.Delete(root, true);
    }

    private static string? FindBinaries()
    {
        var dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).ToList();
        dirs.Add("/usr/local/bin");
        // Newest version first, compared as numbers: 16 comes before 9, which text order would
        // reverse. A folder name that is not a number counts as 0.
        if (Directory.Exists("/usr/lib/postgresql"))
            dirs.AddRange(Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(d => int.TryParse(Path.GetFileName(d), out var v) ? v : 0)
                .Select(d => Path.Combine(d, "bin")));
        return dirs.FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }

    private void Run(string tool, string args)
    {
        var psi = asNobody
            ? new ProcessStartInfo(new[] { "/usr/sbin/runuser", "/sbin/runuser" }.FirstOrDefault(File.Exists) ?? "runuser",
                $"-u nobody -- {Path.Combine(binDir, tool)} {args}")
            : new ProcessStartInfo(Path.Combine(binDir, tool), args);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.WorkingDirectory = root;
        using var p = Process.Start(psi)!;
        // Both streams are drained while the tool runs; a full pipe would block it and the wait
        // below would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Longer than pg_ctl's own 60 seconds, so pg_ctl can report a slow start itself.
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new InvalidOperationException($"{tool} did not finish in time.");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{tool} failed ({p.ExitCode}): {stderr.Result}{stdout.Result}");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is released again so that the server
        // can bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Peekhaven.Deeplinks;
using Peekhaven.Engine;

namespace Peekhaven.Desktop.DeepLinks;

/// <summary>
/// One running game per data folder takes the addresses later launches are given: it listens on a Unix-domain
/// socket that only its user can reach, and a later launch with an address hands it over and exits. One line
/// per connection, an address at most; the listener answers "ok" or "refused".
/// </summary>
public sealed class SingleInstanceChannel : IDisposable
{
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const int MaxLineBytes = DeepLinkAddress.MaxLength * 4 + 1;
    private static readonly TimeSpan ClientWait = TimeSpan.FromSeconds(2);

    private readonly Socket _socket;
    private readonly Action<string> _onAddress;
    private readonly Thread _thread;
    private volatile bool _closed;

    private SingleInstanceChannel(string path, Socket socket, Action<string> onAddress)
    {
        this.path = path;
        _socket = socket;
        _onAddress = onAddress;
        _thread = new Thread(AcceptLoop) { IsBackground = true, Name = "single-instance channel" };
        _thread.Start();
    }

    public string path { get; }

    /// <summary>
    /// The socket's path for a data folder: in $XDG_RUNTIME_DIR, or else in a private folder of the temp folder,
    /// named after the data folder so games with their own folders (tests, profiles) never meet. Null when no
    /// folder only this user can reach is to be had.
    /// </summary>
    public static string? PathFor(string dataFolder)
    {
        var folder = PrivateFolder();
        if (folder == null)
        {
            return null;
        }

        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder)));
        return Path.Combine(folder, "peekhaven-" + Convert.ToHexStringLower(hash, 0, 8) + ".sock");
    }

    /// <summary>Hands <paramref name="address"/> to the game listening at <paramref name="socketPath"/>; true once it said it took it.</summary>
    public static bool TryHandOff(string socketPath, string address)
    {
        if (!File.Exists(socketPath))
        {
            return false;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = (int)ClientWait.TotalMilliseconds;
            socket.ReceiveTimeout = (int)ClientWait.TotalMilliseconds;
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            socket.Send(Encoding.UTF8.GetBytes(address + "\n"));
            socket.Shutdown(SocketShutdown.Send);
            return ReadLine(socket, 64) == "ok";
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Starts listening at <paramref name="socketPath"/>; each accepted address goes to <paramref name="onAddress"/>
    /// on the channel's own thread. Null when another game already listens there or the socket cannot be made.
    /// </summary>
    public static SingleInstanceChannel? Listen(string socketPath, Action<string> onAddress)
    {
        if (File.Exists(socketPath))
        {
            if (IsAlive(socketPath))
            {
                Log.Info("another game is running with this data folder; it takes the addresses");
                return null;
            }

            // Left by a game that did not close cleanly.
            TryDelete(socketPath);
        }

        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(new UnixDomainSocketEndPoint(socketPath));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            socket.Listen(4);
            return new SingleInstanceChannel(socketPath, socket, onAddress);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot listen for addresses at {socketPath}: {e.Message}");
            socket.Dispose();
            return null;
        }
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        _socket.Dispose();
        _thread.Join(TimeSpan.FromSeconds(1));
        TryDelete(path);
    }

    private void AcceptLoop()
    {
        while (!_closed)
        {
            Socket client;
            try
            {
                client = _socket.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            using (client)
            {
                Serve(client);
            }
        }
    }

    private void Serve(Socket client)
    {
        try
        {
            client.ReceiveTimeout = (int)ClientWait.TotalMilliseconds;
            client.SendTimeout = (int)ClientWait.TotalMilliseconds;
            var address = DeepLinkAddress.Accept(ReadLine(client, MaxLineBytes));
            client.Send(Encoding.UTF8.GetBytes(address != null ? "ok\n" : "refused\n"));
            if (address != null)
            {
                _onAddress(address);
            }
            else
            {
                Log.Warning("refused an address handed over by another launch");
            }
        }
        catch (SocketException)
        {
            // A launch that gave up waiting: nothing to hand over.
        }
    }

    // Reads up to a newline or the end; null when the line is longer than allowed or not UTF-8.
    private static string? ReadLine(Socket socket, int maxBytes)
    {
        var buffer = new byte[maxBytes];
        var length = 0;
        while (length < maxBytes)
        {
            var read = socket.Receive(buffer, length, maxBytes - length, SocketFlags.None);
            if (read == 0)
            {
                break;
            }

            var end = Array.IndexOf(buffer, (byte)'\n', length, read);
            length += read;
            if (end >= 0)
            {
                length = end;
                return Decode(buffer, length);
            }
        }

        return length < maxBytes ? Decode(buffer, length) : null;
    }

    private static string? Decode(byte[] bytes, int length)
    {
        try
        {
            return new UTF8Encoding(false, true).GetString(bytes, 0, length);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static bool IsAlive(string socketPath)
    {
        try
        {
            using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not remove {file}: {e.Message}");
        }
    }

    private static string? PrivateFolder()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && Directory.Exists(runtime) && IsOwnerOnly(runtime))
        {
            return runtime;
        }

        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        var folder = Path.Combine(Path.GetTempPath(), "peekhaven-" + geteuid());
        try
        {
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"no private folder for the single-instance channel: {e.Message}");
            return null;
        }

        // A folder someone else made (or opened up) is not ours to listen in.
        return IsOwnerOnly(folder) ? folder : null;
    }

    private static bool IsOwnerOnly(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        try
        {
            var mode = File.GetUnixFileMode(folder);
            return (mode & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute)) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = false)]
    private static extern uint geteuid();
}

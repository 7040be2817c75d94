/*
 * Tests the local socket through which a second launch passes its address to the game already
 * running. Listen opens the channel with a callback, TryHandOff plays the second launch, and
 * delivered addresses land in a blocking collection that the tests read with a timeout. Each test
 * gets its own temporary folder, so socket files do not collide. The cases cover a normal
 * hand-off, refused input, a socket file left by a dead game, and how the path is derived from the
 * data folder.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Peekhaven.Desktop.DeepLinks;

namespace Peekhaven.Tests.DeepLinks;

public sealed class SingleInstanceChannelTests : IDisposable
{
    /// <summary>
    /// Twelve hex digits keep folders apart between tests while leaving the path short enough for a
    /// Unix socket.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "peekhaven-channel-" + Guid.NewGuid().ToString("N")[..12]);
    /// <summary>
    /// TryTake can wait here for a delivery made on another thread, which a plain list would not
    /// allow.
    /// </summary>
    private readonly BlockingCollection<string> _received = new();

    public SingleInstanceChannelTests() => Directory.CreateDirectory(_root);

    private string SocketPath => Path.Combine(_root, "game.sock");

    public void Dispose()
    {
        _received.Dispose();
        // Channels held by using declarations are closed when the test method ends, before this
        // runs. The recursive delete also removes a socket file that a test left behind.
        Directory.Delete(_root, true);
    }

    [Fact]
    public void A_second_launch_hands_its_address_to_the_running_game()
    {
        using var first = SingleInstanceChannel.Listen(SocketPath, _received.Add);
        Assert.NotNull(first);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, OperatingSystem.IsWindows() ? default : File.GetUnixFileMode(SocketPath));

        Assert.True(SingleInstanceChannel.TryHandOff(SocketPath, "peekhaven://level/level_04"));
        Assert.True(_received.TryTake(out var address, TimeSpan.FromSeconds(5)));
        Assert.Equal("peekhaven://level/level_04", address);

        // While the first one runs, no other game listens in its place.
        Assert.Null(SingleInstanceChannel.Listen(SocketPath, _received.Add));
        Assert.True(SingleInstanceChannel.TryHandOff(SocketPath, "peekhaven://second"));
        Assert.True(_received.TryTake(out address, TimeSpan.FromSeconds(5)));
        Assert.Equal("peekhaven://second", address);

        // Closes the channel before its using declaration does, so Dispose runs twice on it and
        // has to tolerate the second call.
        first.Dispose();
        Assert.False(File.Exists(SocketPath));
        Assert.False(SingleInstanceChannel.TryHandOff(SocketPath, "peekhaven://nobody"));
    }

    [Fact]
    public void Anything_but_an_address_of_ours_is_refused_and_never_delivered()
    {
        using var channel = SingleInstanceChannel.Listen(SocketPath, _received.Add);
        Assert.False(SingleInstanceChannel.TryHandOff(SocketPath, "https://example.org"));
        Assert.False(SingleInstanceChannel.TryHandOff(SocketPath, "peekhaven://a\u0007b"));

        // A client that floods the channel gets refused without a newline ever arriving.
        using (var flood = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            flood.Connect(new UnixDomainSocketEndPoint(SocketPath));
            flood.Send(Encoding.UTF8.GetBytes("peekhaven://" + new string('x', 20000)));
            // Only the sending side is closed: the channel sees the end of the input, while this
            // socket can still read the reply.
            flood.Shutdown(SocketShutdown.Send);
            var reply = new byte[16];
            var n = flood.Receive(reply);
            Assert.Equal("refused\n", Encoding.UTF8.GetString(reply, 0, n));
        }

        // A good address has to get through after the refusals, which shows that the flood did not
        // stop the channel.
        Assert.True(SingleInstanceChannel.TryHandOff(SocketPath, "peekhaven://after"));
        Assert.True(_received.TryTake(out var address, TimeSpan.FromSeconds(5)));
        Assert.Equal("peekhaven://after", address);
        // The one delivery was taken just above, so an empty collection means none of the three
        // refused texts reached the callback.
        Assert.Empty(_received);
    }

    [Fact]
    public void A_socket_left_by_a_game_that_died_is_taken_over()
    {
        // Bound but not listening, as a killed game leaves its socket file: connecting is refused.
        using var dead = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        dead.Bind(new UnixDomainSocketEndPoint(SocketPath));
        Assert.True(File.Exists(SocketPath));
        Assert.False(SingleInstanceChannel.TryHandOff(SocketPath, "peekhaven://x"));
        // Binding to a path that already exists fails, so Listen has to clear the dead file away
        // before it can open its own socket.
        using var channel = SingleInstanceChannel.Listen(SocketPath, _received.Add);
        Assert.NotNull(channel);
        Assert.True(SingleInstanceChannel.TryHandOff(SocketPath, "peekhaven://x"));
    }

    [Fact]
    public void Games_with_their_own_data_folders_get_their_own_channels()
    {
        var a = SingleInstanceChannel.PathFor("/tmp/a/data");
        var b = SingleInstanceChannel.PathFor("/tmp/b/data");
        Assert.NotNull(a);
        Assert.NotEqual(a, b);
        // The path with ".." resolves to /tmp/a/data, so two spellings of one folder must give the
        // same channel.
        Assert.Equal(a, SingleInstanceChannel.PathFor("/tmp/a/../a/data"));
        // Systems limit a socket path to roughly 104 to 108 bytes, so staying under 100 leaves a
        // little room.
        Assert.True(a!.Length < 100, "a Unix socket path must stay short");
    }
}

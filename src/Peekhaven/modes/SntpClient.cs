using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Peekhaven.Modes;

/// <summary>One simple network time exchange over UDP, bounded in time. Blocking: run it off the frame thread.</summary>
public static class SntpClient
{
    public const int PacketSize = 48;

    /// <summary>How long the whole exchange may take; UDP replies may never come.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(2);

    private static readonly DateTime NtpEpoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The server's transmit time, or null on any failure (no network, no name, no reply, a reply that is not a server's).</summary>
    public static DateTime? Query(TimeServerSetting server, TimeSpan timeout)
    {
        try
        {
            var deadline = DateTime.UtcNow + timeout;
            var address = Resolve(server.host, timeout);
            if (address == null)
            {
                return null;
            }

            var buffer = new byte[PacketSize];
            // Leap indicator 0, version 3, mode 3 (client).
            buffer[0] = 0x1B;
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.Connect(new IPEndPoint(address, server.port));
            socket.Send(buffer);
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
            {
                return null;
            }

            socket.ReceiveTimeout = Math.Max(1, (int)left.TotalMilliseconds);
            var received = socket.Receive(buffer);
            return Parse(buffer.AsSpan(0, received));
        }
        catch (SocketException)
        {
            return null;
        }
        catch (ObjectDisposedException)
        {
            return null;
        }
    }

    /// <summary>The transmit time of a server's reply, or null when the bytes are not one.</summary>
    public static DateTime? Parse(ReadOnlySpan<byte> reply)
    {
        if (reply.Length < PacketSize)
        {
            return null;
        }

        var mode = reply[0] & 0x7;
        if (mode != 4 && mode != 5)
        {
            return null;
        }

        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(40, 4));
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(44, 4));
        if (seconds == 0 && fraction == 0)
        {
            return null;
        }

        var ms = (seconds * 1000UL) + ((fraction * 1000UL) >> 32);
        return NtpEpoch.AddMilliseconds(ms);
    }

    private static IPAddress? Resolve(string host, TimeSpan timeout)
    {
        if (IPAddress.TryParse(host, out var literal))
        {
            return literal.AddressFamily == AddressFamily.InterNetwork ? literal : null;
        }

        var lookup = Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork);
        try
        {
            if (!lookup.Wait(timeout))
            {
                return null;
            }
        }
        catch (AggregateException)
        {
            return null;
        }

        var addresses = lookup.Result;
        return addresses.Length == 0 ? null : addresses[0];
    }
}

using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Peekhaven.Tests.Daily;

/// <summary>A network time server of our own on a loopback UDP port: answers with a known time, never, or with bytes that are not a server's reply.</summary>
public sealed class SntpResponder : IDisposable
{
    public enum Kind
    {
        Answer,
        Silent,
        Short,
        ClientMode,
        ZeroTime,
    }

    private readonly UdpClient _socket = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly Thread _thread;
    private volatile bool _stopping;

    public SntpResponder(Kind kind, DateTime time)
    {
        this.kind = kind;
        this.time = time;
        port = ((IPEndPoint)_socket.Client.LocalEndPoint!).Port;
        _thread = new Thread(Serve) { IsBackground = true, Name = "sntp responder" };
        _thread.Start();
    }

    public Kind kind { get; }
    public DateTime time { get; }
    public int port { get; }
    public int requests;
    public byte[]? lastRequest;

    public Peekhaven.Modes.TimeServerSetting setting => new("127.0.0.1", port);

    /// <summary>A server reply carrying <paramref name="utc"/> as its transmit time.</summary>
    public static byte[] Reply(DateTime utc)
    {
        var reply = new byte[48];
        reply[0] = 0x1C; // version 3, mode 4 (server)
        var since1900 = utc - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var seconds = (ulong)Math.Floor(since1900.TotalSeconds);
        var fraction = (ulong)((since1900.TotalSeconds - seconds) * 4294967296.0);
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40), (uint)seconds);
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(44), (uint)fraction);
        return reply;
    }

    private void Serve()
    {
        while (!_stopping)
        {
            IPEndPoint? from = null;
            byte[] request;
            try
            {
                request = _socket.Receive(ref from);
            }
            catch (SocketException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }

            lastRequest = request;
            Interlocked.Increment(ref requests);
            var reply = Reply(time);
            switch (kind)
            {
                case Kind.Silent:
                    continue;
                case Kind.Short:
                    reply = reply[..40];
                    break;
                case Kind.ClientMode:
                    reply[0] = 0x1B;
                    break;
                case Kind.ZeroTime:
                    Array.Clear(reply, 40, 8);
                    break;
            }

            try
            {
                _socket.Send(reply, reply.Length, from);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // The asking client has gone (its port closed, or the test ended): nobody to answer, and an
                // exception here would take the whole test host down.
                if (_stopping)
                {
                    return;
                }
            }
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _socket.Dispose();
        _thread.Join(1000);
    }
}

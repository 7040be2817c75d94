using Peekhaven.Engine;
using Peekhaven.Notifications;
using Tmds.DBus.Protocol;

namespace Peekhaven.Desktop.Notifications;

/// <summary>
/// Shows a notification through the freedesktop notification service on the session bus. Without a bus,
/// or once a call to it has failed, it hands notifications to the fallback (the in-game toast) on the frame
/// thread. The call runs off the frame thread; only its outcome comes back.
/// </summary>
public sealed class FreedesktopNotifier : INotificationDisplay, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string ApplicationName = "Peekhaven";

    private readonly string? _address;
    private readonly INotificationDisplay _fallback;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private DBusConnection? _connection;
    private volatile bool _failed;

    public FreedesktopNotifier(string? busAddress, INotificationDisplay fallback)
    {
        _address = string.IsNullOrWhiteSpace(busAddress) ? null : busAddress;
        _fallback = fallback;
    }

    /// <summary>The session bus address from the environment, or null when there is none.</summary>
    public static string? SessionBusAddress() => Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

    /// <summary>False once the bus was missing or refused a call; everything goes to the fallback then.</summary>
    public bool busAvailable => _address != null && !_failed;

    public void Show(GameNotification notification)
    {
        if (!busAvailable)
        {
            _fallback.Show(notification);
            return;
        }

        // Off the frame thread from the start, so no part of the call waits on a frame.
        _ = Task.Run(() => ShowOnBusAsync(notification));
    }

    /// <summary>Sends one notification; on failure the fallback gets it on the frame thread. Returns the desktop's id, 0 on failure.</summary>
    public async Task<uint> ShowOnBusAsync(GameNotification notification)
    {
        try
        {
            var connection = await ConnectAsync().ConfigureAwait(false);
            var id = await connection.CallMethodAsync(NotifyMessage(connection, notification),
                static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            Log.Info($"notifications: shown on the desktop as {id}");
            return id;
        }
        catch (Exception e)
        {
            // Whatever the bus did, the reminder still reaches the player.
            _failed = true;
            Log.Info($"notifications: no desktop notifier ({e.Message}); showing in the game");
            MainThread.Post(() => _fallback.Show(notification));
            return 0;
        }
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private async Task<DBusConnection> ConnectAsync()
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_connection == null)
            {
                var connection = new DBusConnection(_address!);
                try
                {
                    await connection.ConnectAsync().ConfigureAwait(false);
                }
                catch
                {
                    connection.Dispose();
                    throw;
                }

                _connection = connection;
            }

            return _connection;
        }
        finally
        {
            _gate.Release();
        }
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, GameNotification n)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, signature: "susssasa{sv}i", member: "Notify");
        writer.WriteString(ApplicationName);
        writer.WriteUInt32(0);
        writer.WriteString(string.Empty);
        writer.WriteString(n.title);
        writer.WriteString(n.body);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("category");
        writer.WriteVariantString("x-peekhaven.reminder");
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }
}

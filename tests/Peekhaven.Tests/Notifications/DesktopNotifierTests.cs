/*
 * Tests the desktop notifier against a real dbus-daemon started for each test that needs one, and
 * against no bus at all. PrivateBus starts the daemon and hands out its address;
 * NotificationServer connects to that address, claims the notification service's name and records
 * each Notify call. The notifier gets the same address together with a fallback display, which
 * must stay empty when the bus delivers and must receive the notification when it does not. Bus
 * work goes through OffFrame, while Host.Step runs the frames the fallback and the toast need.
 */
using System.Diagnostics;
using Peekhaven.Desktop.Notifications;
using Peekhaven.Engine;
using Peekhaven.Notifications;
using Peekhaven.Scenes;
using Peekhaven.Tests.Persistence;
using Tmds.DBus.Protocol;

namespace Peekhaven.Tests.Notifications;

/// <summary>Delivery through a private session bus with a notification server of the test's own, and the toast without one.</summary>
public sealed class DesktopNotifierTests : HeadlessTest
{
    /// <summary>
    /// Both delivery routes are checked against these same texts.
    /// </summary>
    private static GameNotification Reminder() => new() { id = 3, title = "Daily Challenge", body = "Today's map is ready.", group = "daily" };

    [Fact]
    public void A_notification_reaches_the_freedesktop_service_on_the_session_bus()
    {
        using var bus = PrivateBus.Start();
        // The server has to own the service name before the notifier sends. Its constructor blocks
        // until that is done, so the order of these declarations matters; the usings also dispose
        // in reverse, with the bus going last.
        using var server = new NotificationServer(bus.address);
        var fallback = new RecordingDisplay();
        using var notifier = new FreedesktopNotifier(bus.address, fallback);

        var id = OffFrame(() => notifier.ShowOnBusAsync(Reminder()));

        // 42 is the id the test's own server replies with, so getting it back proves the reply was
        // read and not just the call sent.
        Assert.Equal(42u, id);
        var call = Assert.Single(server.calls);
        Assert.Equal((FreedesktopNotifier.ApplicationName, "Daily Challenge", "Today's map is ready."), call);
        Assert.True(notifier.busAvailable);
        // A frame is run first, so that a fallback waiting for the frame thread would have shown
        // up by the time the list is checked.
        Host.Step();
        Assert.Empty(fallback.shown);
    }

    [Fact]
    public void Without_a_notification_service_on_the_bus_the_toast_shows_it()
    {
        // The bus runs here but nobody owns the notification name, so the call fails at the
        // service and not at the connection. The result is then id 0, and the notification goes to
        // the fallback on the next frame.
        using var bus = PrivateBus.Start();
        var fallback = new RecordingDisplay();
        using var notifier = new FreedesktopNotifier(bus.address, fallback);
        Assert.Equal(0u, OffFrame(() => notifier.ShowOnBusAsync(Reminder())));
        Host.Step();
        Assert.Equal("Daily Challenge", Assert.Single(fallback.shown).title);
        Assert.False(notifier.busAvailable);
    }

    [Fact]
    public void Without_a_bus_the_toast_slides_in_with_the_texts_and_goes_again()
    {
        var toast = NotificationToastBuilder.Build();
        // A null address means there is no bus to try, so Show goes to the toast.
        var notifier = new FreedesktopNotifier(null, toast);
        notifier.Show(Reminder());
        Host.Step(30);

        Assert.True(toast.card!.sceneObject.activeSelf);
        Assert.Equal("Daily Challenge", toast.titleLabel!.text);
        Assert.Equal("Today's map is ready.", toast.bodyLabel!.text);
        // After 30 frames the slide must have ended within one unit of the resting height.
        Assert.Equal(toast.shownY, toast.card.anchoredPosition.Y, 1f);

        // These 420 further frames outlast the toast's stay and its way out, after which the card
        // is inactive again.
        Host.Step(60 * 7);
        Assert.False(toast.showing);
        Assert.False(toast.card.sceneObject.activeSelf);
    }

    // The bus library resumes on the frame thread's context, which only a frame pumps: run bus work off it.
    private static T OffFrame<T>(Func<Task<T>> work)
    {
        // Task.Run starts the work on a pool thread, which has no synchronization context, so its
        // awaits can finish while this thread blocks in Wait. Started directly on the frame
        // thread, they would wait for a frame that never comes.
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the bus did not answer");
        return task.Result;
    }

    /// <summary>A dbus-daemon of the test's own, on a socket in a temporary folder.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private readonly Process _daemon;
        private readonly string _dir;

        private PrivateBus(Process daemon, string dir, string address)
        {
            _daemon = daemon;
            _dir = dir;
            this.address = address;
        }

        public string address { get; }

        /// <summary>
        /// Writes a configuration, starts the daemon with it and returns once the daemon has
        /// printed its address. The address can't be known beforehand, because unix:dir lets the
        /// daemon choose the socket name inside the folder.
        /// </summary>
        public static PrivateBus Start()
        {
            var dir = Directory.CreateTempSubdirectory("peekhaven-bus-").FullName;
            var config = Path.Combine(dir, "bus.conf");
            // The policy lets any client own any name and send to any destination, which the
            // test's server needs in order to claim the notification service's name.
            File.WriteAllText(config, $"""
                <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
                <busconfig>
                  <type>session</type>
                  <listen>unix:dir={dir}</listen>
                  <auth>EXTERNAL</auth>
                  <policy context="default">
                    <allow send_destination="*" eavesdrop="true"/>
                    <allow eavesdrop="true"/>
                    <allow own="*"/>
                  </policy>
                </busconfig>
                """);
            var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // With --nofork the daemon stays the very process started here, so Kill in Dispose
            // reaches it. With --print-address it writes its address to standard output, where the
            // next step reads it.
            foreach (var arg in new[] { "--config-file=" + config, "--nofork", "--print-address" })
            {
                start.ArgumentList.Add(arg);
            }

            var daemon = Process.Start(start)!;
            // The first line is the address, and it also signals that the daemon is listening. The
            // wait is bounded so a daemon that hangs fails the test after ten seconds.
            var read = daemon.StandardOutput.ReadLineAsync();
            Assert.True(read.Wait(TimeSpan.FromSeconds(10)), "dbus-daemon did not start");
            var line = read.Result;
            Assert.False(string.IsNullOrWhiteSpace(line), "dbus-daemon printed no address");
            return new PrivateBus(daemon, dir, line!.Trim());
        }

        public void Dispose()
        {
            try
            {
                // The daemon is stopped before its folder is deleted, since its socket and
                // configuration live there.
                _daemon.Kill();
                _daemon.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }

            _daemon.Dispose();
            Directory.Delete(_dir, true);
        }
    }

    /// <summary>Owns the notification service's name and answers Notify with id 42, keeping what it was sent.</summary>
    private sealed class NotificationServer : IPathMethodHandler, IDisposable
    {
        private readonly DBusConnection _connection;

        public NotificationServer(string address)
        {
            _connection = new DBusConnection(address);
            var connection = _connection;
            OffFrame(async () =>
            {
                await connection.ConnectAsync();
                // The handler is added before the name is requested: as soon as the name is owned,
                // a call may arrive, and it must find the handler in place.
                connection.AddMethodHandler(this);
                await connection.RequestNameAsync(FreedesktopNotifier.ServiceName);
                return true;
            });
        }

        public List<(string app, string summary, string body)> calls { get; } = new();

        public string Path => FreedesktopNotifier.ObjectPath;

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // Another interface or member gets an error reply, so its caller is answered instead
            // of waiting for a timeout.
            if (request.InterfaceAsString != FreedesktopNotifier.ServiceName || request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }

            // Arguments can only be read in the order they were sent: application name, replaced
            // id, icon, summary, body. The id and the icon are read just to move past them, and
            // what follows the body is left unread.
            var reader = request.GetBodyReader();
            var app = reader.ReadString();
            reader.ReadUInt32();
            reader.ReadString();
            var summary = reader.ReadString();
            var body = reader.ReadString();
            // Calls arrive on the bus library's side and not on the test's thread, so adding to
            // the list is guarded.
            lock (calls)
            {
                calls.Add((app, summary, body));
            }

            // The signature "u" declares a single unsigned 32-bit value and must match what is
            // written next.
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(42);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }

        public void Dispose() => _connection.Dispose();
    }
}

using System.Collections;
using System.Globalization;
using Peekhaven.Shell;

namespace Peekhaven.Modes;

/// <summary>
/// The one clock of every once-a-day rule: device UTC corrected by an offset measured once per launch
/// against a network time server. With no answer the device clock stands, silently.
/// </summary>
public sealed class DailyRunManager : Singleton<DailyRunManager>, IDailyClock
{
    private readonly Calendar _calendar = new GregorianCalendar();
    private readonly DateTime _epoch;
    private volatile bool _isFinished = true;
    private long _timeDifference;

    /// <summary>The device clock the offset corrects; a test sets it wrong on purpose.</summary>
    public IDeviceClock deviceClock = SystemDeviceClock.instance;

    /// <summary>The server to ask; null reads the launch's setting when the request starts.</summary>
    public TimeServerSetting? timeServer;

    public TimeSpan replyTimeout = SntpClient.DefaultTimeout;

    public DailyRunManager()
    {
        _epoch = new DateTime(1970, 1, 1, 0, 0, 0, 0, _calendar, DateTimeKind.Utc);
    }

    public bool isFinished => _isFinished;

    /// <summary>Milliseconds added to the device clock; 0 until the first measurement ends.</summary>
    public long timeDifference => Volatile.Read(ref _timeDifference);

    public DateTime currentTime => deviceClock.utcNow.AddMilliseconds(Volatile.Read(ref _timeDifference));

    public int randomSeed => (int)(currentTime - _epoch).TotalDays;

    public long currentDayTimestamp => (long)(currentTime.Date - _epoch).TotalSeconds;

    public int NumberOfDaysSinceTimestamp(long timestamp) => (int)(currentTime - _epoch.AddSeconds(timestamp)).TotalDays;

    protected override void Awake()
    {
        base.Awake();
        if (isRegisteredInstance)
        {
            GameServices.current.dailyClock = this;
        }
    }

    public IEnumerator UpdateRandomSeed()
    {
        if (_isFinished)
        {
            _isFinished = false;
            var server = timeServer ?? TimeServerSetting.current;
            var clock = deviceClock;
            var timeout = replyTimeout;
            ThreadPool.QueueUserWorkItem(_ => Measure(server, clock, timeout));
        }

        while (!_isFinished)
        {
            yield return null;
        }
    }

    // Worker thread: writes the offset, then the flag, and nothing else.
    private void Measure(TimeServerSetting server, IDeviceClock clock, TimeSpan timeout)
    {
        DateTime network;
        try
        {
            network = SntpClient.Query(server, timeout) ?? clock.utcNow;
        }
        catch (Exception)
        {
            network = clock.utcNow;
        }

        Volatile.Write(ref _timeDifference, (long)(network - clock.utcNow).TotalMilliseconds);
        _isFinished = true;
    }
}

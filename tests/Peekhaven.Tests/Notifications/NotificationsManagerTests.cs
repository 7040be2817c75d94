/*
 * Checks when reminders are scheduled, replaced, cancelled and delivered, using a real save record
 * and the desktop service's file in a temporary folder. StartManager creates a service over that
 * file and a manager that uses it; Restart flushes and destroys them and starts again from the
 * same file, as a new run of the game would. Time comes from a fake clock that tests move by hand,
 * and deliveries land in a recording display. Consent is read from the record, so a test sets it
 * before starting the manager.
 */
using Peekhaven.Desktop.Notifications;
using Peekhaven.Engine;
using Peekhaven.Engine.Localization;
using Peekhaven.Notifications;
using Peekhaven.Persistence;
using Peekhaven.Services;
using Peekhaven.Shell;
using Peekhaven.Tests.Fakes;
using Peekhaven.Tests.Persistence;
using M = Peekhaven.Notifications.NotificationsManager;

namespace Peekhaven.Tests.Notifications;

/// <summary>The reminders over a real save record, the desktop service's own file and a clock the test moves.</summary>
public sealed class NotificationsManagerTests : HeadlessTest
{
    /// <summary>
    /// A fixed start time lets the expected delivery times be written as exact offsets from it.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly FakeDailyClock _clock = new() { now = Now };
    private readonly RecordingDisplay _display = new();
    private readonly SaveManager _save;
    private DesktopNotificationService _service = null!;
    private M _manager = null!;

    public NotificationsManagerTests()
    {
        LocalizationManager.LoadFromContent();
        // The tests compare whole English sentences, so the language is set explicitly.
        LocalizationManager.CurrentLanguageCode = "en";
        _save = CreateManagers();
        // The record must be loaded before a test touches Record, which reads the save manager's
        // current data.
        Run(_save, _save.SetCurrentRecordID("reminders"));
        GameServices.current.dailyClock = _clock;
    }

    private string FilePath => Path.Combine(DataDir, DesktopNotificationService.FileName);

    private SaveData Record => _save.currentRecordData;

    public override void Dispose()
    {
        // Flushes pending writes before the base class deletes the folder they go to. The service
        // is null when a test failed before StartManager, hence the null check.
        _service?.Flush();
        base.Dispose();
    }

    /// <summary>A manager as the managers' scene makes it, started (its first frame run).</summary>
    private M StartManager()
    {
        _service = new DesktopNotificationService(FilePath, _display);
        var obj = new SceneObject("Notifications");
        // The object is inactive while the component is added, so the manager gets its service
        // before any of its start code runs. Activating it and stepping one frame then runs that
        // code.
        obj.SetActive(false);
        _manager = obj.AddComponent<M>()!;
        _manager.service = _service;
        obj.SetActive(true);
        Host.Step();
        return _manager;
    }

    private void Restart()
    {
        // Flushing first puts the pending reminders into the file, which is all the next service
        // has to go on. The frame after Destroy lets the old manager go before the new one
        // appears.
        _service.Flush();
        SceneObject.Destroy(_manager.sceneObject);
        Host.Step();
        StartManager();
    }

    private IEnumerable<(string group, DateTime time)> Pending() => _service.pending.Select(n => (n.group, n.deliveryTime));

    [Fact]
    public void Without_consent_no_reminder_is_scheduled_also_after_a_reset()
    {
        Record.allowNotifications = false;
        StartManager();
        Assert.Empty(_service.pending);

        // Each way of scheduling is tried in turn, since each of them has to respect the missing
        // consent.
        _manager.ScheduleUnlockCollectibleNotification();
        _manager.ScheduleCloseToNextLevelNotification(2);
        _manager.ResetNotifications();
        Assert.Empty(_service.pending);
    }

    [Fact]
    public void Start_registers_the_three_channels_and_arms_only_the_daily_reminder_in_three_days()
    {
        Record.allowNotifications = true;
        StartManager();
        // The order counts here: the channels are compared as a sequence, and index 1 below relies
        // on it.
        Assert.Equal(new[] { M.DAILY_CHALLENGES_NOTIFICATION_CHANNEL_ID, M.UNLOCK_COLLECTIBLE_NOTIFICATION_CHANNEL_ID, M.CLOSE_TO_NEXT_LEVEL_NOTIFICATION_CHANNEL_ID },
            _service.channels.Select(c => c.id));
        Assert.Equal("Collectible Cards", _service.channels[1].name);
        var daily = Assert.Single(_service.pending);
        // Starting arms the daily reminder for three days after the clock's present time; the
        // other two kinds wait for their own calls.
        Assert.Equal((M.DAILY_CHALLENGES_NOTIFICATION_CHANNEL_ID, Now.AddDays(3)), (daily.group, daily.deliveryTime));
        Assert.Equal(("Daily Challenge", "icon_large"), (daily.title, daily.largeIcon));
        Assert.Null(daily.badgeNumber);
    }

    [Fact]
    public void Two_card_reminders_in_a_row_leave_one_card_and_one_daily_reminder_pending()
    {
        Record.allowNotifications = true;
        StartManager();
        _manager.ScheduleUnlockCollectibleNotification();
        // The hour between the calls shows which one survived. The card reminder is due at one
        // hour plus two days, so the second call replaced the first, and the daily reminder was
        // moved along to one hour plus three days.
        _clock.now = Now.AddHours(1);
        _manager.ScheduleUnlockCollectibleNotification();

        Assert.Equal(new[] { (M.DAILY_CHALLENGES_NOTIFICATION_CHANNEL_ID, Now.AddHours(1).AddDays(3)), (M.UNLOCK_COLLECTIBLE_NOTIFICATION_CHANNEL_ID, Now.AddHours(1).AddDays(2)) },
            Pending());
        Assert.Equal("Your coins are piling up! A new card is waiting for you.", _service.pending[1].body);
    }

    [Theory]
    [InlineData(2, "Only 2 more characters to find and the next level is yours!")]
    [InlineData(1, "Only 1 more character to find and the next level is yours!")]
    public void The_next_level_reminder_says_how_many_targets_with_the_plural_only_above_one(int needed, string body)
    {
        Record.allowNotifications = true;
        StartManager();
        _manager.ScheduleCloseToNextLevelNotification(needed);

        // Picked by group, because the daily reminder armed at the start is pending as well.
        var reminder = _service.pending.Single(n => n.group == M.CLOSE_TO_NEXT_LEVEL_NOTIFICATION_CHANNEL_ID);
        Assert.Equal(("Levels", body, Now.AddDays(1)), (reminder.title, reminder.body, reminder.deliveryTime));
    }

    [Fact]
    public void Allowing_schedules_nothing_until_the_next_start_and_refusing_cancels_what_is_pending()
    {
        Record.allowNotifications = false;
        var analytics = new RecordingAnalytics();
        GameServices.current.analytics = analytics;
        StartManager();

        // Consent is stored at once, but the daily reminder is armed only when a manager starts,
        // so the list stays empty until the restart.
        _manager.AllowNotificationsButtonClick();
        Assert.True(Record.allowNotifications);
        Assert.Empty(_service.pending);

        Restart();
        Assert.Single(_service.pending);
        _manager.ScheduleUnlockCollectibleNotification();
        // The daily reminder from the restart plus the card reminder just scheduled; refusing has
        // to clear both.
        Assert.Equal(2, _service.pending.Count);

        _manager.DisallowNotificationsButtonClick();
        Assert.False(Record.allowNotifications);
        Assert.Empty(_service.pending);
        Assert.Equal(new[] { "SetNotificationToggled(True)", "SetNotificationToggled(False)" }, analytics.events);
    }

    [Fact]
    public void Pending_reminders_outlast_a_restart_and_one_due_meanwhile_is_delivered_at_the_next_start()
    {
        Record.allowNotifications = true;
        StartManager();
        _manager.ScheduleCloseToNextLevelNotification(1);
        _service.Flush();
        // A second service over the same file shows what was really written, independent of the
        // first one's memory.
        Assert.Equal(Pending(), new DesktopNotificationService(FilePath, new RecordingDisplay()).pending.Select(n => (n.group, n.deliveryTime)));

        // Closed for a day and a half: the next-level reminder came due, the daily one did not.
        _clock.now = Now.AddDays(1.5);
        Restart();

        var shown = Assert.Single(_display.shown);
        Assert.Equal(M.CLOSE_TO_NEXT_LEVEL_NOTIFICATION_CHANNEL_ID, shown.group);
        // Shown reminders do not stay behind in the delivered list either.
        Assert.Empty(_service.delivered);
        Assert.Equal(new[] { (M.DAILY_CHALLENGES_NOTIFICATION_CHANNEL_ID, Now.AddDays(1.5).AddDays(3)) }, Pending());
    }

    [Fact]
    public void A_reminder_due_while_the_game_runs_is_delivered_and_the_other_stays_pending()
    {
        Record.allowNotifications = true;
        StartManager();
        _manager.ScheduleUnlockCollectibleNotification();

        // One minute past the card reminder's two days, and still almost a day before the daily
        // one.
        _clock.now = Now.AddDays(2).AddMinutes(1);
        Assert.True(StepUntil(() => _display.shown.Count > 0));

        Assert.Equal(M.UNLOCK_COLLECTIBLE_NOTIFICATION_CHANNEL_ID, Assert.Single(_display.shown).group);
        Assert.Empty(_service.delivered);
        Assert.Equal(new[] { M.DAILY_CHALLENGES_NOTIFICATION_CHANNEL_ID }, _service.pending.Select(n => n.group));

        // The file says the same after the write.
        _service.Flush();
        Assert.Equal(new[] { M.DAILY_CHALLENGES_NOTIFICATION_CHANNEL_ID }, new DesktopNotificationService(FilePath, _display).pending.Select(n => n.group));
    }

    [Fact]
    public void A_damaged_file_starts_with_nothing_pending()
    {
        // Consent is off so that the start arms nothing itself; an empty list then says the
        // unreadable file yielded no reminders and did not stop the start.
        File.WriteAllText(FilePath, "{ not json");
        Record.allowNotifications = false;
        StartManager();
        Assert.Empty(_service.pending);
    }
}

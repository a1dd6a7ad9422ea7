/*
 * Follows notifications from the TestNotifications component through a service to the presenter.
 * Tests of the component alone use RecordingService, which keeps each request as it was sent. The
 * others use LocalNotificationService, which stores its schedule in the state folder and shows due
 * entries through RecordingPresenter while the host is stepped. The world's clock stands at 12:00
 * on 1 January 2024 and moves only when a test advances it, so delays can be compared exactly.
 */
using System.Text.Json;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Services;

namespace Spawnfield.Game.Tests.Services;

public sealed class NotificationTests : IDisposable
{
    private readonly ServicesWorld _world = new(frameTime: 0.1f);
    private readonly RecordingPresenter _presenter = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Building a second service on this path shows what was really saved, apart from what the
    /// first one holds in memory.
    /// </summary>
    private string SchedulePath => Path.Combine(_world.Folders.StateDir, LocalNotifications.FileName);

    /// <summary>
    /// The day counts from today, so day 0 at 9:30 is already past when the clock reads 12:00.
    /// </summary>
    private static NotificationInfor Entry(int day, int hour, int minutes, string title)
    {
        var e = new NotificationInfor();
        e.SetDay(day);
        e.SetHour(hour);
        e.SetMinutes(minutes);
        e.SetTitle(title);
        e.SetContent(title + " text");
        return e;
    }

    private TestNotifications Scheduler(INotificationService service, params NotificationInfor[] entries)
    {
        TestNotifications n = new GameObject("Notifications").AddComponent<TestNotifications>();
        n.service = service;
        n.infors = [.. entries];
        // Called last, once the service and the entries are set.
        n.Initialize();
        return n;
    }

    private LocalNotificationService LocalService()
    {
        var service = new LocalNotificationService(SchedulePath, _world.Runtime.Clock, _presenter);
        LocalNotifications.Use(service);
        return service;
    }

    [Fact]
    public void Each_entry_is_scheduled_at_its_day_and_time_and_a_time_past_today_gives_a_negative_delay()
    {
        var recording = new RecordingService();
        // The clock reads 12:00.
        Scheduler(recording, Entry(0, 9, 30, "morning"), Entry(2, 18, 15, "evening")).SendNotification();

        // 9:30 is 150 minutes before 12:00, and 18:15 two days on is 2 days, 6 hours and 15
        // minutes away. The component passes the negative delay on, leaving it to the service to
        // refuse it.
        Assert.Equal([TimeSpan.FromMinutes(-150), new TimeSpan(2, 6, 15, 0)], recording.Requests.Select(r => r.Delay));
        Assert.Equal(["morning", "evening"], recording.Requests.Select(r => r.Title));
        Assert.All(recording.Requests, r => Assert.True(r is { SmallIcon: null, LargeIcon: null, CustomData: "" }));
        Assert.True(recording.Enabled);
    }

    [Fact]
    public void Several_scheduled_at_once_each_get_an_id_the_past_is_refused_and_twins_merge_and_all_are_kept()
    {
        LocalNotificationService local = LocalService();
        var soon = new NotificationRequest("a", "a text", TimeSpan.FromHours(1), SmallIcon: null, LargeIcon: null, CustomData: "");
        var gone = new NotificationRequest("b", "b text", TimeSpan.FromHours(-1), SmallIcon: null, LargeIcon: null, CustomData: "");
        var later = new NotificationRequest("c", "c text", TimeSpan.FromDays(1), SmallIcon: null, LargeIcon: null, CustomData: "");
        // The result has one id for each request, in the same order. The refused one gets -1, and
        // the repeated one gets the id of its twin, so four requests leave two entries.
        int[] ids = local.ScheduleAll([soon, gone, soon, later]);
        Assert.Equal(-1, ids[1]);
        Assert.Equal(ids[0], ids[2]);
        Assert.NotEqual(ids[0], ids[3]);
        Assert.Equal(["a", "c"], new LocalNotificationService(SchedulePath, _world.Runtime.Clock, _presenter).Pending.Select(p => p.Title));
    }

    [Fact]
    public void The_local_service_refuses_a_negative_delay()
    {
        LocalNotificationService local = LocalService();
        Scheduler(local, Entry(0, 9, 30, "morning")).SendNotification();

        Assert.Empty(local.Pending);
        // A step gives a wrongly accepted entry the chance to be shown, so the empty list proves
        // it was dropped and not delivered late.
        _world.Host.Step();
        Assert.Empty(_presenter.Shown);
    }

    [Fact]
    public void Sending_twice_schedules_every_entry_twice_and_the_local_service_merges_the_twins()
    {
        var recording = new RecordingService();
        TestNotifications twice = Scheduler(recording, Entry(1, 10, 0, "a"), Entry(3, 10, 0, "b"));
        twice.SendNotification();
        twice.SendNotification();
        // The component does not filter repeats, so the merging seen below is the work of the
        // local service.
        Assert.Equal(["a", "b", "a", "b"], recording.Requests.Select(r => r.Title));

        LocalNotificationService local = LocalService();
        TestNotifications locally = Scheduler(local, Entry(1, 10, 0, "a"), Entry(3, 10, 0, "b"));
        locally.SendNotification();
        // The clock has not moved between the two calls, so both ask for the same moments and the
        // entries count as twins.
        locally.SendNotification();
        Assert.Equal(["a", "b"], local.Pending.Select(p => p.Title));
    }

    [Fact]
    public void A_schedule_is_kept_in_the_state_folder_and_delivered_once_when_due()
    {
        LocalNotificationService local = LocalService();
        Scheduler(local, Entry(0, 12, 10, "soon")).SendNotification();

        using (JsonDocument file = JsonDocument.Parse(File.ReadAllText(SchedulePath)))
        {
            JsonElement stored = Assert.Single(file.RootElement.GetProperty("notifications").EnumerateArray());
            Assert.Equal(new DateTime(2024, 1, 1, 12, 10, 0, DateTimeKind.Utc), stored.GetProperty("fireAtUtc").GetDateTime());
        }
        // Another run reads the same schedule back.
        Assert.Single(new LocalNotificationService(SchedulePath, _world.Runtime.Clock, _presenter).Pending);

        // 12:09, one minute before the entry is due.
        _world.Clock.Advance(TimeSpan.FromMinutes(9));
        _world.Host.Step();
        Assert.Empty(_presenter.Shown);

        _world.Clock.Advance(TimeSpan.FromMinutes(1));
        // At 12:10 the entry is due. Three steps are taken to show that it is presented on one of
        // them only.
        _world.Host.Step(3);
        Assert.Equal(["soon: soon text"], _presenter.Shown);
        Assert.Empty(local.Pending);
        // The delivered entry must leave the file as well, or the next run would read it back.
        Assert.Empty(new LocalNotificationService(SchedulePath, _world.Runtime.Clock, _presenter).Pending);
    }

    /// <summary>
    /// Joins title and body, so one string comparison checks both.
    /// </summary>
    private sealed class RecordingPresenter : INotificationPresenter
    {
        public List<string> Shown { get; } = [];

        public void Present(string title, string body) => Shown.Add(title + ": " + body);
    }

    /// <summary>
    /// Accepts every request, negative delays included, and returns the running count as id, so ids
    /// start at 1 and never look like a refusal. Cancelling does nothing, so Requests keeps
    /// everything that was sent.
    /// </summary>
    private sealed class RecordingService : INotificationService
    {
        public List<NotificationRequest> Requests { get; } = [];
        public bool IsInitialized { get; private set; }
        public bool Enabled { get; private set; }
        public IReadOnlyList<ScheduledNotification> Pending => [];

        public void Initialize(bool enabled)
        {
            IsInitialized = true;
            Enabled = enabled;
        }

        public int Schedule(NotificationRequest request)
        {
            Requests.Add(request);
            return Requests.Count;
        }

        public void Cancel(int id)
        {
        }

        public void CancelAll()
        {
        }
    }
}

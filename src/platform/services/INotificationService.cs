namespace Spawnfield.Platform.Services;

/// <summary>A request to show a notification after a delay from now.</summary>
public sealed record NotificationRequest(string Title, string Body, TimeSpan Delay, string? SmallIcon = null, string? LargeIcon = null, string CustomData = "");

/// <summary>A notification waiting for its absolute fire time (UTC).</summary>
public sealed record ScheduledNotification(int Id, string Title, string Body, DateTime FireAtUtc, string? SmallIcon, string? LargeIcon, string CustomData);

/// <summary>The device's local notifications: schedule, list, cancel.</summary>
public interface INotificationService
{
    bool IsInitialized { get; }

    /// <summary>Whether notifications are scheduled at all (the service's single switch).</summary>
    bool Enabled { get; }

    void Initialize(bool enabled);

    /// <summary>The id of the scheduled notification, or -1 when it was refused.</summary>
    int Schedule(NotificationRequest request);

    /// <summary>Schedules each of <paramref name="requests"/> in turn: their ids, or -1 for each one refused.</summary>
    int[] ScheduleAll(IReadOnlyList<NotificationRequest> requests)
    {
        int[] ids = new int[requests.Count];
        for (int i = 0; i < ids.Length; i++)
            ids[i] = Schedule(requests[i]);
        return ids;
    }

    IReadOnlyList<ScheduledNotification> Pending { get; }

    void Cancel(int id);

    void CancelAll();
}

/// <summary>Puts a due notification in front of the user.</summary>
public interface INotificationPresenter
{
    void Present(string title, string body);
}

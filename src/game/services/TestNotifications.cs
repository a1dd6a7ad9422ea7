using Spawnfield.Platform.Services;

namespace Spawnfield.Game.Services;

/// <summary>One reminder: a day offset from today and a time of day, with its title and text.</summary>
[Serializable]
public class NotificationInfor
{
    [SerializeField] private int day;
    [SerializeField] private int hour;
    [SerializeField] private int minutes;
    [SerializeField] private string title = string.Empty;
    [SerializeField] private string content = string.Empty;

    public int Day => day;
    public int Hour => hour;
    public int Minutes => minutes;
    public string Title => title;
    public string Content => content;

    public void SetDay(int value) => day = value;
    public void SetHour(int value) => hour = value;
    public void SetMinutes(int value) => minutes = value;
    public void SetTitle(string value) => title = value ?? string.Empty;
    public void SetContent(string value) => content = value ?? string.Empty;
}

/// <summary>
/// Schedules the reminders of its list through the local-notification service (the running world's unless
/// <see cref="service"/> is set). Its operations are bound from scene data.
/// </summary>
public class TestNotifications : Behaviour
{
    public List<NotificationInfor> infors = [];

    /// <summary>The notification service; the running world's when left unset.</summary>
    public INotificationService? service;

    private INotificationService Service => service ??= LocalNotifications.Service;

    public void Initialize() => Service.Initialize(true);

    /// <summary>Schedules every entry at its day and time; a time already past today gives a negative delay, passed on as it is.</summary>
    public void SendNotification()
    {
        DateTime now = Runtime.Require().Clock.Now;
        var requests = new List<NotificationRequest>();
        foreach (NotificationInfor infor in infors)
        {
            // An hour or minute out of range names no moment; such an entry is skipped.
            if (infor is null || infor.Hour is < 0 or > 23 || infor.Minutes is < 0 or > 59)
                continue;
            DateTime date = now.Date.AddDays(infor.Day);
            var fireTime = new DateTime(date.Year, date.Month, date.Day, infor.Hour, infor.Minutes, 0, now.Kind);
            TimeSpan delay = fireTime - now;
            requests.Add(new NotificationRequest(infor.Title, infor.Content, delay, SmallIcon: null, LargeIcon: null, CustomData: string.Empty));
        }
        // In one go: the local service writes its file once for them all.
        Service.ScheduleAll(requests);
    }

    public bool IsPermissionGranted() => false;

    /// <summary>The local service needs no permission; <paramref name="onComplete"/> is never called.</summary>
    public void RequestPermision(Action<bool>? onComplete)
    {
    }
}

/// <summary>Reminder data kept as an asset: the same shape as <see cref="NotificationInfor"/>.</summary>
[Serializable]
public class PushInfor
{
    public int Day;
    public int Hour;
    public int Minutes;
    public string Title = string.Empty;
    public string Description = string.Empty;
}

/// <summary>A list of reminders kept as a data asset; nothing reads it yet.</summary>
public class NotificationConfigSO
{
    public List<PushInfor> pushInfors = [];
}

public enum ELangguage
{
    EN = 0,
    JA = 1,
}

[Serializable]
public class LanguageAndContent
{
    public ELangguage code;
}

/// <summary>Kept for scene data; it has no behaviour.</summary>
public class HandleNotification : Behaviour
{
}

[Serializable]
public class SubscriptionInfo
{
}

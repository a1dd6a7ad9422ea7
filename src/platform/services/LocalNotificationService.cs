using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.Services;

/// <summary>
/// Local notifications kept in a JSON file with their absolute fire times, so they survive a restart, and
/// delivered while the game runs once due. A request whose fire time has already passed is refused (a reminder
/// for a moment gone is noise), and a request identical to a pending one (title, text, fire time) is merged
/// into it.
/// </summary>
public sealed class LocalNotificationService : INotificationService, IFrameSystem
{
    private readonly List<ScheduledNotification> _pending = [];
    private readonly string _path;
    private readonly IWallClock _clock;
    private readonly INotificationPresenter _presenter;
    private int _nextId = 1;

    public LocalNotificationService(string path, IWallClock clock, INotificationPresenter presenter)
    {
        _path = path;
        _clock = clock;
        _presenter = presenter;
        Load();
    }

    public bool IsInitialized { get; private set; }

    public bool Enabled { get; private set; } = true;

    public IReadOnlyList<ScheduledNotification> Pending => _pending;

    public string FilePath => _path;

    public void Initialize(bool enabled)
    {
        IsInitialized = true;
        Enabled = enabled;
    }

    public int Schedule(NotificationRequest request)
    {
        int id = Add(request, out bool added);
        if (added)
            Save();
        return id;
    }

    /// <summary>As <see cref="Schedule"/> for each, with the schedule file written once for all of them.</summary>
    public int[] ScheduleAll(IReadOnlyList<NotificationRequest> requests)
    {
        int[] ids = new int[requests.Count];
        bool any = false;
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = Add(requests[i], out bool added);
            any |= added;
        }
        if (any)
            Save();
        return ids;
    }

    private int Add(NotificationRequest request, out bool added)
    {
        added = false;
        if (!Enabled)
            return -1;
        if (request.Delay <= TimeSpan.Zero)
        {
            Debug.Log($"Notification \"{request.Title}\" not scheduled: its time has passed ({request.Delay}).");
            return -1;
        }
        DateTime fireAt = _clock.UtcNow + request.Delay;
        foreach (ScheduledNotification p in _pending)
        {
            if (p.Title == request.Title && p.Body == request.Body && p.FireAtUtc == fireAt)
                return p.Id;
        }
        var scheduled = new ScheduledNotification(_nextId++, request.Title, request.Body, fireAt, request.SmallIcon, request.LargeIcon, request.CustomData);
        _pending.Add(scheduled);
        added = true;
        return scheduled.Id;
    }

    public void Cancel(int id)
    {
        if (_pending.RemoveAll(p => p.Id == id) > 0)
            Save();
    }

    public void CancelAll()
    {
        if (_pending.Count == 0)
            return;
        _pending.Clear();
        Save();
    }

    void IFrameSystem.EndFrame() => DeliverDue();

    /// <summary>Presents and forgets every notification whose time has come, earliest first.</summary>
    public void DeliverDue()
    {
        if (_pending.Count == 0)
            return;
        DateTime now = _clock.UtcNow;
        List<ScheduledNotification> due = _pending.FindAll(p => p.FireAtUtc <= now);
        if (due.Count == 0)
            return;
        due.Sort(static (a, b) => a.FireAtUtc.CompareTo(b.FireAtUtc));
        _pending.RemoveAll(p => p.FireAtUtc <= now);
        Save();
        foreach (ScheduledNotification n in due)
        {
            try
            {
                _presenter.Present(n.Title, n.Body);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }

    internal sealed record StoredFile(
        [property: JsonPropertyName("version")] int Version,
        [property: JsonPropertyName("nextId")] int NextId,
        [property: JsonPropertyName("notifications")] List<ScheduledNotification> Notifications);

    private void Load()
    {
        if (!File.Exists(_path))
            return;
        try
        {
            StoredFile? stored = JsonSerializer.Deserialize(File.ReadAllText(_path), NotificationFileJson.Default.StoredFile);
            if (stored?.Notifications is null)
                return;
            foreach (ScheduledNotification n in stored.Notifications)
            {
                if (n is { Title: not null, Body: not null })
                    _pending.Add(n with { FireAtUtc = DateTime.SpecifyKind(n.FireAtUtc, DateTimeKind.Utc), CustomData = n.CustomData ?? string.Empty });
            }
            _nextId = Math.Max(stored.NextId, _pending.Count == 0 ? 1 : _pending.Max(p => p.Id) + 1);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Debug.LogWarning($"Notification schedule {_path} could not be read and is ignored: {ex.Message}");
        }
    }

    private void Save()
    {
        try
        {
            Storage.SafeFile.WriteAtomically(_path, JsonSerializer.SerializeToUtf8Bytes(new StoredFile(1, _nextId, _pending), NotificationFileJson.Default.StoredFile));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Notification schedule {_path} could not be written: {ex.Message}");
        }
    }
}

/// <summary>
/// The schedule file's reading and writing made at build time: worked out by reflection, the launch's first save
/// cost some fifty milliseconds of the first frame.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(LocalNotificationService.StoredFile))]
internal sealed partial class NotificationFileJson : JsonSerializerContext;

/// <summary>Shows notifications through the desktop's notify-send where it is installed, otherwise writes them to the log.</summary>
public sealed class DesktopNotificationPresenter : INotificationPresenter
{
    private readonly string? _notifySend = DeviceServices.FindOnPath("notify-send");

    public void Present(string title, string body)
    {
        if (_notifySend is not null)
        {
            try
            {
                var psi = new ProcessStartInfo(_notifySend) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                // Title and text are passed as plain arguments, never through a shell; "--" ends the options.
                psi.ArgumentList.Add("--app-name=Spawnfield");
                psi.ArgumentList.Add("--");
                psi.ArgumentList.Add(title);
                psi.ArgumentList.Add(body);
                using Process? p = Process.Start(psi);
                if (p is not null)
                    return;
            }
            catch (System.ComponentModel.Win32Exception)
            {
            }
        }
        Debug.Log($"Notification: {title}: {body}");
    }
}

/// <summary>The local-notification service of the running world, kept in the state folder.</summary>
public static class LocalNotifications
{
    public const string FileName = "notifications.json";

    private static readonly PerRuntime<INotificationService> s_services = new(Create);

    public static INotificationService Service => s_services.Current;

    /// <summary>Puts <paramref name="service"/> in place for the current world; a frame-driven one joins the frame.</summary>
    public static void Use(INotificationService service)
    {
        Runtime rt = Runtime.Require();
        if (s_services.TryGet(rt, out INotificationService? old) && old is IFrameSystem oldSystem)
            rt.RemoveSystem(oldSystem);
        s_services.Use(service);
        if (service is IFrameSystem system)
            rt.AddSystem(system);
    }

    private static LocalNotificationService Create(Runtime rt)
    {
        var service = new LocalNotificationService(Path.Combine(rt.Options.Folders.StateDir, FileName), rt.Clock, new DesktopNotificationPresenter());
        rt.AddSystem(service);
        return service;
    }
}

using System.Text.Json;
using Wreckyard.Engine;

namespace Wreckyard.Platform;

/// <summary>
/// Keeps pending notifications as a list, due times by the game's wall clock. With a file it is the
/// desktop fallback (notifications.json in the data folder, kept across runs); without one it is the
/// recording stand-in tests look into.
/// </summary>
public class PendingListNotifications : INotificationService
{
    public const string FileName = "notifications.json";

    private readonly string? filePath;
    private readonly List<PendingNotification> pending = new();
    private readonly List<NotificationParams> posted = new();
    private readonly List<int> cancelled = new();

    public PendingListNotifications(string? filePath = null)
    {
        this.filePath = filePath;
        if (filePath is not null) Load();
    }

    /// <summary>Not yet cancelled, in the order they were posted.</summary>
    public IReadOnlyList<PendingNotification> Pending => pending;

    /// <summary>Everything posted, with all its parameters.</summary>
    public IReadOnlyList<NotificationParams> Posted => posted;

    /// <summary>Every id cancelled, in order.</summary>
    public IReadOnlyList<int> Cancelled => cancelled;

    public virtual void Cancel(int id)
    {
        cancelled.Add(id);
        if (pending.RemoveAll(p => p.Id == id) > 0) Save();
    }

    public virtual void Post(NotificationParams notification)
    {
        posted.Add(notification);
        pending.RemoveAll(p => p.Id == notification.Id);
        var delay = notification.Delay < TimeSpan.Zero ? TimeSpan.Zero : notification.Delay;
        pending.Add(new PendingNotification(notification.Id, Clock.Now + delay, notification.Title, notification.Message));
        Save();
    }

    private void Load()
    {
        try
        {
            if (!File.Exists(filePath)) return;
            var list = JsonSerializer.Deserialize<List<PendingNotification>>(File.ReadAllText(filePath!));
            if (list is not null) pending.AddRange(list);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"Pending notifications in {filePath} could not be read ({e.Message}); starting with none.");
        }
    }

    private void Save()
    {
        if (filePath is null) return;
        // A failed write surfaces to the caller, who logs it as a failed notification.
        File.WriteAllText(filePath, JsonSerializer.Serialize(pending, new JsonSerializerOptions { WriteIndented = true }));
    }
}

/*
 * Keeps scheduled notifications in a list and mirrors that list to a JSON file. The constructor
 * loads the file and picks the next free id; sending, cancelling and collecting due entries change
 * the list and then save it whole. Nothing fires by itself here: entries wait until TakeDue is
 * called and hands back their messages. File errors are logged and the list in memory stays in
 * use.
 */
using System.Text;
using Engine;
using Engine.Web;

namespace VelkinKit.MobileNotifications;

/// <summary>
/// Local notifications on the desktop: the schedule is a small JSON file in the user data
/// folder, and notifications that fell due while the game was closed are shown as in-game
/// toasts at the next start (<see cref="TakeDue"/>).
/// </summary>
public sealed class DesktopLocalNotifications : ILocalNotifications
{
    public const string DefaultFileName = "notifications.json";

    /// <summary>
    /// Null keeps the schedule in memory only: Load then returns an empty list and Save does
    /// nothing.
    /// </summary>
    private readonly string? path;
    private readonly Func<DateTime> now;
    private readonly List<Entry> entries;
    private readonly Dictionary<string, string> channels = new(StringComparer.Ordinal);
    private int nextId = 1;

    public DesktopLocalNotifications(string? path, Func<DateTime>? clock = null)
    {
        this.path = path;
        now = clock ?? (static () => DateTime.Now);
        entries = Load(path);
        // Continues after the highest stored id below the range reserved for closing
        // notifications: stored ids 3, 7 and 10001 give a next id of 8.
        foreach (var e in entries)
        {
            if (e.Id >= nextId && e.Id < NotificationsManager.closingNotificationsStartID)
            {
                nextId = e.Id + 1;
            }
        }
    }

    public int Count => entries.Count;

    public void RegisterChannel(string id, string name, string description, string importance) => channels[id ?? ""] = name ?? "";

    public int Send(PlatformNotification notification, string channel)
    {
        var id = nextId++;
        // After 9999 the counter returns to 1, staying out of the closing range. If an old entry
        // still holds a reused id, Put replaces it.
        if (nextId >= NotificationsManager.closingNotificationsStartID)
        {
            nextId = 1;
        }

        Put(notification, channel, id);
        return id;
    }

    public void SendWithExplicitId(PlatformNotification notification, string channel, int id) => Put(notification, channel, id);

    /// <summary>
    /// An entry already due does not count as scheduled. NotificationsManager cancels on return
    /// only what this reports, so a due one stays for TakeDue.
    /// </summary>
    public bool IsScheduled(int id) => entries.Exists(e => e.Id == id && e.FireTime > now());

    public void Cancel(int id)
    {
        if (entries.RemoveAll(e => e.Id == id) > 0)
        {
            Save();
        }
    }

    /// <summary>
    /// The notifications whose time has come, oldest first, as "title：text" lines; they leave
    /// the schedule, except repeating ones, which move on to their next time.
    /// </summary>
    public List<string> TakeDue()
    {
        // Read once, so selection and repeat steps are measured against the same moment.
        var t = now();
        // FindAll returns a separate list, which lets the loop remove from entries while it runs.
        var due = entries.FindAll(e => e.FireTime <= t);
        due.Sort(static (a, b) => a.FireTime.CompareTo(b.FireTime));
        var messages = new List<string>(due.Count);
        foreach (var e in due)
        {
            messages.Add(string.IsNullOrEmpty(e.Title) ? e.Text : e.Title + "：" + e.Text);
            if (e.RepeatSeconds > 0)
            {
                var step = TimeSpan.FromSeconds(e.RepeatSeconds);
                // Skips the missed repeats and lands after t, with one message for them all. Due
                // at 10:00, hourly, now 12:30: 2 whole steps + 1 = 3, so the next time is 13:00.
                var missed = (long)((t - e.FireTime).Ticks / step.Ticks) + 1;
                e.FireTime += TimeSpan.FromTicks(step.Ticks * missed);
            }
            else
            {
                entries.Remove(e);
            }
        }

        if (due.Count > 0)
        {
            Save();
        }

        return messages;
    }

    private void Put(PlatformNotification n, string channel, int id)
    {
        // Sending under an existing id replaces that entry, so repeated focus losses do not pile
        // up copies.
        entries.RemoveAll(e => e.Id == id);
        // Icons, colour and time style are not stored. A missing or non-positive repeat interval
        // becomes 0, which TakeDue treats as one-time.
        entries.Add(new Entry
        {
            Id = id,
            Channel = channel ?? "",
            Title = n.Title,
            Text = n.Text,
            FireTime = n.FireTime,
            RepeatSeconds = n.RepeatInterval is { } r && r > TimeSpan.Zero ? r.TotalSeconds : 0,
            IntentData = n.IntentData,
        });
        Save();
    }

    private static List<Entry> Load(string? path)
    {
        if (path is null || !File.Exists(path))
        {
            return [];
        }

        try
        {
            var text = File.ReadAllText(path);
            if (JsonUtil.TryFromJson<Schedule>(text, out var schedule, out var error) && schedule?.Notifications is { } list)
            {
                // A JSON array may contain null items, which would break the constructor's loop.
                list.RemoveAll(static e => e is null);
                return list;
            }

            // The damaged file stays in place until the next Save replaces it.
            Log.Warning("Notifications: the schedule " + path + " is damaged and was started afresh (" + error + ")");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Notifications: cannot read " + path + ": " + e.Message);
        }

        return [];
    }

    private void Save()
    {
        if (path is null)
        {
            return;
        }

        try
        {
            var folder = Path.GetDirectoryName(path);
            // A bare file name has an empty folder part, which CreateDirectory would reject.
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Written aside and moved over the old file, so a crash leaves one whole schedule.
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonUtil.ToJson(new Schedule { Notifications = entries }, indented: true), Encoding.UTF8);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Notifications: cannot write " + path + ": " + e.Message);
        }
    }

    private sealed class Schedule
    {
        public List<Entry> Notifications { get; set; } = [];
    }

    private sealed class Entry
    {
        public int Id { get; set; }

        public string Channel { get; set; } = "";

        public string Title { get; set; } = "";

        public string Text { get; set; } = "";

        public DateTime FireTime { get; set; }

        public double RepeatSeconds { get; set; }

        public string IntentData { get; set; } = "";
    }
}

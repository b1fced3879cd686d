/*
 * Keeps scheduled notifications by id and judges them against a clock the test sets, so time moves
 * without waiting. An entry stays after its time has passed, until it is cancelled, overwritten or
 * cleared by the test.
 */
using VelkinKit.MobileNotifications;

namespace Game.Tests.Services;

/// <summary>The system's notifications on a clock the test moves: a notification counts as delivered once its time has passed.</summary>
public sealed class FakeLocalNotifications : ILocalNotifications
{
    public readonly Dictionary<int, (PlatformNotification Notification, string Channel)> Scheduled = [];
    public readonly List<(string Id, string Name, string Description, string Importance)> Channels = [];
    public readonly List<int> Cancelled = [];
    private int nextId = 1;

    public DateTime Now { get; set; } = new(2030, 1, 1, 12, 0, 0);

    public void RegisterChannel(string id, string name, string description, string importance) => Channels.Add((id, name, description, importance));

    public int Send(PlatformNotification notification, string channel)
    {
        // Ids count up from 1, separately from explicit ids, so an explicit id of 1 could be
        // overwritten here.
        Scheduled[nextId] = (notification, channel);
        return nextId++;
    }

    public void SendWithExplicitId(PlatformNotification notification, string channel, int id) => Scheduled[id] = (notification, channel);

    /// <summary>
    /// The comparison is strict: a notification due exactly at Now already counts as delivered.
    /// </summary>
    public bool IsScheduled(int id) => Scheduled.TryGetValue(id, out var s) && s.Notification.FireTime > Now;

    public void Cancel(int id)
    {
        Scheduled.Remove(id);
        // The id is recorded even when nothing was scheduled under it.
        Cancelled.Add(id);
    }
}

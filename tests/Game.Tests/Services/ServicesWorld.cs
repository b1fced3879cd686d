/*
 * Clears the services' statics, builds a KitWorld, then installs the fakes in Sdks. Those are
 * shared by the whole process, so one world must be disposed before the next is made.
 */
using Game.Tests.Kit;
using VelkinKit.MobileNotifications;

namespace Game.Tests.Services;

/// <summary>A kit world with the services' statics cleared and the fake channel, publisher and notifications installed.</summary>
public sealed class ServicesWorld : IDisposable
{
    public ServicesWorld(string? prefsPath = null, float frameTime = 1f / 60f)
    {
        ServicesStartup.ResetStatics();
        Kit = new KitWorld(prefsPath: prefsPath, frameTime: frameTime);
        Sdks.Channel = Channel;
        Sdks.Publisher = Publisher;
        Sdks.Notifications = Notifications;
        // The lambda reads the fake's clock on each call, so a test that sets Notifications.Now
        // moves the manager's time too.
        NotificationsManager.Now = () => Notifications.Now;
    }

    public KitWorld Kit { get; }

    public Engine.HeadlessHost Host => Kit.Host;

    public Engine.MemoryLogSink Logs => Kit.Logs;

    public FakeChannelSdk Channel { get; } = new();

    public FakePublisherSdk Publisher { get; } = new();

    public FakeLocalNotifications Notifications { get; } = new();

    /// <summary>
    /// Info, warning and error all count, so tests check the text without fixing its level.
    /// </summary>
    public bool Logged(string fragment) => Logs.Contains(Engine.LogLevel.Info, fragment) || Logs.Contains(Engine.LogLevel.Warning, fragment) || Logs.Contains(Engine.LogLevel.Error, fragment);

    public void Dispose()
    {
        Kit.Dispose();
        ServicesStartup.ResetStatics();
    }
}

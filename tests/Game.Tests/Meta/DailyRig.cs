using Engine;
using Game.Tests.Services;
using VelkinKit;

namespace Game.Tests.Meta;

/// <summary>
/// The daily rewards as the home screen builds them, kept across scene loads, with a device
/// clock the test sets. Scenes: Splash (0), Home (1), levels from 2.
/// </summary>
public sealed class DailyRig : IDisposable
{
    public static readonly DateTime Day0 = new(2031, 3, 10, 9, 0, 0);

    public DailyRig(DailyRewardsSettings? settings = null, bool useTimeApi = false)
    {
        World = new ServicesWorld();
        World.Kit.Register(new ProgressManagerSettings { Level1IndexInBuild = 2 });
        if (settings is not null)
        {
            World.Kit.Register(settings);
        }

        ProgressManager.Initialize(0);
        World.Kit.Register(new VelkinKit.MobileNotifications.MobileNotificationsSettings { Enabled = true });
        VelkinKit.MobileNotifications.NotificationsManager.Initialize();
        Now = Day0;
        DailyRewarder.LocalNow = () => Now;
        Skulls = new Currency { id = "DailyTestSkulls" };
        Reds = new Currency { id = "DailyTestReds" };
        Rewarder = DailyRewardsHomeParts.BuildPopup(DailyRewardsHomeParts.Cycle(Skulls, Reds));
        Rewarder.useTimeAPI = useTimeApi;
        EngineObject.DontDestroyOnLoad(Rewarder.GameObject);
        World.Host.RunFrames(1);
    }

    public ServicesWorld World { get; }

    public DailyRewarder Rewarder { get; }

    public Currency Skulls { get; }

    public Currency Reds { get; }

    public DateTime Now { get; set; }

    public HeadlessHost Host => World.Host;

    public int Streak => Prefs.GetInt(DailyRewarder.LoginCountKey, -1);

    public bool Available => Prefs.GetInt(DailyRewarder.IsRewardAvailableKey, 0) == 1;

    /// <summary>Loads a scene (1 home, 2 the first level) and lets a frame run.</summary>
    public void Load(int buildIndex, int frames = 2)
    {
        SceneManager.LoadScene(buildIndex);
        Host.RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds, giving a web request real time to answer.</summary>
    public bool WaitFor(Func<bool> condition, float seconds = 5f)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            Host.RunFrames(1);
            if (condition())
            {
                return true;
            }

            Thread.Sleep(5);
        }

        return false;
    }

    public void LoadHomeAt(double hoursAfterDay0)
    {
        Now = Day0.AddHours(hoursAfterDay0);
        Load(1);
    }

    public void ClaimAndWait()
    {
        Rewarder.Claim();
        Host.RunSeconds(2.5f);
    }

    public void Dispose()
    {
        DailyRewarder.ResetStatics();
        World.Dispose();
    }
}

/*
 * Drives the whole game headlessly through a GameWorld and checks two things a player would see:
 * the scene path from splash to home, and a click hurting a practice dummy. Both worlds are
 * created with start: false, so a test can store settings or register asset types before the first
 * scene loads, and then step frames until the named scene is reached.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using SkullSiege.Content;
using VelkinKit;
using VelkinKit.SceneManagement;

namespace Game.Tests.Content;

public class StartupAndPracticeTests
{
    [Fact]
    public void The_game_goes_from_the_splash_to_home_through_the_fade()
    {
        using var world = new GameWorld(start: false);
        Prefs.SetInt(SplashScreen.InitLoadKey, 1);
        SkullSiege.GameStartup.Run();
        world.RunUntilScene("Splash");
        var fade = VelkinSceneManager.GetActiveTransition();
        Assert.IsType<SceneTransitionUIEG>(fade);

        world.RunUntilScene("Home");
        // The same instance in both scenes shows that the fade is kept across the scene change and
        // not rebuilt.
        Assert.Same(fade, VelkinSceneManager.GetActiveTransition());
        Assert.DoesNotContain(world.Logs.Entries, e => e.Level >= Engine.LogLevel.Error);
    }

    [Fact]
    public void Clicking_a_practice_dummy_hurts_it_and_shows_its_bar_and_a_number()
    {
        using var world = new GameWorld(start: false, scenes: GameScenes.Demos);
        KitAssetTypes.Register(Resources.Registry);
        DamageTextUIHandler.Initialize();
        SceneManager.LoadScene("Practice");
        world.RunUntilScene("Practice");
        world.Host.RunSeconds(0.5f);
        var dummy = All<HealthyTarget>().OrderBy(t => MathF.Abs(t.Transform.Position.X)).First();
        // Pointer input takes screen coordinates, so a point 1.2 units above the dummy's origin is
        // projected through the main camera.
        var screen = Camera.Main!.WorldToScreenPoint(dummy.Transform.Position + new Vector3(0f, 1.2f, 0f));

        world.Host.Input.PointerDown(new Vector2(screen.X, screen.Y));
        // A frame runs between press and release, so an update sees the pointer down before it
        // goes up.
        world.Host.RunFrames(1);
        world.Host.Input.PointerUp();
        world.Host.RunFrames(2);

        Assert.True(dummy.GetCurHealth() < dummy.MaxHealth);
        Assert.True(dummy.healthbar!.IsShown());
        Assert.Contains(All<TextLabel>(includeInactive: false), l => l.GameObject.Name == "Damage Number" && l.GameObject.ActiveInHierarchy);
    }

    private static List<T> All<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        EngineObject.FindObjectsOfType(list, includeInactive);
        return list;
    }
}

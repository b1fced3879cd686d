using Engine;

namespace SkullSiege.Content;

/// <summary>The scene list's entries for the splash and the home screen.</summary>
public static class PlaceholderScreens
{
    public static void Splash(Scene scene) => SplashSceneBuilder.Build(scene);

    public static void Home(Scene scene) => HomeSceneBuilder.Build(scene);
}

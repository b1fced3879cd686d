/*
 * Checks how the per-user data folder is worked out from the system, environment variables and
 * home folder. Resolve takes the environment as a lookup function, so the tests feed it a
 * dictionary and cover Unix, Windows and MacOS on one machine without touching the real variables.
 */
using Engine.Storage;
using static Engine.Storage.UserDataFolder;

namespace Platform.Tests.Storage;

public sealed class UserDataFolderTests
{
    /// <summary>
    /// The roots are built on the temp path so that they are absolute on the machine running the
    /// tests; a relative XDG value is ignored.
    /// </summary>
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "home");
    private static readonly string Xdg = Path.Combine(Path.GetTempPath(), "xdg");
    private static readonly string AppData = Path.Combine(Path.GetTempPath(), "roaming");
    private static readonly string Forced = Path.Combine(Path.GetTempPath(), "forced");

    /// <summary>
    /// Columns are system, XDG_DATA_HOME, APPDATA, override and expected folder, with null for an
    /// unset variable. The override is used as it stands, without the app name appended.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string> Cases => new()
    {
        { "Unix", null, null, null, Path.Combine(Home, ".local", "share", "Game") },
        { "Unix", Xdg, null, null, Path.Combine(Xdg, "Game") },
        { "Unix", "relative/ignored", null, null, Path.Combine(Home, ".local", "share", "Game") },
        { "Windows", Xdg, AppData, null, Path.Combine(AppData, "Game") },
        { "MacOS", Xdg, null, null, Path.Combine(Home, "Library", "Application Support", "Game") },
        { "Unix", Xdg, null, Forced, Forced },
        { "Windows", null, AppData, Forced, Forced },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_per_system_and_honours_the_override(string system, string? xdg, string? appData, string? forced, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = xdg,
            ["APPDATA"] = appData,
            [OverrideVariable] = forced,
        };

        Assert.Equal(expected, Resolve("Game", name => environment.GetValueOrDefault(name), Enum.Parse<UserSystem>(system), Home));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void Rejects_app_names_that_are_not_one_folder(string appName)
    {
        // ThrowsAny also accepts types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => Resolve(appName, _ => null, UserSystem.Unix, Home));
    }
}

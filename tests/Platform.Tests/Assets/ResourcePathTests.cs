/*
 * Checks that the registry refuses asset and folder paths which could lead outside the Resources
 * folder. The constructor plants readable JSON outside that folder and one valid asset inside it,
 * so a wrongly accepted path would have something to find. The theories then feed bad paths to
 * loading, registering and listing, and expect an empty result together with a logged error.
 */
using Engine;

namespace Platform.Tests.Assets;

[Collection(ResourceCollection.Name)]
public sealed class ResourcePathTests : IDisposable
{
    private readonly AssetFolder assets = new();

    public ResourcePathTests()
    {
        // Bait outside the Resources folder: no path may ever reach these.
        File.WriteAllText(Path.Combine(assets.Root, "secret.json"), "{ \"count\": 1 }");
        Directory.CreateDirectory(Path.Combine(assets.Root, "StreamingAssets"));
        File.WriteAllText(Path.Combine(assets.Root, "StreamingAssets", "gameconfig.json"), "{ \"count\": 1 }");
        assets.Add("Inside/Ok", "{ \"count\": 2 }");
    }

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// The check is on the form of the path, not only on where it ends up: "Inside/./Ok" and
    /// "Inside//Ok" would resolve to the real asset, yet they must be refused like the climbing,
    /// rooted and drive paths.
    /// </summary>
    public static TheoryData<string> EscapingPaths => new()
    {
        "../secret",
        "Inside/../../secret",
        "../StreamingAssets/gameconfig",
        "..\\secret",
        "Inside\\..\\..\\secret",
        "/etc/passwd",
        "//server/share/x",
        "C:/Windows/win",
        "C:secret",
        "Inside/./Ok",
        "Inside//Ok",
        "Inside/ ../../secret",
        "Inside/...",
        "",
        "Inside/Ok\0",
        "Inside/Ok/",
    };

    [Theory]
    [MemberData(nameof(EscapingPaths))]
    public void Paths_that_could_leave_the_resources_folder_are_refused(string path)
    {
        Assert.Null(assets.Registry.Load<AmmoData>(path));
        Assert.False(assets.Registry.TryLoad<AmmoData>(path, out _, out var error));
        Assert.StartsWith("Invalid resource path", error);
        Assert.True(assets.Log.Has(LogLevel.Error, "Invalid resource path"));
        // Registering from code obeys the same path rule and answers false instead of throwing.
        Assert.False(assets.Registry.Register(path, () => new AmmoData()));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../")]
    [InlineData("Inside/..")]
    [InlineData("/")]
    [InlineData("..\\")]
    public void Folders_that_could_leave_the_resources_folder_are_refused(string folder)
    {
        // "Inside/.." would lead back to the Resources folder itself and is still refused, because
        // a parent step is not allowed anywhere in a folder path.
        Assert.Empty(assets.Registry.LoadAll<AmmoData>(folder));
        Assert.Empty(assets.Registry.LoadAllRecursive<AmmoData>(folder));
        Assert.True(assets.Log.Has(LogLevel.Error, "Invalid resource path"));
    }

    [Fact]
    public void The_whole_resources_folder_lists_only_what_is_inside_it()
    {
        // An empty string is valid as a folder and means the whole root, although it is invalid as
        // an asset path. The only asset sits one level down, so the recursive listing finds it and
        // the flat one finds nothing.
        Assert.Equal(["Inside/Ok"], assets.Registry.LoadAllRecursive<AmmoData>("").Select(a => a.ResourcePath));
        Assert.Empty(assets.Registry.LoadAll<AmmoData>(""));
    }
}

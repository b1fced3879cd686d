/*
 * Checks how ObjectSkinner puts a skin template under itself, and how GroupObjectSkinner drives
 * several skinners together. World registers two small templates, Red and Blue, under Skins/Hat,
 * and must run before a skinner is built because skins are looked up by that path plus their name.
 * Skinner builds a configured component, and the tests then run frames so that automatic loading
 * can happen before they read CurrentSkin.
 */
using Engine;
using Engine.Assets;
using Game.Tests.Kit;
using LogLevel = Engine.LogLevel;

namespace Game.Tests.Characters;

public class SkinLoaderTests
{
    private static KitWorld World()
    {
        var world = new KitWorld();
        // A whole fresh registry, as the game has it: tests after this one load from it too.
        Resources.Registry = new ResourceRegistry(Path.Combine(AppContext.BaseDirectory, "assets"));
        VelkinKit.KitAssetTypes.Register(Resources.Registry);
        SkullSiege.Content.GameScenes.RegisterResources(Resources.Registry);
        foreach (var name in new[] { "Red", "Blue" })
        {
            // Registers a factory under the path; the template's name equals the last path
            // segment, which is what the tests compare with CurrentSkin.
            Resources.Register("Skins/Hat/" + name, () =>
            {
                var t = GameObject.CreateTemplate(name);
                new GameObject("Brim").Transform.SetParent(t.Transform);
                return t;
            });
        }

        return world;
    }

    private static ObjectSkinner Skinner(string id = "hat", bool auto = true, bool grouped = false)
    {
        var go = new GameObject(id);
        // The object stays inactive while its fields are filled in, so start-up on activation sees
        // the finished values.
        go.SetActive(false);
        var s = go.AddComponent<ObjectSkinner>();
        s.objectID = id;
        s.skinsPath = "Skins/Hat";
        s.defaultSkin = "Red";
        s.autoLoadSavedSkin = auto;
        s.controlledByGroup = grouped;
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void A_skinner_wears_the_saved_skin_named_exactly_as_its_template_and_swaps_it_on_request()
    {
        using var world = World();
        // The saved skin's key is the objectID followed by _SKIN. Blue differs from the default
        // Red, so wearing it proves the saved value won.
        Prefs.SetString("hat_SKIN", "Blue");
        var skinner = Skinner();
        var changes = 0;
        skinner.OnSkinChanged += () => changes++;
        world.Host.RunFrames(3);
        Assert.Equal("Blue", skinner.CurrentSkin()!.Name);
        Assert.Same(skinner.Transform, skinner.CurrentSkin()!.Transform.Parent);

        skinner.LoadSkin("Red");
        Assert.Equal("Red", skinner.CurrentSkin()!.Name);
        Assert.Equal(1, skinner.Transform.ChildCount);
        // Two changes: the saved Blue during the frames, then Red. The single child shows Blue was
        // removed without waiting for a frame.
        Assert.Equal(2, changes);

        // A skin that is not there leaves the worn one on.
        skinner.LoadSkin("Green");
        Assert.Equal("Red", skinner.CurrentSkin()!.Name);
        Assert.True(world.Logs.Contains(LogLevel.Warning, "Green"));

        skinner.LoadSkin("Red", immediate: false);
        world.Host.RunFrames(2);
        Assert.True(world.Logs.Contains(LogLevel.Info, "No need to load the skin again."));
        // Still two, so neither the missing Green nor the repeated Red raised the event.
        Assert.Equal(2, changes);

        skinner.ClearSkin();
        Assert.Null(skinner.CurrentSkin());
        Assert.Equal(0, skinner.Transform.ChildCount);
    }

    [Fact]
    public void A_group_dresses_every_skinner_once_and_says_when_the_skin_is_missing()
    {
        using var world = World();
        // Both parts have Red as their own default, so ending up in Blue shows that the group made
        // the choice.
        var parts = new[] { Skinner("a", grouped: true), Skinner("b", grouped: true) };
        var go = new GameObject("group");
        go.SetActive(false);
        var group = go.AddComponent<GroupObjectSkinner>();
        group.objectSkinners = parts;
        group.objectID = "outfit";
        group.skinsPath = "Skins/Hat";
        group.defaultSkin = "Blue";
        group.autoLoadSavedSkin = true;
        var changes = 0;
        group.OnSkinChanged += () => changes++;
        go.SetActive(true);
        world.Host.RunFrames(3);

        Assert.All(parts, p => Assert.Equal("Blue", p.CurrentSkin()!.Name));
        Assert.Same(parts[0].CurrentSkin(), group.CurrentSkin());
        // The group raises its event once for the whole outfit, not once per part.
        Assert.Equal(1, changes);

        group.LoadSkin("Green");
        world.Host.RunFrames(2);
        Assert.True(world.Logs.Contains(LogLevel.Info, "Couldn't load the skin."));
        Assert.All(parts, p => Assert.Equal("Blue", p.CurrentSkin()!.Name));
    }
}

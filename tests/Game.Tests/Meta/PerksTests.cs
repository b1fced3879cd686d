/*
 * Checks which perks are picked at the start of a level, when their window opens, and what it
 * takes to be granted one. Rig joins a manager and a selector to a services world whose advert
 * channel is answered by hand: 0 is success, 1 a failure and -1 no advert loaded. Perks are picked
 * in the first frames after Build, so experience, character and saved flags must be set before
 * Run. The unlocked and used flags live in Prefs, and a second Build therefore acts as the next
 * level of the same save.
 */
using System.Numerics;
using Engine;
using Game.Tests.Services;
using VelkinKit;

namespace Game.Tests.Meta;

public class PerksTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(params PerkData[] perks)
        {
            World = new ServicesWorld();
            // The window stays shut unless this advert is ready, so it is the default for the
            // tests.
            World.Channel.Ready.Add(ADData.dj_mfzs);
            Build(perks);
        }

        public ServicesWorld World { get; }

        public PerksContainer Container { get; private set; } = new();

        public LevelStarterPerksManager Manager { get; private set; } = null!;

        public LevelStarterBerksSelector Selector { get; private set; } = null!;

        /// <summary>The perks of a (next) level, picked at its first frame.</summary>
        public void Build(params PerkData[] perks)
        {
            Container = new PerksContainer { perks = perks };
            Manager = PerksLevelParts.Add(Container, minRequiredExpToUnlock: 100f);
            // Exp and Character are set by property initialisers, which run before the constructor
            // body, so they exist even for its call to Build. Sharing them keeps their values from
            // one level to the next.
            Manager.expSF = Exp;
            Manager.currPlayableCharacterSF = Character;
            // A fixed seed makes the random picks the same on each run.
            Manager.random = new Rng(7);
            Selector = Manager.GetComponent<LevelStarterBerksSelector>()!;
        }

        public ScriptableFloat Exp { get; } = new() { id = "PerksTestExp" };

        public ScriptableFloat Character { get; } = new() { id = "PerksTestCharacter" };

        /// <summary>
        /// Read afresh from the current manager, so after a Build it shows the new level's picks.
        /// </summary>
        public List<string> Picked => Manager.pickedPerks.ConvertAll(p => p.Title);

        public void Run(int frames = 2) => World.Host.RunFrames(frames);

        /// <summary>Lets the level start and the window's interstitial end, so the next advert answered is the video.</summary>
        public void Open()
        {
            Run();
            Assert.True(Selector.IsOpen);
            Assert.Equal(ADData.game_in, World.Channel.Opened[^1]);
            // Until the interstitial is answered, an Answer meant for the video would go to it
            // instead.
            World.Channel.Answer(0);
        }

        /// <summary>
        /// Press and release fall in separate frames so that the input code sees both changes.
        /// </summary>
        public void Tap()
        {
            World.Host.Input.PointerDown(new Vector2(4f, 4f));
            Run(1);
            World.Host.Input.PointerUp();
            Run(1);
        }

        public void Dispose() => World.Dispose();
    }

    private static PerkData Perk(string title, int character = PerkData.EveryCharacter, bool enabled = true, bool high = false) =>
        new() { award = new DelegatePerkAward(title, null, () => { }) { IsEnabled = enabled, HighPriority = high }, targetCharacterIndex = character };

    [Fact]
    public void Locked_below_the_threshold_and_once_unlocked_it_stays_unlocked()
    {
        using var rig = new Rig(Perk("a"));
        // One below the threshold of 100; the later value of exactly 100 must already unlock.
        rig.Exp.Set(99f);
        rig.Run();
        Assert.Empty(rig.Picked);
        Assert.False(rig.Selector.IsOpen);
        Assert.Equal(0, Prefs.GetInt(LevelStarterPerksManager.UnlockedKey, 0));

        rig.Exp.Set(100f);
        rig.Build(Perk("a"));
        rig.Run();
        Assert.True(rig.Selector.IsOpen);
        rig.Selector.ClosePerksWindow();
        // Closing the window marked it as used. Without this reset the next window would stay shut
        // for that reason and say nothing about the unlock.
        rig.Manager.ResetData();

        // Experience spent or lost later: still unlocked.
        rig.Exp.Set(0f);
        rig.Build(Perk("b"));
        rig.Run();
        Assert.Equal(["b"], rig.Picked);
        Assert.True(rig.Selector.IsOpen);
    }

    [Fact]
    public void Only_this_characters_enabled_perks_are_picked_high_priority_first_up_to_the_limit()
    {
        // Five of the seven qualify for three places: "other" belongs to character 2, and "off" is
        // disabled, which outweighs its high priority. The places after "high" are drawn at
        // random, so they are not checked by name.
        using var rig = new Rig(
            Perk("other", character: 2),
            Perk("mine", character: 1),
            Perk("all1"),
            Perk("off", enabled: false, high: true),
            Perk("high", high: true),
            Perk("all2"),
            Perk("all3"));
        rig.Exp.Set(500f);
        // The fraction is cut off, giving character 1. Rounding would give 2 and let "other" in.
        rig.Character.Set(1.7f);
        rig.Run();

        Assert.Equal(3, rig.Picked.Count);
        Assert.Equal("high", rig.Picked[0]);
        Assert.DoesNotContain("other", rig.Picked);
        Assert.DoesNotContain("off", rig.Picked);
        Assert.Equal(1, Prefs.GetInt(LevelStarterPerksManager.UnlockedKey, 0));
        // The game stands still while the window is open.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Selector.slots[2].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_perk_is_granted_only_for_a_watched_video_then_the_window_closes_and_is_used()
    {
        using var rig = new Rig(Perk("a"), Perk("b"));
        rig.Exp.Set(500f);
        rig.Open();
        var award = (DelegatePerkAward)rig.Manager.pickedPerks[0];

        rig.Selector.SelectBerk(award);
        rig.World.Channel.Answer(1); // failed video
        Assert.Equal(0, award.Granted);
        Assert.True(rig.Selector.IsOpen);
        // Choosing again must work: a failed video may not leave the window locked.
        rig.Selector.SelectBerk(award);

        rig.World.Channel.Answer(-1); // none loaded
        Assert.Equal(0, award.Granted);
        Assert.True(rig.Selector.IsOpen);

        // Goes through the slot's own click, where the earlier tries called the selector directly.
        rig.Selector.slots[0].Clicked();
        Assert.Equal(ADData.dj_mfzs, rig.World.Channel.Opened[^1]);
        rig.World.Channel.Answer(0);

        // Exactly one after three tries, so the failed ones left nothing behind for the later
        // success to pay as well.
        Assert.Equal(1, award.Granted);
        Assert.False(rig.Selector.IsOpen);
        Assert.False(TimeMachine.HasControl(LevelStarterBerksSelector.TimeControlId));
        Assert.Equal(1, Prefs.GetInt(LevelStarterPerksManager.UsedKey, 0));
        Assert.Contains(ADData.load_msg, rig.World.Channel.Closed);
    }

    [Fact]
    public void A_tap_closes_the_window_only_after_two_seconds_and_a_reset_offers_it_again()
    {
        using var rig = new Rig(Perk("a"));
        rig.Exp.Set(500f);
        rig.Run();
        rig.Tap();
        Assert.True(rig.Selector.IsOpen);

        // The open window holds the time scale at 0, so the delay has to be counted in unscaled
        // time.
        rig.World.Host.RunSeconds(2.1f);
        rig.Tap();
        Assert.False(rig.Selector.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.Manager.isUsed);

        rig.Build(Perk("a"));
        // The used flag was saved when the window closed, so it also holds in the next level.
        rig.Run();
        Assert.False(rig.Selector.IsOpen);

        rig.Manager.ResetData();
        // The default of 1 makes a missing key fail here: the reset has to write 0.
        Assert.Equal(0, Prefs.GetInt(LevelStarterPerksManager.UsedKey, 1));
        rig.Build(Perk("a"));
        rig.Run();
        Assert.True(rig.Selector.IsOpen);
    }

    [Fact]
    public void Without_a_ready_video_nothing_opens_and_the_feature_is_not_used_up()
    {
        using var rig = new Rig(Perk("a"));
        rig.World.Channel.Ready.Clear();
        rig.Exp.Set(500f);
        rig.Run();

        // Perks are still picked; it is the opening that fails. The used flag stays 0, which lets
        // a later level offer them.
        Assert.Single(rig.Picked);
        Assert.False(rig.Selector.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Prefs.GetInt(LevelStarterPerksManager.UsedKey, 0));
        Assert.True(rig.World.Logged("OpenPerksWindow"));
    }

    [Fact]
    public void A_used_window_is_not_offered_and_a_container_reset_resets_every_award()
    {
        var resets = 0;
        var perk = new PerkData { award = new DelegatePerkAward("a", null, () => { }, () => resets++) };
        using var rig = new Rig(perk, Perk("b"));
        // The second perk has no reset action, and the reset must pass over it without failing.
        rig.Container.ResetData();
        Assert.Equal(1, resets);

        Prefs.SetInt(LevelStarterPerksManager.UsedKey, 1);
        rig.Build(Perk("a"));
        rig.Exp.Set(500f);
        rig.Run();
        // A used feature skips the picking as well, unlike a missing video, which stops just the
        // window.
        Assert.Empty(rig.Picked);
        Assert.False(rig.Selector.IsOpen);
    }

    private sealed class CountingAward : Award
    {
        public int Rewards;

        protected override void OnReward() => Rewards++;
    }

    [Fact]
    public void A_perk_from_the_award_set_is_granted_through_its_award()
    {
        // High priority puts this award first, so the checks on index 0 do not depend on the
        // random draw.
        var award = new CountingAward { Name = "PerkDamage", title = "伤害", highPriority = true, maxUsageCount = 3 };
        using var rig = new Rig(AwardPerk.For(award), Perk("b"));
        rig.Exp.Set(500f);
        rig.Open();

        Assert.Equal("伤害", rig.Picked[0]);
        rig.Selector.SelectBerk(rig.Manager.pickedPerks[0]);
        rig.World.Channel.Answer(0);
        Assert.Equal(1, award.Rewards);
        Assert.False(rig.Selector.IsOpen);
    }
}

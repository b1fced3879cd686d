/*
 * Checks the scene components that sit on top of the adverts: the shop offer paid for with videos,
 * the countdown alert, the buttons that depend on network and readiness, and the reward given
 * after an advert. Each test opens a ServicesWorld, whose fake channel answers with AutoResult and
 * records what was opened and sent. Components are then built by hand and driven through button
 * presses, direct calls or simulated frames. Because settings and switches are static, the world
 * has to exist before a test changes them.
 */
using Engine;
using Engine.Storage;
using Engine.UI;
using VelkinKit;

namespace Game.Tests.Services;

public class AdComponentsTests
{
    /// <summary>
    /// Builds the bank before the offer and keeps the offer's object inactive until its fields are
    /// set, so its start-up code sees the finished numbers and labels. The returned currency is the
    /// same instance the bank holds, which lets a test read the grant directly.
    /// </summary>
    private static (IAPBtn_new Button, TextLabel Count, Currency RedSkulls) Shop(int videoNum, int productNum)
    {
        var redSkulls = new Currency { id = "RedSkulls" };
        var bank = new GameObject("Shop").AddComponent<IAPManager_new>();
        bank.RedSkullsConsumable = redSkulls;

        var go = new GameObject("Offer");
        go.SetActive(false);
        var offer = go.AddComponent<IAPBtn_new>();
        offer.VideoNum = videoNum;
        offer.productNum = productNum;
        offer.buyBtn = RectTransform.Create("Buy").GameObject.AddComponent<Button>();
        offer.ADText = RectTransform.Create("Count").GameObject.AddComponent<TextLabel>();
        offer.productText = RectTransform.Create("Product").GameObject.AddComponent<TextLabel>();
        go.SetActive(true);
        return (offer, offer.ADText, redSkulls);
    }

    [Fact]
    public void Three_watched_videos_grant_the_red_skulls_and_the_count_survives_a_restart()
    {
        // Both worlds below open this one path, which is how the second stands in for a restarted
        // game. The random part of the name keeps parallel or repeated runs from sharing a store.
        var prefs = Path.Combine(Path.GetTempPath(), "services-shop-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using (var world = new ServicesWorld(prefsPath: prefs))
            {
                world.Channel.AutoResult = (int)ADResult.Success;
                var (offer, count, redSkulls) = Shop(videoNum: 3, productNum: 500);
                Assert.Equal("0/3", count.text);
                Assert.Equal("500", offer.productText!.text);

                offer.buyBtn!.Press();
                Assert.Equal("1/3", count.text);
                offer.buyBtn.Press();
                Assert.Equal("2/3", count.text);
                // Two of three videos grant nothing; the progress lives in a key that ends in the
                // number of videos, here buy3.
                Assert.Equal(0f, redSkulls.GetValue());
                Assert.Equal(2, Prefs.GetInt("buy3"));
                // The count has to reach the disk before this world closes, as the next one starts
                // from the file.
                Assert.True(Prefs.Save());
            }

            using (var world = new ServicesWorld(prefsPath: prefs))
            {
                world.Channel.AutoResult = (int)ADResult.Success;
                var (offer, count, redSkulls) = Shop(videoNum: 3, productNum: 500);
                Assert.Equal("2/3", count.text);
                var shown = new List<bool>();
                redSkulls.OnChange += shown.Add;

                // The stored 2 becomes 3, which meets the target, so this single purchase grants
                // 500 and sets both the label and the key back to zero.
                offer.Buy();
                Assert.Equal("0/3", count.text);
                Assert.Equal(500f, redSkulls.GetValue());
                Assert.Equal(0, Prefs.GetInt("buy3"));
                Assert.Equal([true, false], shown);
                // The channel belongs to the second world, so it lists one video and not the two
                // watched before the restart.
                Assert.Equal([ADData.shop_mfzs], world.Channel.Opened);
                var analytics = world.Channel.Events[^1];
                Assert.Equal("shop", analytics.Id);
                Assert.Equal("500diamonds", analytics.Attributes!["shop"]);
            }
        }
        finally
        {
            File.Delete(prefs);
            // A backup may lie beside the store. File.Delete does not throw when the named file is
            // absent, so cleaning up also works after an early failure.
            File.Delete(prefs + ".bak");
        }
    }

    [Theory]
    [InlineData(ADResult.Failed)]
    [InlineData(ADResult.NotReady)]
    public void An_unwatched_video_counts_nothing(ADResult result)
    {
        using var world = new ServicesWorld();
        world.Channel.AutoResult = (int)result;
        var (offer, count, _) = Shop(videoNum: 2, productNum: 200);
        offer.Buy();
        Assert.Equal("0/2", count.text);
        // Checking for the key is stricter than reading a zero, since a missing key would read as
        // zero too.
        Assert.False(Prefs.HasKey("buy2"));
        Assert.Empty(world.Channel.Events);
    }

    /// <summary>
    /// Two, three and five videos have labels of their own; the rows for 1 and 4 show that other
    /// numbers fall back to the 100 label.
    /// </summary>
    [Theory]
    [InlineData(2, "200diamonds")]
    [InlineData(3, "500diamonds")]
    [InlineData(5, "1250diamonds")]
    [InlineData(1, "100diamonds")]
    [InlineData(4, "100diamonds")]
    public void Offers_are_labelled_by_their_number_of_videos(int videoNum, string label) =>
        Assert.Equal(label, IAPBtn_new.OfferLabel(videoNum));

    [Fact]
    public void The_alert_counts_three_two_one_and_hides()
    {
        // At 0.1 seconds a frame, the 40 frames below cover 4 seconds, enough to outlast the 3
        // second countdown and see the view hide.
        using var world = new ServicesWorld(frameTime: 0.1f);
        var go = RectTransform.Create("Alert").GameObject;
        var view = go.AddComponent<UIView>();
        view.startVisible = false;
        var alert = go.AddComponent<InterstitialAlert>();
        alert.alertUIEG = view;
        alert.countdownTXT = RectTransform.Create("Text", go.GetComponent<RectTransform>()).GameObject.AddComponent<TextLabel>();
        world.Host.RunFrames(1);

        alert.OnAlertShow(3f);
        var seen = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            world.Host.RunFrames(1);
            // Only a changed text is stored, so about ten equal frames per number collapse into
            // one entry. The count test comes first because an empty list has no last element.
            if (seen.Count == 0 || seen[^1] != alert.countdownTXT.text)
            {
                seen.Add(alert.countdownTXT.text);
            }
        }

        Assert.Equal(["Ad coming in...3", "Ad coming in...2", "Ad coming in...1"], seen);
        Assert.False(view.IsVisible);

        // The second showing is cut short after two frames, which proves that the arrival of the
        // interstitial hides the view without waiting for the countdown.
        alert.OnAlertShow(3f);
        world.Host.RunFrames(2);
        Assert.True(view.IsVisible);
        alert.OnInterstitialShow();
        Assert.False(view.IsVisible);
    }

    /// <summary>
    /// The first three inputs are network, icon switch and readiness. Buttons need both network and
    /// a ready video, while the icon follows its switch alone: without a network the button hides
    /// but the icon stays.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false, true)]
    [InlineData(true, false, true, true, false)]
    [InlineData(true, true, false, false, true)]
    [InlineData(true, true, true, true, true)]
    public void Advert_buttons_hide_without_a_network_or_a_ready_video(bool net, bool iconsOn, bool ready, bool buttonsShown, bool iconShown)
    {
        using var world = new ServicesWorld();
        NetServe.isHaveNet = net;
        NetServe.isVideoIconShow = iconsOn;
        if (ready)
        {
            world.Channel.Ready.Add(ADData.level_fail_mfzs);
        }

        var button = new GameObject("Revive");
        var icon = new GameObject("Video Icon");
        var holder = new GameObject("Screen");
        // Activation comes after the lists, the placement name and the static switches are set,
        // because the component decides what to show at that moment.
        holder.SetActive(false);
        var show = holder.AddComponent<ADUiShow>();
        show.AdButtons.Add(button);
        show.CloseObj.Add(icon);
        show.isCeckVideoReday = true;
        show.adName = ADData.level_fail_mfzs;
        holder.SetActive(true);

        Assert.Equal(buttonsShown, button.ActiveSelf);
        Assert.Equal(iconShown, icon.ActiveSelf);
    }

    [Fact]
    public void After_an_interstitial_the_player_is_guarded_only_while_enemies_are_about()
    {
        using var world = new ServicesWorld();
        var player = new GameObject("Player").AddComponent<Healthy>();
        var drops = new DropCounter();
        var rewarder = new GameObject("Ad Rewarder").AddComponent<AdRewarder>();
        rewarder.playerHealthy = player;
        rewarder.interstitialLootDropper = drops;
        // The rewarder passes the player's transform to the loot dropper during this frame, so the
        // spawner can't be checked earlier.
        world.Host.RunFrames(1);
        Assert.Same(player.Transform, drops.Spawner);

        // No enemy check has been supplied yet, so the player gets no immunity, but the loot still
        // drops once.
        rewarder.OnInterHidden();
        Assert.False(player.IsImmuneToDamage());
        Assert.Equal(1, drops.Drops);

        var enemies = true;
        AdRewarder.EnemiesPresent = () => enemies;
        rewarder.OnRVHidden();
        Assert.True(player.IsImmuneToDamage());
        // The protection must have run out by 5.2 seconds even though enemies are still reported.
        world.Host.RunSeconds(5.2f);
        Assert.False(player.IsImmuneToDamage());
    }

    /// <summary>
    /// Stands in for the loot dropper, keeping the last spawner it was given and counting the
    /// drops.
    /// </summary>
    private sealed class DropCounter : IAdRewardLoot
    {
        public Transform? Spawner;
        public int Drops;

        public void SetCustomSpawner(Transform spawner) => Spawner = spawner;

        public void DropLoot() => Drops++;
    }
}

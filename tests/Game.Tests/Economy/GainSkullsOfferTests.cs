/*
 * Follows the offer to collect the skulls lying on the ground through its life in one scenario:
 * refused, shown, withdrawn, accepted and ended with the wave timer. The steps build on each
 * other, since skulls left from one drop count towards the next. A fake channel SDK answers the ad
 * request with success, and it sits in a static that the finally block clears.
 */
using System.Numerics;
using Engine;
using Game.Tests.Services;
using SkullSiege.Content;
using VelkinKit;

namespace Game.Tests.Economy;

public sealed class GainSkullsOfferTests
{
    [Fact]
    public void The_offer_comes_with_a_wave_countdown_and_enough_skulls_goes_when_few_remain_and_sweeps_on_success()
    {
        using var w = new EconomyWorld();
        var channel = new FakeChannelSdk { AutoResult = (int)ADResult.Success };
        Sdks.Channel = channel;
        try
        {
            var player = new GameObject("Player Root").AddComponent<global::Player>();
            player.lootCollector = w.Collector;
            var offer = SkullsCollectionOffer.Build();
            offer.skullsPoolId = EconomyWorld.PoolId;
            // The two limits differ on purpose in this setup: four skulls bring the offer up, but
            // it goes only when fewer than three remain.
            offer.minSkullsOnGround = 4;
            offer.hidingSkullsCount = 3;
            w.Host.RunFrames(2);

            var dropper = w.Dropper(new Vector3(12f, 0f, 0f), EconomyWorld.Always(w.Skull, 4f, 4f));
            dropper.DropLoot();
            w.Host.RunSeconds(1f);

            // Loot on the ground but no countdown: no offer; a countdown too short: none either.
            Assert.False(offer.IsOffered);
            offer.OnWaveTimerStarted(2, 0.005f);
            w.Host.RunFrames(2);
            Assert.False(offer.IsOffered);

            offer.OnWaveTimerStarted(2, 8f);
            w.Host.RunFrames(2);
            Assert.True(offer.IsOffered);
            Assert.Equal("4", offer.skullsCountTxt!.text);

            // Two picked up by hand: below the withdrawal count at the next refresh.
            var taken = w.SkullPool.GetAllTakenUnits();
            w.Pools.ReleaseLootUnit(taken[0]);
            w.Pools.ReleaseLootUnit(taken[0]);
            w.Host.RunSeconds(0.6f);
            Assert.False(offer.IsOffered);

            dropper.DropLoot();
            w.Host.RunSeconds(1f);
            offer.OnWaveTimerStarted(3, 8f);
            w.Host.RunFrames(2);
            Assert.True(offer.IsOffered);
            var before = w.Skulls.GetValue();
            offer.OnClick();
            Assert.Contains("coin_mfzs", channel.Opened);
            Assert.False(offer.IsOffered);
            w.Host.RunSeconds(2f);
            // The two skulls left from the first drop and four from the second are swept together,
            // hence 6.
            Assert.Equal(before + 6f, w.Skulls.GetValue());
            Assert.Empty(w.SkullPool.GetAllTakenUnits());

            offer.OnWaveTimerStarted(4, 8f);
            w.Host.RunFrames(2);
            offer.OnWaveTimerCompleted(4);
            Assert.False(offer.IsOffered);
        }
        finally
        {
            Sdks.Channel = null;
        }
    }
}

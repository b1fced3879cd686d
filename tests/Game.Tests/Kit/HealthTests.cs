/*
 * Checks the Healthy component and its HealthyTarget variant: damage, death, immunity, healing,
 * saved health and the hit flash. Tests set the public fields first and then run a frame, because
 * the component takes up its starting health from them. From there they call TakeDamage, Heal or
 * Revive, and compare the raised events, the current health and the stored preferences.
 */
using Engine;
using Engine.Rendering;
using VelkinKit;

namespace Game.Tests.Kit;

public class HealthTests
{
    /// <summary>
    /// The fields are set after AddComponent but before the first frame, which is when the
    /// component starts with them; setting them later would miss that. Layer 9 is a non-zero value,
    /// so the change to 0 on death can be seen.
    /// </summary>
    private static T Make<T>(KitWorld world, int max = 100, int defense = 0, string id = "") where T : Healthy, new()
    {
        var go = new GameObject("target") { Layer = 9 };
        var h = go.AddComponent<T>();
        h.maxHealth = max;
        h.defense = defense;
        h.id = id;
        world.Host.RunFrames(1);
        return h;
    }

    /// <summary>
    /// Defense takes 5 from the hit of 30, and the event reports 25 although just 20 health was
    /// left: the damage is not cut to the remaining health. The order of the four events is part of
    /// the contract. Death moves the object to layer 0, a further hit raises nothing, and Revive
    /// restores both health and layer 9.
    /// </summary>
    [Fact]
    public void A_killing_hit_reports_the_damage_after_defense_and_dies_in_order()
    {
        using var world = new KitWorld();
        var h = Make<HealthyTarget>(world, max: 20, defense: 5);
        var events = new List<string>();
        h.OnHit += d => events.Add($"hit {d}");
        h.OnDeath += () => events.Add("death");
        h.OnDeathAnimation += () => events.Add("death animation");
        h.OnDeathSelf += t => events.Add(t == h ? "death self" : "wrong");
        h.TakeDamage(30, hitByPlayer: true);
        Assert.Equal(["hit 25", "death", "death animation", "death self"], events);
        Assert.True(h.IsDead());
        Assert.True(h.IsDeadByPlayer());
        Assert.Equal(0, h.GameObject.Layer);

        events.Clear();
        h.TakeDamage(10, false);
        Assert.Empty(events);

        h.Revive();
        Assert.False(h.IsDead());
        Assert.Equal(20f, h.GetCurHealth());
        Assert.Equal(9, h.GameObject.Layer);
    }

    /// <summary>
    /// The first hit does 30 - 10 = 20, leaving 80. The second works out as 4 - 10 = -6, which must
    /// count as zero; subtracting it would raise health to 86.
    /// </summary>
    [Fact]
    public void A_hit_below_the_defense_does_no_harm_and_never_heals()
    {
        using var world = new KitWorld();
        var h = Make<Healthy>(world, max: 100, defense: 10);
        h.TakeDamage(30, false);
        h.TakeDamage(4, false);
        Assert.Equal(80f, h.GetCurHealth());
    }

    /// <summary>
    /// The first period ends at 5 s and the second, begun at 1 s, would end at 6 s. The check comes
    /// at about 5.2 s, so it passes only if the second call did not extend the immunity.
    /// </summary>
    [Fact]
    public void Immunity_ignores_hits_and_overlapping_periods_end_with_the_first()
    {
        using var world = new KitWorld(frameTime: 0.1f);
        var h = Make<Healthy>(world);
        h.BecomeImmuneToDamage(5f);
        world.Host.RunSeconds(1f);
        h.BecomeImmuneToDamage(5f);
        h.TakeDamage(50, false);
        Assert.Equal(100f, h.GetCurHealth());
        world.Host.RunSeconds(4.2f);
        Assert.False(h.IsImmuneToDamage());
    }

    /// <summary>
    /// Health is 80 after the hit, so Heal(50) adds and reports 20. Healing at full health still
    /// raises the event, with 0.
    /// </summary>
    [Fact]
    public void Healing_adds_up_to_the_maximum_and_reports_what_was_added()
    {
        using var world = new KitWorld();
        var h = Make<Healthy>(world);
        var healed = new List<int>();
        h.OnHeal += healed.Add;
        h.TakeDamage(20, false);
        h.Heal(50);
        h.Heal(10);
        Assert.Equal([20, 0], healed);
        Assert.Equal(100f, h.GetCurHealth());
    }

    [Fact]
    public void Saved_health_per_level_and_a_saved_zero_starts_dead_without_death_events()
    {
        using var world = new KitWorld();
        var h = Make<Healthy>(world, id: "base");
        h.TakeDamage(30, false);
        Assert.Equal(70, Prefs.GetInt("-1_base_health"));

        // Handlers are attached before the first frame, when the stored 0 is read. Starting dead
        // must raise the immediate animation event and not OnDeath, so that loading a save does
        // not count as a new kill.
        Prefs.SetInt("-1_base_health", 0);
        var go = new GameObject("again");
        var again = go.AddComponent<Healthy>();
        again.id = "base";
        var events = new List<string>();
        again.OnDeath += () => events.Add("death");
        again.OnImmediateDeathAnimation += () => events.Add("immediate");
        world.Host.RunFrames(1);
        Assert.True(again.IsDead());
        Assert.Equal(["immediate"], events);

        // An id made of spaces counts as no id, so the hit writes no preference.
        var blank = Make<Healthy>(world, id: "  ");
        blank.TakeDamage(5, false);
        Assert.False(Prefs.HasKey("-1_  _health"));
    }

    /// <summary>
    /// The factor 2.7 is cut to 2, giving 50 * 2 = 100 and not 135. The object is inactive while
    /// the fields are set, so the component does not wake before the multiplier is in place.
    /// </summary>
    [Fact]
    public void The_multiplier_takes_its_whole_part_at_creation()
    {
        using var world = new KitWorld();
        var sf = new ScriptableFloat { defaultValue = 2.7f };
        var go = new GameObject("e");
        go.SetActive(false);
        var h = go.AddComponent<HealthyTarget>();
        h.healthMultiplierSF = sf;
        h.maxHealth = 50;
        go.SetActive(true);
        world.Host.RunFrames(1);
        Assert.Equal(100f, h.GetCurHealth());
    }

    [Fact]
    public void A_hit_flashes_the_renderers_and_the_flash_fades_back()
    {
        using var world = new KitWorld(frameTime: 0.02f);
        var go = new GameObject("e");
        go.SetActive(false);
        var r = go.AddComponent<MeshRenderer>();
        var h = go.AddComponent<HealthyTarget>();
        h.renderers = [r];
        go.SetActive(true);
        world.Host.RunFrames(1);
        h.TakeDamage(10, false);
        // The overlay alpha is sampled at 0.07 s, while the flash shows, and again at about 0.27
        // s, when it has faded. The second hit is sampled at the same 0.07 s point, so a low alpha
        // there means no flash began.
        world.Host.RunSeconds(0.07f);
        Assert.True(r.GetColor(MeshRenderer.OverlayProperty).A > 0.2f);
        world.Host.RunSeconds(0.2f);
        Assert.True(r.GetColor(MeshRenderer.OverlayProperty).A < 0.01f);

        h.flashOnDamage = false;
        h.TakeDamage(10, false);
        world.Host.RunSeconds(0.07f);
        Assert.True(r.GetColor(MeshRenderer.OverlayProperty).A < 0.01f);
    }
}

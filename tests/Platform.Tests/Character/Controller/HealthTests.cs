/*
 * Tests limits, death, damage events, the maximum and recovery on a lone HealthController, with no
 * ground or movement. Fresh returns it with two lists that fill as OnChangeHealth and OnDead fire,
 * so a test can count announcements as well as read the final value. It also returns the runtime,
 * which the caller must dispose. The expected numbers rest on a starting health of 100.
 */
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Character.Controller;

public class HealthTests
{
    private static (HealthController Health, List<float> Changes, List<SceneObject> Deaths, TestRuntime Test) Fresh()
    {
        var test = new TestRuntime();
        var health = new SceneObject("Creature").AddComponent<HealthController>();
        var changes = new List<float>();
        var deaths = new List<SceneObject>();
        health.OnChangeHealth.AddListener(changes.Add);
        health.OnDead.AddListener(deaths.Add);
        return (health, changes, deaths, test);
    }

    /// <summary>
    /// Adding 10 at full health changes nothing, so nothing is announced. Taking 500 stops at 0 and
    /// is announced once, with the limited value 0 and not -400.
    /// </summary>
    [Theory]
    [InlineData(10, 100f, 0)]
    [InlineData(-30, 70f, 1)]
    [InlineData(-100, 0f, 1)]
    [InlineData(-500, 0f, 1)]
    public void A_change_stays_within_the_limits_and_is_announced_once(int change, float expected, int announced)
    {
        var (health, changes, _, test) = Fresh();
        using var _t = test;
        health.ChangeHealth(change);
        Assert.Equal(expected, health.CurrentHealth);
        Assert.Equal(announced, changes.Count);
        if (announced > 0) Assert.Equal(expected, changes[0]);
    }

    [Fact]
    public void Death_comes_once_and_a_dead_creature_takes_no_more_hits_until_revived()
    {
        var (health, _, deaths, test) = Fresh();
        using var _t = test;
        int hits = 0;
        health.OnReceiveDamage.AddListener(_ => hits++);

        // The first hit leaves 40, the second kills and the third is ignored, hence two hits and
        // one death. The ChangeHealth after them must not report a second death.
        health.TakeDamage(new Damage(60));
        health.TakeDamage(new Damage(60));
        health.TakeDamage(new Damage(60));
        health.ChangeHealth(-10);

        Assert.True(health.IsDead);
        Assert.Equal(new[] { health.SceneObject }, deaths);
        Assert.Equal(2, hits);

        // Reviving also makes death reportable again, so the 200 damage adds a second entry.
        health.ResetHealth();
        Assert.False(health.IsDead);
        health.TakeDamage(new Damage(200));
        Assert.Equal(2, deaths.Count);
    }

    [Fact]
    public void A_listener_before_the_hit_can_soften_it_and_the_hit_after_shows_what_landed()
    {
        var (health, _, deaths, test) = Fresh();
        using var _t = test;
        // The listener edits the damage object before it is applied: 150 / 2 = 75 lands and 25
        // health remains. The full 150 would have killed.
        health.OnStartReceiveDamage.AddListener(d => d.DamageValue /= 2);
        int landed = -1;
        health.OnReceiveDamage.AddListener(d => landed = d.DamageValue);

        health.TakeDamage(new Damage(150));

        Assert.Equal(25f, health.CurrentHealth);
        Assert.Equal(75, landed);
        Assert.Empty(deaths);
    }

    [Fact]
    public void The_maximum_keeps_a_healthy_creature_full_and_cuts_a_wounded_one_down()
    {
        var (health, _, _, test) = Fresh();
        using var _t = test;
        // At full health the current value follows the maximum, from 100 to 110. After the loss of
        // 60 it is 50, so a maximum of 130 leaves it alone, while one of 30 cuts it to 30.
        health.MaxHealth = 110;
        Assert.Equal(110f, health.CurrentHealth);
        health.ChangeHealth(-60);
        health.ChangeMaxHealth(20);
        Assert.Equal(50f, health.CurrentHealth);
        health.MaxHealth = 30;
        Assert.Equal(30f, health.CurrentHealth);
    }

    [Fact]
    public void Health_comes_back_after_the_recovery_delay_and_not_before()
    {
        var (health, _, _, test) = Fresh();
        using var _t = test;
        health.HealthRecovery = 10;
        health.HealthRecoveryDelay = 2;
        test.Runtime.Step();
        health.TakeDamage(new Damage(40));

        // 1.9 s is just short of the delay, so exactly 60 is expected. At 4 s recovery has run for
        // 2 s at 10 a second, giving about 80, with 1 either way for frame timing.
        test.Runtime.StepSeconds(1.9f);
        Assert.Equal(60f, health.CurrentHealth);
        test.Runtime.StepSeconds(2.1f);
        Assert.InRange(health.CurrentHealth, 79f, 81f);
        // Ten more seconds would add 100, so this shows that recovery stops at the maximum.
        test.Runtime.StepSeconds(10f);
        Assert.Equal(100f, health.CurrentHealth);
    }
}

using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Zombies;

public class BarrierTests
{
    private static Sprite Pic(string name) => new(name, 1, 1, new byte[4]);

    private static readonly Sprite Boarded = Pic("Window0"), One = Pic("Window1"), Two = Pic("Window2"), Broken = Pic("Window3");

    [Theory]
    [InlineData(100f, new[] { 66.6f, 33.2f, 0f }, new[] { "Window1", "Window2", "Window3" })]
    [InlineData(50f, new[] { 16.6f, 0f }, new[] { "Window0", "Window3" })]      // between 0 and 33 the picture stays
    [InlineData(33.4f, new[] { 0f }, new[] { "Window3" })]                       // one repair's worth: one blow breaks it
    [InlineData(66.6f, new[] { 33.2f, 0f }, new[] { "Window2", "Window3" })]
    public void Zombie_blows_take_a_window_down_stage_by_stage(float start, float[] healths, string[] pictures)
    {
        var f = new Fixture();
        var w = f.Add("Window", Vector3.Zero, o =>
        {
            o.Add<SpriteRenderer>(r => r.Sprite = Boarded);
            o.Add<Holdout.Game.Window>(x => { x.Health = start; x.Window1 = One; x.Window2 = Two; x.Window3 = Broken; });
        }).Get<Holdout.Game.Window>()!;
        f.Step();
        for (int i = 0; i < healths.Length; i++)
        {
            w.TakeDamage(33.4f);
            Assert.Equal(healths[i], w.Health, 3);
            Assert.Equal(pictures[i], w.Renderer!.Sprite!.Name);
        }
        Assert.Equal(0f, w.Health);   // never below 0
        f.AssertNoErrors();
    }

    [Theory]
    [InlineData(100f, new[] { 49f }, false, false)]
    [InlineData(100f, new[] { 50f }, true, false)]      // exactly half is broken
    [InlineData(100f, new[] { 150f }, true, true)]      // one big hit breaks and removes it
    [InlineData(0f, new[] { 1f }, true, true)]          // no health: the first hit removes it
    [InlineData(100f, new[] { 70f, 70f, 70f }, true, true)]
    public void An_obstacle_breaks_at_half_and_goes_at_zero(float health, float[] hits, bool broken, bool gone)
    {
        var f = new Fixture();
        var cracked = Pic("Cracked");
        var o = f.Add("Crate", Vector3.Zero, x =>
        {
            x.Add<SpriteRenderer>();
            x.Add<BoxCollider>();
            x.Add<Obstacle>(b => { b.health = health; b.brokenWall = cracked; });
        });
        var crate = o.Get<Obstacle>()!;
        f.Step();
        // All in one frame: later hits still count, and the crate goes once at the frame's end.
        foreach (var h in hits) crate.TakeDamage(h);
        Assert.Equal(health - hits.Sum(), crate.health);
        Assert.Equal(broken, o.Get<SpriteRenderer>()!.Sprite == cracked);
        f.Step();
        Assert.Equal(!gone, o.IsAlive);
        Assert.Equal(health, crate.startingHealth);
        f.AssertNoErrors();
    }
}

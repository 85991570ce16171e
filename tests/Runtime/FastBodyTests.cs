using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>
/// A small fast body, as a shot is, moves most of a metre a step: the broad phase's box round it must
/// stretch ahead of it whichever way it goes, or it would pass what it crosses unseen.
/// </summary>
public class FastBodyTests
{
    /// <summary>
    /// A shot as fast as a sniper's, a little under a zombie's width a step, is told of every zombie-sized
    /// target on its line, wherever each stands against the steps and whichever way the shot goes.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void A_shot_is_told_of_every_target_on_its_line(float dx, float dy)
    {
        var f = new Fixture();
        var way = new Vector2(dx, dy);
        var shot = f.Add("Shot", Vector3.Zero, o =>
        {
            o.Add<Body>(b => { b.Velocity = way * 45f; b.FreezeRotation = true; });
            o.Add<CircleCollider>(c => { c.Radius = 0.12f; c.IsTrigger = true; });
        });
        var rec = shot.Add<Recorder>();
        for (int i = 0; i < 12; i++)
            f.Add($"T{i}", new Vector3((2 + 1.37f * i) * way, 0), o => o.Add<CircleCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; }));
        f.Run(0.6f);
        var told = rec.Calls.Where(c => c.StartsWith("triggerBegin")).ToList();
        Assert.True(told.Count == 12, string.Join(", ", told));
        f.AssertNoErrors();
    }
}

using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>
/// A set of walls too large to build whole gets its boxes built only where moving bodies come. A body
/// meets such a set exactly as it meets the same walls built whole: from every side, at a turned wall's
/// corner, and at the set's far corner, wherever the set lies (here mostly at negative coordinates).
/// </summary>
public class LargeWallSetTests
{
    // A 12x12 wall at the set's origin: its upper corner is the set's upper corner.
    private static readonly (Vector2, Vector2) Wall = (Vector2.Zero, new Vector2(12, 12));

    /// <summary>
    /// Pillars far down and to the left, enough to make the set one built where bodies go. Their lower
    /// edge, at -202, puts the set's reach at a whole number of the set's filing squares (208 = 52 x 4).
    /// </summary>
    private static IEnumerable<(Vector2, Vector2)> Pillars() =>
        Enumerable.Range(0, Physics.WholeSetUpTo + 4).Select(i => (new Vector2(-201.5f + i % 60 * 2, -201.5f + i / 60 * 2), Vector2.One));

    public static TheoryData<float, Vector2, Vector2> Approaches => new()
    {
        { 0f, new Vector2(-10, 0), new Vector2(3, 0) },
        { 0f, new Vector2(10, 0), new Vector2(-3, 0) },
        { 0f, new Vector2(0, -10), new Vector2(0, 3) },
        { 0f, new Vector2(0, 10), new Vector2(0, -3) },
        // At the set's upper corner, from outside it.
        { 0f, new Vector2(9, 9), new Vector2(-2, -2) },
        // A wall turned an eighth stands as a diamond: its corners, 8.49 out, are met first.
        { 45f, new Vector2(-12, 0), new Vector2(3, 0) },
        { 45f, new Vector2(12, 0), new Vector2(-3, 0) },
        { 45f, new Vector2(0, -12), new Vector2(0, 3) },
        { 45f, new Vector2(0, 12), new Vector2(0, -3) },
    };

    private static (List<Vector2> path, List<string> calls) Roll(float turn, Vector2 from, Vector2 velocity, bool large)
    {
        var f = new Fixture();
        f.Add("Walls", Vector3.Zero, o =>
        {
            o.LocalRotation = new Vector3(0, 0, turn);
            o.Add<BoxSetCollider>(b =>
            {
                b.Boxes.Add(Wall);
                if (large) b.Boxes.AddRange(Pillars());
            });
        });
        var ball = f.Add("Ball", new Vector3(from, 0), o =>
        {
            o.Add<Body>(b => { b.Velocity = velocity; b.FreezeRotation = true; });
            o.Add<CircleCollider>(c => c.Radius = 0.25f);
        });
        var rec = ball.Add<Recorder>();
        var path = new List<Vector2>();
        for (int i = 0; i < 150; i++)
        {
            f.Step();
            path.Add(ball.Position2D);
        }
        f.AssertNoErrors();
        return (path, rec.Calls.Select((c, i) => (c, i)).Where(x => x.c.StartsWith("collision")).Select(x => $"{x.i}:{x.c}").Take(3).ToList());
    }

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_body_meets_a_set_built_where_it_goes_as_it_meets_the_set_built_whole(float turn, Vector2 from, Vector2 velocity)
    {
        var whole = Roll(turn, from, velocity, large: false);
        var onDemand = Roll(turn, from, velocity, large: true);
        // The ball does reach the wall, and stops at it.
        Assert.NotEmpty(whole.calls);
        Assert.True(Vector2.Distance(whole.path[^1], from) < Vector2.Distance(Vector2.Zero, from), "the ball went through the wall");
        Assert.Equal(whole.calls, onDemand.calls);
        for (int i = 0; i < whole.path.Count; i++)
            Assert.True(Vector2.Distance(whole.path[i], onDemand.path[i]) < 1e-3f, $"step {i}: {onDemand.path[i]} against {whole.path[i]} built whole");
    }
    /// <summary>A large set switched off lets a body through where its walls stood, and switched on again holds it.</summary>
    [Fact]
    public void A_large_set_switched_off_lets_a_body_through_and_on_again_holds_it()
    {
        var f = new Fixture();
        var walls = f.Add("Walls", Vector3.Zero, o => o.Add<BoxSetCollider>(b => { b.Boxes.Add(Wall); b.Boxes.AddRange(Pillars()); }));
        var ball = f.Add("Ball", new Vector3(-10, 0, 0), o =>
        {
            o.Add<Body>(b => { b.Velocity = new Vector2(3, 0); b.FreezeRotation = true; });
            o.Add<CircleCollider>(c => c.Radius = 0.25f);
        });
        f.Run(0.5f);
        walls.SetActive(false);
        f.Run(2f);
        Assert.True(ball.Position.X > -5f, $"held at {ball.Position.X} by walls that are off");
        walls.SetActive(true);
        ball.Position = new Vector3(-10, 0, 0);
        ball.Get<Body>()!.Velocity = new Vector2(3, 0);
        f.Run(2f);
        Assert.InRange(ball.Position.X, -6.3f, -6.2f);
        f.AssertNoErrors();
    }
}

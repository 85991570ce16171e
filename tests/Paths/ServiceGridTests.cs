/*
 * Checks that the path service's grid follows its settings and its obstacles, and that its
 * delivery step cannot be nested. The grid tests call Rescan and read the grid straight away,
 * without stepping a frame. Where settings change, the yardstick is a PathGrid built directly with
 * the same values and scanned over the same colliders. The last test steps the runtime and calls
 * Deliver from within a callback.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Paths;

/// <summary>The grid the path service keeps: rebuilt to every new setting, fitted to the obstacles, and answered once a step.</summary>
public class ServiceGridTests
{
    private static SceneObject Wall(Fixture f, Vector2 centre, Vector2 size) =>
        f.Add("Wall", new Vector3(centre, 0), o => o.Add<BoxCollider>(b => { b.Size = size; b.IsPathObstacle = true; }));

    /// <summary>
    /// Each row changes one value of the first Configure call in the test, so a service that
    /// overlooks just that value when it decides whether to rebuild is caught.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float, float> Settings => new()
    {
        { "another corner below", new Vector2(-2, 0), new Vector2(10, 10), 0.5f, 0.35f },
        { "another corner above", Vector2.Zero, new Vector2(12, 10), 0.5f, 0.35f },
        { "another cell size", Vector2.Zero, new Vector2(10, 10), 0.25f, 0.35f },
        { "another agent radius", Vector2.Zero, new Vector2(10, 10), 0.5f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_rescan_after_one_setting_changed_builds_the_grid_to_the_new_settings(string what, Vector2 min, Vector2 max, float cellSize, float radius)
    {
        var f = new Fixture();
        Wall(f, new Vector2(5, 5), new Vector2(1, 1));
        var service = PathService.Of(f.Rt);
        service.Configure(Vector2.Zero, new Vector2(10, 10), 0.5f, 0.35f);
        // This first scan leaves a grid of the old settings in place, so the second one has
        // something it could wrongly keep.
        service.Rescan();
        service.Configure(min, max, cellSize, radius);
        service.Rescan();
        var g = service.Grid!;
        Assert.True((min, max, cellSize, radius) == (g.Min, g.Max, g.CellSize, g.AgentRadius), $"{what}: the grid is {g.Min}..{g.Max}, cells {g.CellSize}, radius {g.AgentRadius}");
        // and blocked as a grid made afresh with them is
        var fresh = new PathGrid(min, max, cellSize, radius);
        // Scans the very colliders the service sees, so any difference in blocked cells comes from
        // the grid and not from the scene.
        fresh.Scan(f.Rt.Physics.Colliders);
        Assert.True(fresh.BlockedCount == g.BlockedCount, $"{what}: {g.BlockedCount} cells blocked, not {fresh.BlockedCount}");
        for (int y = 0; y < g.Height; y++)
            for (int x = 0; x < g.Width; x++)
                Assert.Equal(fresh.IsBlocked(x, y), g.IsBlocked(x, y));
    }

    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(4f, 0f)]
    public void An_unconfigured_grid_fits_a_lone_obstacle_of_no_width(float width, float height)
    {
        var f = new Fixture();
        Wall(f, new Vector2(30, 40), new Vector2(width, height));   // a fence drawn as a line, far from the origin
        var service = PathService.Of(f.Rt);
        service.Rescan();
        var g = service.Grid!;
        // Half the size plus a margin of one on each side: width 0 and height 4 give (29, 37) to
        // (31, 43), an area even though the fence has none.
        Assert.Equal((new Vector2(29 - width / 2, 39 - height / 2), new Vector2(31 + width / 2, 41 + height / 2)), (g.Min, g.Max));
        Assert.True(g.BlockedCount > 0);
    }

    [Fact]
    public void A_callback_that_runs_the_service_step_again_gets_no_answer_inside_it_and_each_request_is_answered_once()
    {
        var f = new Fixture();
        var service = PathService.Of(f.Rt);
        service.Configure(Vector2.Zero, new Vector2(10, 10));
        var answers = new List<(string what, long frame)>();
        bool inside = false;
        service.Request(new Vector3(1, 1, 0), new Vector3(8, 8, 0), _ =>
        {
            answers.Add(("first", f.Rt.Clock.FrameCount));
            inside = true;
            service.Request(new Vector3(1, 1, 0), new Vector3(8, 2, 0), _ => answers.Add((inside ? "again, inside" : "again", f.Rt.Clock.FrameCount)));
            // Runs while the outer delivery is under way. Were the new request answered here, the
            // flag would still be set and its entry would read "again, inside".
            service.Deliver();
            inside = false;
        });
        service.Request(new Vector3(1, 1, 0), new Vector3(2, 8, 0), _ => answers.Add(("second", f.Rt.Clock.FrameCount)));
        f.Step(4);
        Assert.Equal(new[] { "first", "second", "again" }, answers.Select(a => a.what));
        Assert.Equal(answers[0].frame + 1, answers[2].frame);
    }
}

/*
 * Checks the path service from its callers' side, in small scenes built with Fixture and stepped
 * frame by frame. A test puts up walls as box colliders marked as obstacles, asks for a path, then
 * steps the runtime; the answer reaches a callback during that step, and a due scan of the grid
 * comes before it. So a test must step before it looks at an answer, except where FindNow searches
 * directly. The first class covers routes, delivery and refused arguments, the second when a scan
 * happens, what area it takes in and what the counters say.
 */
using System.Numerics;
using Holdout.Platform;
using static Holdout.Tests.Paths.GridCheck;

namespace Holdout.Tests.Paths;

public class PathServiceTests
{
    /// <summary>Keeps every result it is handed, as a zombie keeps its path.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// Results pile up rather than overwrite each other, so a test can tell one answer from two
        /// and can read the latest with [^1].
        /// </summary>
        public readonly List<PathResult> Results = new();
        public void OnPath(PathResult r) => Results.Add(r);
    }

    /// <summary>
    /// The box is centred on the object, so a wall reaches half its size to either side of the
    /// centre: centre (10, 3.5) with size (1, 7) covers x 9.5 to 10.5 and y 0 to 7.
    /// </summary>
    private static SceneObject Wall(Fixture f, string name, Vector2 centre, Vector2 size) =>
        f.Add(name, new Vector3(centre, 0), o => o.Add<BoxCollider>(b => { b.Size = size; b.IsPathObstacle = true; }));

    /// <summary>A room with its floor from (0, 0) to (w, h) and walls one unit thick round it.</summary>
    private static Fixture Room(float w = 20, float h = 10, bool configure = true)
    {
        var f = new Fixture();
        // Centres lie half a unit outside the floor, which puts the inner faces exactly on its
        // edges. The extra two units of length make the walls overlap at the corners, so no gap is
        // left there: with h = 10 this one runs from y = -1 to y = 11.
        Wall(f, "West", new Vector2(-0.5f, h / 2), new Vector2(1, h + 2));
        Wall(f, "East", new Vector2(w + 0.5f, h / 2), new Vector2(1, h + 2));
        Wall(f, "South", new Vector2(w / 2, -0.5f), new Vector2(w + 2, 1));
        Wall(f, "North", new Vector2(w / 2, h + 0.5f), new Vector2(w + 2, 1));
        // The area ends at the walls' outer faces. Without this call the service has to fit the
        // grid to the obstacles by itself, which one test asks for with configure: false.
        if (configure) PathService.Of(f.Rt).Configure(new Vector2(-1, -1), new Vector2(w + 1, h + 1));
        return f;
    }

    /// <summary>
    /// Both components go on the same object, which is what lets WalkerOf find the Walker from the
    /// requester, and what makes destroying that object take both away.
    /// </summary>
    private static PathRequester Requester(Fixture f, string name = "Zombie") =>
        f.Add(name, default, o => { o.Add<PathRequester>(); o.Add<Walker>(); }).Get<PathRequester>()!;

    private static Walker WalkerOf(PathRequester r) => r.Get<Walker>()!;

    private static void Ask(PathRequester r, Vector3 from, Vector3 to) => r.RequestPath(from, to, WalkerOf(r).OnPath);

    /// <summary>
    /// Tests the legs against the grid's blocked cells, not against the colliders, so the grid
    /// passed in must be the one the path was searched on: after a rescan, take it from the service
    /// again.
    /// </summary>
    private static void AssertLegsClear(PathGrid grid, Vector3 start, PathResult r)
    {
        var line = Polyline(start, r);
        for (int i = 1; i < line.Count; i++)
            Assert.True(BlockedCellOn(grid, line[i - 1], line[i]) is null, $"leg {line[i - 1]} -> {line[i]} crosses a blocked cell");
    }

    // ---- paths in a scene ----

    [Fact]
    public void A_path_leads_round_a_wall_and_no_leg_touches_it()
    {
        var f = Room();
        // Start and goal both lie at y = 3, so the straight line between them hits this wall, and
        // the only way round is the gap between y = 7 and the north wall at y = 10.
        Wall(f, "Middle", new Vector2(10, 3.5f), new Vector2(1, 7));   // from the floor up to y = 7
        var z = Requester(f);
        var from = new Vector3(3, 3, 0);
        var to = new Vector3(17, 3, 0);
        Ask(z, from, to);
        f.Step();

        var r = Assert.Single(WalkerOf(z).Results);
        Assert.False(r.error, r.ToString());
        // The last waypoint must equal the requested goal exactly, not the centre of the cell it
        // falls in.
        Assert.Equal(to, r.vectorPath[^1]);
        Assert.Contains(r.vectorPath, w => w.Y > 7f);   // over the top of the wall
        var line = Polyline(from, r);
        for (int i = 1; i < line.Count; i++)
            Assert.False(SegmentTouchesBox(line[i - 1], line[i], new Vector2(9.5f, 0), new Vector2(10.5f, 7)), $"leg {i} touches the wall");
        // turning points keep a zombie's radius away from the wall's end
        foreach (var w in r.vectorPath.SkipLast(1))
            Assert.True(MathF.Abs(w.X - 10f) > 0.5f + 0.35f || w.Y > 7f + 0.35f, $"turn at {w} hugs the wall");
        AssertLegsClear(PathService.Of(f.Rt).Grid!, from, r);
        Assert.All(r.vectorPath, w => Assert.Equal(0f, w.Z));
        f.AssertNoErrors();
    }

    [Fact]
    public void A_closed_room_gives_the_error_at_once_without_a_search()
    {
        var f = Room();
        // The four boxes overlap at their corners and enclose x 14.5 to 17.5, y 3.5 to 6.5. The
        // goal (16, 5) is 1.5 units from each of them, so it stands on free floor and the failure
        // is Unreachable rather than EndBlocked.
        Wall(f, "BoxW", new Vector2(14, 5), new Vector2(1, 5));
        Wall(f, "BoxE", new Vector2(18, 5), new Vector2(1, 5));
        Wall(f, "BoxS", new Vector2(16, 3), new Vector2(5, 1));
        Wall(f, "BoxN", new Vector2(16, 7), new Vector2(5, 1));
        var z = Requester(f);
        Ask(z, new Vector3(3, 3, 0), new Vector3(16, 5, 0));
        f.Step();

        var r = Assert.Single(WalkerOf(z).Results);
        Assert.True(r.error);
        Assert.Empty(r.vectorPath);
        // Zero expanded nodes and an unchanged search count show that the request was turned down
        // before any search began, not after one had flooded the room.
        Assert.Equal((PathFailure.Unreachable, 0), (r.failure, r.expandedNodes));
        Assert.Equal(0, PathService.Of(f.Rt).SearchCount);
    }

    [Fact]
    public void A_rescan_after_a_door_opens_lets_the_path_through_the_doorway()
    {
        var f = Room();
        // a wall across the room with a doorway from y = 4 to y = 6, shut by the door
        Wall(f, "WallLow", new Vector2(10, 2), new Vector2(1, 4));
        Wall(f, "WallHigh", new Vector2(10, 8), new Vector2(1, 4));
        // Fills the gap between the two wall pieces exactly, from y = 4 to y = 6. It carries the
        // same obstacle mark as they do, so the first scan sees one unbroken wall.
        var door = Wall(f, "Door", new Vector2(10, 5), new Vector2(1, 2));
        var service = PathService.Of(f.Rt);
        var z = Requester(f);
        var from = new Vector3(3, 5, 0);
        var to = new Vector3(17, 5, 0);
        Ask(z, from, to);
        f.Step();
        Assert.Equal(PathFailure.Unreachable, WalkerOf(z).Results[^1].failure);

        f.Rt.Destroy(door);
        f.Step();                       // the door goes at the end of this frame
        Ask(z, from, to);
        f.Step();
        Assert.True(WalkerOf(z).Results[^1].error, "no rescan yet: the old grid still has the door");

        // Counted from here because the first request has already caused a scan. The next
        // assertion comes before any step, so Rescan must do its work at once and not leave it to
        // the next answer.
        int scans = service.ScanCount;
        service.Rescan();
        Assert.Equal(scans + 1, service.ScanCount);
        Ask(z, from, to);
        f.Step();
        var r = WalkerOf(z).Results[^1];
        Assert.False(r.error);
        // straight through the doorway: one leg, crossing the wall line between y = 4 and y = 6
        Assert.Equal(new[] { to }, r.vectorPath);
        AssertLegsClear(service.Grid!, from, r);
    }

    /// <summary>
    /// Each row gives a label for the failure message, a builder and whether the scan should block
    /// the cell. The builder runs on an object already in the scene, which is why rows may use
    /// o.Runtime to step or destroy.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, bool> Colliders => new()
    {
        { "a static wall", o => o.Add<BoxCollider>(b => b.IsPathObstacle = true), true },
        { "a static round obstacle", o => o.Add<CircleCollider>(b => b.IsPathObstacle = true), true },
        { "a window (solid, not an obstacle)", o => o.Add<BoxCollider>(), false },
        { "a marked trigger", o => o.Add<BoxCollider>(b => { b.IsPathObstacle = true; b.IsTrigger = true; }), false },
        { "a marked box on a body", o => { o.Add<Body>(); o.Add<BoxCollider>(b => b.IsPathObstacle = true); }, false },
        { "a marked box under a body", o => { o.Add<Body>(); o.AddChild(new SceneObject("Part")).Add<BoxCollider>(b => b.IsPathObstacle = true); }, false },
        { "a marked box on a body after a physics step", o => { o.Add<Body>(); o.Add<BoxCollider>(b => b.IsPathObstacle = true); o.Runtime!.Step(0.1f); }, false },
        { "an inactive wall", o => { o.Add<BoxCollider>(b => b.IsPathObstacle = true); o.SetActive(false); }, false },
        { "a disabled collider", o => o.Add<BoxCollider>(b => { b.IsPathObstacle = true; b.Enabled = false; }), false },
        { "a wall being destroyed", o => { o.Add<BoxCollider>(b => b.IsPathObstacle = true); o.Runtime!.Destroy(o); }, false },
    };

    [Theory]
    [MemberData(nameof(Colliders))]
    public void The_scan_blocks_only_static_solid_live_active_colliders_marked_as_obstacles(string what, Action<SceneObject> build, bool blocks)
    {
        var f = new Fixture();
        var o = f.Add("Thing", new Vector3(5, 5, 0));
        build(o);
        var service = PathService.Of(f.Rt);
        service.Configure(Vector2.Zero, new Vector2(10, 10));
        service.Rescan();
        var g = service.Grid!;
        // The probe sits a little off the object's centre, because 5.0 can fall on a border
        // between cells, as it does with cells of half a unit.
        var (x, y) = g.CellOf(new Vector2(5.1f, 5.1f));
        Assert.True(blocks == g.IsBlocked(x, y), $"{what}: blocked {g.IsBlocked(x, y)}");
        // Looks at the whole grid as well: a collider that should be ignored must not block a cell
        // anywhere, not just at the probe.
        Assert.Equal(blocks, g.BlockedCount > 0);
    }

    [Fact]
    public void The_first_request_scans_the_grid_when_it_is_answered_and_an_unconfigured_grid_covers_the_obstacles()
    {
        var f = Room(configure: false);
        var service = PathService.Of(f.Rt);
        var z = Requester(f);
        var from = new Vector3(3, 3, 0);
        var to = new Vector3(17, 3, 0);
        Ask(z, from, to);
        // If the request itself had scanned, this wall would be missing from the grid and the path
        // would run straight through it. The waypoint above y = 7 asserted below proves the scan
        // came later.
        Wall(f, "Middle", new Vector2(10, 3.5f), new Vector2(1, 7));   // built after the request, in the same frame
        Assert.Equal(0, service.ScanCount);
        f.Step();

        Assert.Equal(1, service.ScanCount);
        var g = service.Grid!;
        // The walls' outer faces lie at -1 and 21 across, -1 and 11 up. Inequalities leave room
        // for the margin the service adds when it fits the grid itself.
        Assert.True(g.Min.X <= -1 && g.Min.Y <= -1 && g.Max.X >= 21 && g.Max.Y >= 11, $"{g.Min}..{g.Max}");
        var r = Assert.Single(WalkerOf(z).Results);
        Assert.False(r.error);
        Assert.Contains(r.vectorPath, w => w.Y > 7f);
        f.Step(5);
        Assert.Equal(1, service.ScanCount);   // no scan without a reason
    }

    // ---- delivery ----

    [Fact]
    public void A_result_comes_once_in_the_next_frames_service_step_between_physics_and_the_frame_hooks()
    {
        var f = Room();
        var z = Requester(f);
        var rec = z.Object.Add<Recorder>();
        f.Step();
        // Drops what the recorder noted during the first frame, so the list compared below holds
        // the calls of a single frame.
        rec.Calls.Clear();

        z.RequestPath(new Vector3(2, 2, 0), new Vector3(8, 8, 0), _ => rec.Calls.Add("path"));
        Assert.Empty(rec.Calls);                                   // never inside the request
        Assert.Equal(1, PathService.Of(f.Rt).PendingCount);
        f.Step(1, 0.02f);
        // The callback writes into the same list as the hooks, so its place between "physics" and
        // "frame" is the moment of delivery.
        Assert.Equal(new[] { "physics", "path", "frame", "after" }, rec.Calls);
        f.Step(10);
        Assert.Single(rec.Calls, c => c == "path");                // and only once
        Assert.Equal(0, PathService.Of(f.Rt).PendingCount);
        f.AssertNoErrors();
    }

    [Fact]
    public void Results_come_in_request_order_across_requesters_and_plain_requests()
    {
        var f = Room();
        var service = PathService.Of(f.Rt);
        var zs = Enumerable.Range(0, 4).Select(i => Requester(f, $"Z{i}")).ToArray();
        var order = new List<string>();
        // Requester 2 appears twice, first and last, and both of its requests must be answered: a
        // later one does not replace an earlier one.
        var plan = new[] { 2, -1, 0, 3, 1, 2 };   // -1: a plain request to the service
        for (int k = 0; k < plan.Length; k++)
        {
            // The callbacks run after the loop has ended, when k would read 6 in all of them, so
            // each captures its own copy.
            int i = plan[k], n = k;
            // The goal's x differs for every request, which ties an answer to its question:
            // request 5 ends at x = 7, hence "5:Z2:7".
            var end = new Vector3(2 + k, 8, 0);
            if (i < 0) service.Request(new Vector3(2, 2, 0), end, _ => order.Add($"{n}:plain"));
            else zs[i].RequestPath(new Vector3(2, 2, 0), end, r => order.Add($"{n}:Z{i}:{r.vectorPath[^1].X}"));
        }
        f.Step();
        Assert.Equal(new[] { "0:Z2:2", "1:plain", "2:Z0:4", "3:Z3:5", "4:Z1:6", "5:Z2:7" }, order);
    }

    public static TheoryData<string> Owners => new() { "requester", "callback's behaviour" };

    [Theory]
    [MemberData(nameof(Owners))]
    public void A_callback_whose_owner_was_destroyed_before_the_answer_is_not_called(string owner)
    {
        var f = Room();
        var service = PathService.Of(f.Rt);
        var doomed = Requester(f, "Doomed");
        var other = Requester(f, "Other");
        var from = new Vector3(2, 2, 0);
        var to = new Vector3(8, 8, 0);
        // This lambda captures nothing and so does not point to a behaviour; the service can link
        // it to the dead object only through the requester. The other case goes straight to the
        // service with a method of the Walker, so there the callback's own target is the link.
        if (owner == "requester") doomed.RequestPath(from, to, _ => throw new InvalidOperationException("called after its zombie died"));
        else service.Request(from, to, WalkerOf(doomed).OnPath);
        Ask(other, from, to);

        f.Rt.Destroy(doomed.Object);
        f.Step();
        Assert.Empty(WalkerOf(doomed).Results);
        Assert.Single(WalkerOf(other).Results);
        Assert.Equal(1, service.SearchCount);   // the dropped request cost no search
        // Matters most for the throwing callback: had it been called, the exception would have
        // been logged and would show up here.
        f.AssertNoErrors();
    }

    [Fact]
    public void A_request_made_inside_a_callback_waits_for_the_next_frame()
    {
        var f = Room();
        var z = Requester(f);
        var frames = new List<long>();
        z.RequestPath(new Vector3(2, 2, 0), new Vector3(8, 8, 0), _ =>
        {
            frames.Add(f.Rt.Clock.FrameCount);
            // Made while the service is handing out answers. It must be kept for the next frame,
            // or a callback that asks again each time could hold one step for ever.
            z.RequestPath(new Vector3(2, 2, 0), new Vector3(9, 9, 0), _ => frames.Add(f.Rt.Clock.FrameCount));
        });
        f.Step(3);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_are_still_answered()
    {
        var f = Room();
        var a = Requester(f, "A");
        var b = Requester(f, "B");
        // A asks first, so its exception comes before B's turn, and B's answer shows that delivery
        // went on past it.
        a.RequestPath(new Vector3(2, 2, 0), new Vector3(8, 8, 0), _ => throw new InvalidOperationException("boom"));
        Ask(b, new Vector3(2, 2, 0), new Vector3(8, 8, 0));
        f.Step(3);
        Assert.Single(WalkerOf(b).Results);
        // A single entry after three frames also means the failed callback was not tried again.
        var error = Assert.Single(f.Rt.Log.Texts(LogLevel.Error));
        Assert.Contains("boom", error);
    }

    [Fact]
    public void Hundreds_of_requesters_are_each_answered_once_and_the_unreachable_ones_cost_no_search()
    {
        // Builds the whole scene from nothing on each call, so the two runs compared at the end
        // share neither service nor grid nor random numbers.
        static (List<string> seen, PathService service) Run()
        {
            var f = Room(40, 20);
            foreach (var (x, y, w, h) in new[] { (30f, 15f, 9f, 1f), (30f, 5f, 9f, 1f), (26f, 10f, 1f, 11f), (34f, 10f, 1f, 11f) })
                Wall(f, "Vault", new Vector2(x, y), new Vector2(w, h));   // a closed vault from (26, 5) to (34, 15)
            var seen = new List<string>();
            var rng = new Random(5);
            var zs = Enumerable.Range(0, 300).Select(i => Requester(f, $"Z{i}")).ToArray();
            for (int i = 0; i < zs.Length; i++)
            {
                // Starts have x from 1 to 21 and y from 1 to 19, on open floor left of the vault,
                // whose outer face is at x = 25.5.
                var from = new Vector3(1 + (float)rng.NextDouble() * 20, 1 + (float)rng.NextDouble() * 18, 0);
                // Even requesters want a point beyond the vault and need a real search; odd ones
                // want its middle, which is walled off.
                var to = i % 2 == 0 ? new Vector3(38, 18, 0) : new Vector3(30, 10, 0);   // odd ones ask for the vault
                int n = i;
                zs[i].RequestPath(from, to, r => seen.Add($"{n}:{r}"));
            }
            f.Step(3);
            return (seen, PathService.Of(f.Rt));
        }

        var (seen, service) = Run();
        Assert.Equal(300, seen.Count);
        // The text before the first colon is the requester's number, so this checks order and
        // completeness together: 0 to 299, none missing or repeated.
        Assert.Equal(Enumerable.Range(0, 300), seen.Select(s => int.Parse(s.Split(':')[0])));
        Assert.All(seen.Where((_, i) => i % 2 == 1), s => Assert.EndsWith("no path (Unreachable)", s));
        // The 150 even requesters account for every search, so the 150 odd ones were refused
        // without one.
        Assert.Equal(150, service.SearchCount);
        Assert.Equal(seen, Run().seen);   // the same scene gives the same paths
    }

    // ---- the service itself ----

    [Fact]
    public void Each_runtime_has_one_service_of_its_own()
    {
        var a = new Runtime(1);
        var b = new Runtime(1);
        var sa = PathService.Of(a);
        Assert.Same(sa, PathService.Of(a));
        Assert.Same(sa, a.GetService<PathService>());
        Assert.NotSame(sa, PathService.Of(b));
    }

    [Fact]
    public void Configure_refuses_numbers_that_make_no_grid()
    {
        var s = PathService.Of(new Runtime(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Configure(Vector2.Zero, Vector2.One, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Configure(Vector2.Zero, Vector2.One, 0.5f, float.NaN));
        Assert.Throws<ArgumentException>(() => s.Configure(Vector2.One, Vector2.Zero));
        // The corners are in order and the cell size is positive, but the count is out of reach:
        // 100000 / 0.001 is 10^8 cells along each side.
        Assert.Throws<ArgumentException>(() => s.Configure(Vector2.Zero, new Vector2(1e5f), 0.001f));
        // A missing callback is refused when the request is made, where the caller can still be
        // seen, and not when the answer is due.
        Assert.Throws<ArgumentNullException>(() => s.Request(Vector3.Zero, Vector3.One, null!));
    }
}

/// <summary>When the service scans, and what it counts.</summary>
public class PathServiceScanTests
{
    private static SceneObject Wall(Fixture f, Vector2 centre, Vector2 size) =>
        f.Add("Wall", new Vector3(centre, 0), o => o.Add<BoxCollider>(b => { b.Size = size; b.IsPathObstacle = true; }));

    [Fact]
    public void A_new_area_is_scanned_before_the_next_answer_and_a_repeated_one_needs_no_scan()
    {
        var f = new Fixture();
        Wall(f, new Vector2(5, 5), new Vector2(1, 1));
        var service = PathService.Of(f.Rt);
        service.Configure(Vector2.Zero, new Vector2(10, 10));
        var results = new List<PathResult>();
        service.Request(new Vector3(1, 1, 0), new Vector3(9, 9, 0), results.Add);
        f.Step();
        Assert.Equal(1, service.ScanCount);

        service.Configure(Vector2.Zero, new Vector2(20, 10), 1f, 0.2f);
        Assert.Equal(1, service.ScanCount);            // not at once: before the next answer
        // x = 18 lies outside the first area, which ended at 10, so reaching it shows that the
        // answer came from the new grid.
        service.Request(new Vector3(1, 1, 0), new Vector3(18, 9, 0), results.Add);
        f.Step();
        Assert.Equal(2, service.ScanCount);
        var g = service.Grid!;
        Assert.Equal((new Vector2(20, 10), 1f, 0.2f, 20), (g.Max, g.CellSize, g.AgentRadius, g.Width));
        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.False(r.error));
        Assert.Equal(new Vector3(18, 9, 0), results[1].vectorPath[^1]);

        // The same four values as before still make a scan due. It is the second FindNow, with no
        // Configure in between, that reuses the grid.
        service.Configure(Vector2.Zero, new Vector2(20, 10), 1f, 0.2f);
        Assert.Equal(new Vector3(18, 9, 0), service.FindNow(new Vector3(1, 1, 0), new Vector3(18, 9, 0)).vectorPath[^1]);
        Assert.Equal(3, service.ScanCount);            // configured again: scanned again, by a direct search too
        service.FindNow(new Vector3(1, 1, 0), new Vector3(18, 9, 0));
        Assert.Equal(3, service.ScanCount);
    }

    [Fact]
    public void A_scene_without_obstacles_gets_a_grid_round_the_origin()
    {
        var f = new Fixture();
        var service = PathService.Of(f.Rt);
        // No step and no Configure come first: a direct search has to make its own grid.
        var r = service.FindNow(new Vector3(-10, -10, 0), new Vector3(12, 14, 0));
        Assert.False(r.error);
        Assert.Equal(new[] { new Vector3(12, 14, 0) }, r.vectorPath);
        var g = service.Grid!;
        Assert.Equal((new Vector2(-17), new Vector2(17)), (g.Min, g.Max));
        Assert.Equal((PathGrid.DefaultCellSize, PathGrid.DefaultAgentRadius), (g.CellSize, g.AgentRadius));
    }

    [Fact]
    public void An_unconfigured_grid_reaches_a_margin_past_the_outermost_obstacles()
    {
        var f = new Fixture();
        // This box covers x 2 to 4 and y 3 to 5, the next x -6.5 to -5.5 and y 9.5 to 10.5.
        // Together they span (-6.5, 3) to (4, 10.5), and a margin of one unit gives the corners
        // expected below.
        Wall(f, new Vector2(3, 4), new Vector2(2, 2));
        Wall(f, new Vector2(-6, 10), new Vector2(1, 1));
        f.Add("Window", new Vector3(50, 50, 0), o => o.Add<BoxCollider>());   // not an obstacle: not fitted
        var service = PathService.Of(f.Rt);
        service.Rescan();
        Assert.Equal((new Vector2(-7.5f, 2), new Vector2(5, 11.5f)), (service.Grid!.Min, service.Grid.Max));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.5f, false)]
    public void The_services_snap_radius_decides_whether_a_goal_in_a_wall_is_reached(float radius, bool fails)
    {
        var f = new Fixture();
        // Covers 4 to 6 both ways, so the goal (5.1, 5.1) is inside, 0.9 from the nearest faces. A
        // snap radius of 1.5 reaches past them, a radius of 0 cannot leave the wall.
        Wall(f, new Vector2(5, 5), new Vector2(2, 2));
        var service = PathService.Of(f.Rt);
        service.Configure(Vector2.Zero, new Vector2(10, 10), 0.5f, 0f);
        service.SnapRadius = radius;
        Assert.Equal(radius, service.SnapRadius);
        var r = service.FindNow(new Vector3(1, 1, 0), new Vector3(5.1f, 5.1f, 0));
        Assert.Equal(fails ? PathFailure.EndBlocked : PathFailure.None, r.failure);
        // only a search that ran is counted, with the cells it expanded
        Assert.Equal(fails ? 0 : 1, service.SearchCount);
        Assert.Equal(fails ? 0 : r.expandedNodes, service.ExpandedTotal);
        // Keeps the comparison above from passing as zero against zero when the search succeeds.
        Assert.True(fails || r.expandedNodes > 0);
    }
}

using System.Numerics;
using Holdout.Bench.Game;
using Holdout.Platform;

namespace Holdout.Tests.Core;

public class PhysicsTests
{
    /// <summary>Pushes its body along x every physics step, as a zombie pushes along its path.</summary>
    private sealed class Pusher : Behaviour
    {
        public float Force;
        protected override void OnPhysicsStep() { if (Force != 0) Get<Body>()!.AddForce(new Vector2(Force, 0)); }
    }

    private static (Fixture f, SceneObject ball, Recorder ballRec) Ball(float speed = 5f, float force = 0f, float drag = 0f)
    {
        var f = new Fixture();
        var ball = f.Add("Ball", new Vector3(0, 0, 0), o =>
        {
            o.Add<Body>(b => { b.Velocity = new Vector2(speed, 0); b.Drag = drag; b.FreezeRotation = true; });
            o.Add<CircleCollider>(c => c.Radius = 0.25f);
            o.Add<Pusher>(p => p.Force = force);
        });
        return (f, ball, ball.Add<Recorder>());
    }

    private static Recorder Box(Fixture f, string name, float x, bool trigger, float width = 1f)
    {
        var o = f.Add(name, new Vector3(x, 0, 0), b => b.Add<BoxCollider>(c => { c.IsTrigger = trigger; c.Size = new Vector2(width, 2); }));
        return o.Add<Recorder>();
    }

    private static bool Contact(string call) => call.Contains("trigger") || call.Contains("collision");

    [Fact]
    public void A_body_passing_a_static_trigger_gets_begin_stay_end_and_so_does_the_trigger()
    {
        var (f, ball, ballRec) = Ball(speed: 5f);
        var trig = Box(f, "Gate", 3f, trigger: true);
        f.Run(2f);

        var seq = ballRec.Collapsed(Contact);
        Assert.Equal(3, seq.Count);
        Assert.Equal("triggerBegin:Gate", seq[0]);
        Assert.StartsWith("triggerStay:Gate×", seq[1]);
        Assert.Equal("triggerEnd:Gate", seq[2]);
        // 1.5 units of overlap at 5 units/s is 0.3 s: about fifteen steps, a stay in each, the first included
        int stays = int.Parse(seq[1].Split('×')[1]);
        Assert.InRange(stays, 14, 16);
        Assert.Equal(new[] { "triggerBegin:Ball", $"triggerStay:Ball×{stays}", "triggerEnd:Ball" }, trig.Collapsed(Contact));
        Assert.True(ball.Position.X > 9f);   // a trigger does not stop it
        f.AssertNoErrors();
    }

    [Fact]
    public void A_body_pushed_into_a_static_wall_stops_at_it_and_gets_begin_then_stay_every_step()
    {
        var (f, ball, ballRec) = Ball(speed: 0f, force: 20f, drag: 5f);
        var wall = Box(f, "Wall", 3f, trigger: false);
        f.Run(3f);

        Assert.InRange(ball.Position.X, 2.2f, 2.3f);   // the wall's face is at 2.5, the ball's radius 0.25
        var seq = ballRec.Collapsed(Contact);
        Assert.Equal(2, seq.Count);
        Assert.Equal("collisionBegin:Wall", seq[0]);
        Assert.StartsWith("collisionStay:Wall×", seq[1]);
        Assert.Equal("collisionBegin:Ball", wall.Collapsed(Contact)[0]);
        Assert.DoesNotContain(ballRec.Calls, c => c.StartsWith("trigger"));
    }

    [Fact]
    public void A_listener_added_to_a_body_already_touching_hears_the_touch_from_the_next_step()
    {
        var (f, ball, first) = Ball(speed: 0f, force: 20f, drag: 5f);
        Box(f, "Wall", 3f, trigger: false);
        f.Run(1.5f);
        Assert.Contains(first.Calls, c => c.StartsWith("collisionStay:Wall"));

        var late = ball.Add<Recorder>();
        f.Run(0.1f);
        Assert.Contains(late.Calls, c => c.StartsWith("collisionStay:Wall"));
        f.AssertNoErrors();
    }

    [Fact]
    public void An_ignored_pair_stops_colliding_even_while_touching()
    {
        var (f, ball, ballRec) = Ball(speed: 0f, force: 20f, drag: 5f);
        var wallObj = Box(f, "Wall", 3f, trigger: false).Object;
        f.Run(1.5f);
        Assert.True(f.Rt.Physics.AreTouching(ball.Get<Collider>()!, wallObj.Get<Collider>()!));

        f.Rt.Physics.IgnoreCollision(ball.Get<Collider>()!, wallObj.Get<Collider>()!);
        ballRec.Calls.Clear();
        f.Run(2f);
        Assert.True(ball.Position.X > 3.5f);
        Assert.DoesNotContain(ballRec.Calls, Contact);
        Assert.True(f.Rt.Physics.IsIgnoring(wallObj.Get<Collider>()!, ball.Get<Collider>()!));
    }

    /// <summary>
    /// Ignoring a body and a set of boxes lets the body through whichever box of the set it presses on, the
    /// pair named either way round: a zombie let through the second pane of a window.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0f, false)]
    [InlineData(1.5f, true)]
    [InlineData(1.5f, false)]
    public void An_ignored_body_and_set_stop_colliding_at_any_box_while_touching(float y, bool ballFirst)
    {
        var (f, ball, ballRec) = Ball(speed: 0f, force: 20f, drag: 5f);
        ball.Position = new Vector3(0, y, 0);
        var set = f.Add("Panes", new Vector3(3, 0, 0), o => o.Add<BoxSetCollider>(c =>
        {
            c.Boxes.Add((new Vector2(0, 0), new Vector2(1, 1)));
            c.Boxes.Add((new Vector2(0, 1.5f), new Vector2(1, 1)));
        })).Get<Collider>()!;
        f.Run(1.5f);
        var own = ball.Get<Collider>()!;
        Assert.True(f.Rt.Physics.AreTouching(own, set));

        if (ballFirst) f.Rt.Physics.IgnoreCollision(own, set); else f.Rt.Physics.IgnoreCollision(set, own);
        ballRec.Calls.Clear();
        f.Run(2f);
        Assert.True(ball.Position.X > 3.5f, $"held at {ball.Position.X}");
        Assert.DoesNotContain(ballRec.Calls, Contact);
    }

    /// <summary>
    /// The solver makes the passes it is set to, one at the least: a row of balls pushed into a wall settles
    /// differently with more of either kind.
    /// </summary>
    [Fact]
    public void The_solver_makes_the_passes_it_is_set_to_and_one_at_the_least()
    {
        static List<Vector2> Press(int velocity, int position)
        {
            var f = new Fixture();
            f.Rt.Physics.Settings.VelocityIterations = velocity;
            f.Rt.Physics.Settings.PositionIterations = position;
            var balls = Enumerable.Range(0, 8).Select(i => f.Add($"Ball{i}", new Vector3(-i * 0.45f, (i % 2) * 0.1f, 0), o =>
            {
                o.Add<Body>(b => { b.Drag = 1f; b.FreezeRotation = true; });
                o.Add<CircleCollider>(c => c.Radius = 0.25f);
                o.Add<Pusher>(p => p.Force = 10f);
            })).ToList();
            Box(f, "Wall", 1f, trigger: false);
            f.Run(1f);
            return balls.Select(b => b.Position2D).ToList();
        }
        static float Apart(List<Vector2> a, List<Vector2> b) => a.Zip(b, Vector2.Distance).Max();

        var game = Press(3, 1);
        Assert.True(Apart(game, Press(8, 1)) > 1e-3f, "more velocity passes changed nothing");
        Assert.True(Apart(game, Press(3, 6)) > 1e-3f, "more position passes changed nothing");
        Assert.Equal(Press(1, 1), Press(0, -1));
    }

    [Fact]
    public void A_collider_without_a_body_rides_on_its_parents_body_and_reports_to_its_own_object()
    {
        var (f, ball, ballRec) = Ball(speed: 5f);
        ball.Get<Collider>()!.Enabled = false;
        var zone = ball.AddChild(new SceneObject("Zone"));
        zone.Add<CircleCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        var zoneRec = zone.Add<Recorder>();
        Box(f, "Gate", 3f, trigger: true);
        f.Run(2f);

        Assert.Same(ball.Get<Body>(), zone.Get<Collider>()!.AttachedBody);
        Assert.Equal("triggerBegin:Gate", zoneRec.Collapsed(Contact)[0]);
        Assert.DoesNotContain(ballRec.Calls, Contact);
        Assert.Equal(ball.Position.X, zone.Position.X);
    }

    /// <summary>
    /// A body whose rotation is frozen still turns its shapes when the game turns its object: an arm
    /// held out in front, on the object or on a child, is where the facing says, with the facing in
    /// the engine's body or kept out of it, and when the game moves it by hand as it turns it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void A_frozen_body_turned_by_the_game_carries_its_shapes_round(bool onChild, bool facingInBody, bool moved)
    {
        var f = new Fixture();
        f.Rt.Physics.Settings.FacingInFrozenBodies = facingInBody;
        var holder = f.Add("Holder", Vector3.Zero, o => o.Add<Body>(b => b.FreezeRotation = true));
        var arm = onChild ? holder.AddChild(new SceneObject("Arm") { LocalPosition = new Vector3(2, 0, 0) }) : holder;
        arm.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(0.5f, 0.5f); c.Offset = onChild ? Vector2.Zero : new Vector2(2, 0); });
        var armRec = arm.Add<Recorder>();
        f.Add("Ahead", new Vector3(2, 0, 0), o => o.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(0.5f, 0.5f); }));
        f.Add("Above", new Vector3(0, 2, 0), o => o.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector2(0.5f, 0.5f); }));
        f.Run(0.1f);
        Assert.Contains("triggerBegin:Ahead", armRec.Calls);
        Assert.DoesNotContain("triggerBegin:Above", armRec.Calls);

        armRec.Calls.Clear();
        holder.Rotation = new Vector3(0, 0, 90);
        // A step aside still leaves the arm over what is above.
        if (moved) holder.Position = new Vector3(0.1f, 0, 0);
        f.Run(0.1f);
        Assert.Contains("triggerEnd:Ahead", armRec.Calls);
        Assert.Contains("triggerBegin:Above", armRec.Calls);
        Assert.Equal(90f, holder.Rotation.Z);
        f.AssertNoErrors();
    }

    /// <summary>
    /// Every way of working out the touching pairs tells every object the same events at the same step: the
    /// pairs kept from the engine's begin and end, the contact walk with stamped pairs, the maps rebuilt each step.
    /// Within a step the partners may come in any order; each partner's own events keep theirs.
    /// </summary>
    [Fact]
    public void Every_contact_pass_sends_the_same_events_each_step()
    {
        List<string> Run(Action<Physics> way)
        {
            var f = new Fixture();
            way(f.Rt.Physics);
            var recs = new List<Recorder>();
            for (int i = 0; i < 6; i++)
            {
                var ball = f.Add($"Ball{i}", new Vector3(-i * 0.4f, (i % 3) * 0.3f, 0), o =>
                {
                    o.Add<Body>(b => { b.Drag = 2f; b.FreezeRotation = true; });
                    o.Add<CircleCollider>(c => c.Radius = 0.25f);
                    o.Add<Pusher>(p => p.Force = 6f + i);
                });
                recs.Add(ball.Add<Recorder>());
            }
            recs.Add(Box(f, "Gate", 2f, trigger: true));
            recs.Add(Box(f, "Wall", 5f, trigger: false));
            f.Run(0.6f);
            f.Rt.Destroy(f.Rt.FindByName("Ball0")!);
            f.Run(2.4f);
            f.AssertNoErrors();
            return recs.SelectMany((r, i) => ByStep(r.Calls).Select(c => $"{i}:{c}")).ToList();
        }

        // Each step's contact calls after its "physics" mark, ordered by partner (stable, so begin stays before stay).
        static IEnumerable<string> ByStep(List<string> calls)
        {
            int step = 0;
            return calls.Select(c => (c, step: c == "physics" ? ++step : step))
                        .Where(x => Contact(x.c))
                        .GroupBy(x => x.step)
                        .SelectMany(g => g.OrderBy(x => x.c[(x.c.IndexOf(':') + 1)..], StringComparer.Ordinal).Select(x => $"{g.Key}:{x.c}"));
        }

        var rebuilt = Run(p => p.ContactPass = new RebuiltContactPass());
        Assert.Contains(rebuilt, c => c.Contains("triggerEnd"));
        Assert.Contains(rebuilt, c => c.Contains("collisionBegin:Wall"));
        Assert.Contains(rebuilt, c => c.Contains("triggerBegin:Ball"));
        Assert.Equal(rebuilt, Run(p => p.ContactPass = new WalkedContactPass()));
        Assert.Equal(rebuilt, Run(_ => { }));
    }

    /// <summary>
    /// A set of boxes is one collider: a ball that runs over three boxes of a trigger set (touching two at
    /// once where they meet) gets one begin, a stay every step it is on any of them and one end, in every way
    /// of working out the pairs.
    /// </summary>
    [Theory]
    [InlineData("kept")]
    [InlineData("walked")]
    [InlineData("rebuilt")]
    public void A_ball_crossing_boxes_of_one_set_gets_one_begin_and_one_end(string way)
    {
        var (f, ball, ballRec) = Ball(speed: 5f);
        f.Rt.Physics.ContactPass = way switch
        {
            "rebuilt" => new RebuiltContactPass(),
            "walked" => new WalkedContactPass(),
            _ => new KeptContactPass(),
        };
        f.Add("Strip", new Vector3(3, 0, 0), o => o.Add<BoxSetCollider>(c =>
        {
            c.IsTrigger = true;
            c.Boxes.Add((new Vector2(-1, 0), new Vector2(1, 2)));
            c.Boxes.Add((new Vector2(0, 0), new Vector2(1, 2)));
            c.Boxes.Add((new Vector2(1, 0), new Vector2(1, 2)));
        }));
        f.Run(2f);

        var seq = ballRec.Collapsed(Contact);
        Assert.Equal(3, seq.Count);
        Assert.Equal("triggerBegin:Strip", seq[0]);
        Assert.StartsWith("triggerStay:Strip×", seq[1]);
        Assert.Equal("triggerEnd:Strip", seq[2]);
        // 3.5 units of overlap at 5 units a second: about 35 steps
        Assert.InRange(int.Parse(seq[1].Split('×')[1]), 34, 36);
        Assert.True(ball.Position.X > 9f);   // a set of triggers does not stop it
        f.AssertNoErrors();
    }

    /// <summary>
    /// However tight the broad phase's margin, a crowd creeping into a wall and into itself never sinks into
    /// a neighbour unseen: every two balls whose shapes overlap touch, and none passes the wall.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.05f)]
    [InlineData(0.01f)]
    public void A_creeping_crowd_touches_every_neighbour_it_overlaps_and_holds_at_the_wall(float margin)
    {
        var f = new Fixture();
        f.Rt.Physics.Settings.Margin = margin;
        var balls = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 5; j++)
            {
                int k = i * 5 + j;
                balls.Add(f.Add($"Ball{k}", new Vector3(-i * 0.7f, j * 0.7f - 1.4f, 0), o =>
                {
                    // Slow, like a pressed crowd: a few hundredths a step at most.
                    o.Add<Body>(b => { b.Drag = 4f; b.FreezeRotation = true; });
                    o.Add<CircleCollider>(c => c.Radius = 0.3f);
                    o.Add<Pusher>(p => p.Force = 2f + k % 3);
                }));
            }
        f.Add("Wall", new Vector3(1.5f, 0, 0), o => o.Add<BoxSetCollider>(c =>
        {
            c.Boxes.Add((new Vector2(0, -1.5f), new Vector2(0.4f, 3)));
            c.Boxes.Add((new Vector2(0, 1.5f), new Vector2(0.4f, 3)));
        }));
        var wall = f.Rt.FindByName("Wall")!.Get<Collider>()!;
        int overlapping = 0;
        var before = new Vector2[balls.Count];
        for (int s = 0; s < 300; s++)
        {
            // One physics step a call: the contacts it reports are those of where the balls stood before it.
            for (int a = 0; a < balls.Count; a++) before[a] = balls[a].Position2D;
            f.Step(1, 0.02f);
            for (int a = 0; a < balls.Count; a++)
            {
                Assert.True(balls[a].Position.X < 1.3f - 0.25f, $"{balls[a].Name} went into the wall at step {s}");
                for (int b = a + 1; b < balls.Count; b++)
                {
                    float d = Vector2.Distance(before[a], before[b]);
                    if (d >= 0.6f - 1e-4f) continue;
                    overlapping++;
                    Assert.True(f.Rt.Physics.AreTouching(balls[a].Get<Collider>()!, balls[b].Get<Collider>()!), $"{balls[a].Name} and {balls[b].Name} overlap untouched at step {s}");
                }
            }
        }
        Assert.True(overlapping > 100, $"the crowd hardly pressed together ({overlapping})");
        Assert.Contains(balls, b => f.Rt.Physics.AreTouching(b.Get<Collider>()!, wall));
        f.AssertNoErrors();
    }

    [Fact]
    public void Deactivating_a_body_stops_it_and_ends_its_trigger_contacts()
    {
        var (f, ball, _) = Ball(speed: 5f);
        var gate = Box(f, "Gate", 0.5f, trigger: true, width: 3f);
        f.Run(0.2f);
        Assert.Contains("triggerBegin:Ball", gate.Calls);
        ball.SetActive(false);
        var x = ball.Position.X;
        f.Run(0.5f);
        Assert.Equal(x, ball.Position.X);
        Assert.Equal("triggerEnd:Ball", gate.Calls.Last(Contact));
    }

    [Fact]
    public void Drag_slows_a_body_as_the_step_formula_says()
    {
        var (f, ball, _) = Ball(speed: 10f, drag: 2f);
        f.Step(1, 0.02f);
        float expected = 10f * (1f - 0.02f * 2f);
        Assert.Equal(expected, ball.Get<Body>()!.Velocity.X, 3);
    }

    [Fact]
    public void Moving_an_object_by_hand_moves_its_body()
    {
        var (f, ball, _) = Ball(speed: 0f);
        f.Step();
        ball.Position = new Vector3(7, 7, 0);
        f.Run(0.1f);
        Assert.Equal(7f, ball.Position.X, 3);
        Assert.Equal(7f, ball.Position.Y, 3);
    }

    [Fact]
    public void A_runs_physics_repeat_exactly()
    {
        static Vector3 Play()
        {
            var (f, ball, _) = Ball(speed: 3f, force: 5f, drag: 1f);
            for (int i = 0; i < 6; i++) Box(f, "W" + i, 2 + i * 0.7f, trigger: i % 2 == 0, width: 0.3f);
            f.Add("Other", new Vector3(4, 0.3f, 0), o => { o.Add<Body>(); o.Add<CircleCollider>(); });
            f.Run(4f);
            return ball.Position;
        }
        Assert.Equal(Play(), Play());
    }
}

/// <summary>A set of boxes: many walls as one collider on one object, as a map's walls are built.</summary>
public class BoxSetTests
{
    /// <summary>Boxes far from everything, enough to make a set too large to build whole (a map of pillars).</summary>
    private static IEnumerable<(Vector2, Vector2)> Pillars(int count) =>
        Enumerable.Range(0, count).Select(i => (new Vector2(100 + i % 100 * 2, 100 + i / 100 * 2), Vector2.One));

    [Theory]
    [InlineData(0f, true, 0)]     // straight at a box of the set: stopped, and the set's object is told
    [InlineData(1.5f, false, 0)]  // along the gap between two boxes: through
    [InlineData(0f, true, Physics.WholeSetUpTo)]     // the same in a set built where bodies go
    [InlineData(1.5f, false, Physics.WholeSetUpTo)]
    public void A_body_stops_at_any_box_of_the_set_and_passes_between_them(float y, bool stopped, int more)
    {
        var f = new Fixture();
        var walls = f.Add("Walls", Vector3.Zero, o => o.Add<BoxSetCollider>(b =>
        {
            b.Boxes = new List<(Vector2, Vector2)> { (new Vector2(3, 0), new Vector2(1, 2)), (new Vector2(3, 3), new Vector2(1, 1)), (new Vector2(3, -3), new Vector2(1, 2)) };
            b.Boxes.AddRange(Pillars(more));
            b.IsPathObstacle = true;
        }));
        var rec = walls.Add<Recorder>();
        var ball = f.Add("Ball", new Vector3(0, y, 0), o =>
        {
            o.Add<Body>(b => { b.Velocity = new Vector2(5, 0); b.FreezeRotation = true; });
            o.Add<CircleCollider>(c => c.Radius = 0.2f);
        });
        f.Run(2f);
        Assert.Equal(stopped, ball.Position.X < 3f);
        Assert.Equal(stopped, rec.Calls.Contains("collisionBegin:Ball"));
        Assert.Equal(2, f.Rt.Physics.ColliderCount);   // the ball, and the whole set as one collider
        f.AssertNoErrors();
    }

    [Fact]
    public void A_large_set_builds_the_engine_boxes_only_where_a_moving_body_comes_and_they_stop_it_there()
    {
        var f = new Fixture();
        f.Add("Walls", Vector3.Zero, o => o.Add<BoxSetCollider>(b => b.Boxes = Pillars(10_000).ToList()));
        // Fast, towards a pillar in the middle of the field, from outside it.
        var ball = f.Add("Ball", new Vector3(160, 60, 0), o =>
        {
            o.Add<Body>(b => { b.Velocity = new Vector2(0, 30); b.FreezeRotation = true; });
            o.Add<CircleCollider>(c => c.Radius = 0.3f);
        });
        f.Step();
        int atStart = f.Rt.Physics.FixtureCount;
        Assert.True(atStart < 20, $"{atStart} fixtures with nothing near the pillars");
        f.Run(3f);
        Assert.True(ball.Position.Y < 100, $"the ball went through the first pillar, to {ball.Position}");
        Assert.True(f.Rt.Physics.FixtureCount < 100, $"{f.Rt.Physics.FixtureCount} fixtures for a ball by one pillar");
        f.AssertNoErrors();
    }

    [Fact]
    public void The_path_grid_blocks_every_box_of_a_set_and_nothing_between()
    {
        var f = new Fixture();
        f.Add("Walls", Vector3.Zero, o => o.Add<BoxSetCollider>(b =>
        {
            b.Boxes = new List<(Vector2, Vector2)> { (new Vector2(2, 2), new Vector2(1, 1)), (new Vector2(6, 2), new Vector2(1, 1)) };
            b.IsPathObstacle = true;
        }));
        f.Step();
        var grid = new PathGrid(Vector2.Zero, new Vector2(8, 4), 0.5f, 0.1f);
        grid.Scan(f.Rt.Physics.Colliders);
        Assert.False(grid.LineClear(new Vector2(0.5f, 2), new Vector2(3.5f, 2)));   // through the first box
        Assert.False(grid.LineClear(new Vector2(4.5f, 2), new Vector2(7.5f, 2)));   // through the second
        Assert.True(grid.LineClear(new Vector2(3.5f, 0.5f), new Vector2(4.5f, 3.5f)));  // the room between
    }
}

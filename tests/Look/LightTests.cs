/*
 * Checks that each gathered light belongs to a live source, stands at it, and goes out when it
 * ends. Make turns a kind's name into a Source, a set of steps to start, move and end it, together
 * with a test of where its light may be. The main theory runs those steps in that order on a fresh
 * Scene and calls Gather after each. The other tests cover the cap on lights, the view, and
 * handing one Lights object a second runtime.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Scenes;
using Holdout.Game;
using Holdout.Platform;
using TrapButton = Holdout.Game.Button;

namespace Holdout.Tests.Look;

/// <summary>Lights come from what makes them, stand where it is each frame, and go with it.</summary>
public class LightTests
{
    /// <summary>
    /// One step at sixty a second, given in seconds.
    /// </summary>
    private const float Frame = 1f / 60f;

    private sealed class Scene
    {
        public readonly Runtime Rt;
        public readonly MapDefinition Map = MapFile.LoadDefault().Map!;
        public readonly Lights Lights = new();
        public readonly Templates Templates = new(GameAssets.Get());

        public Scene()
        {
            Rt = GameSetup.CreateRuntime(new GameOptions { Seed = 8, StartScene = "map", EchoLog = false }, GameAssets.Get(), Map);
            Rt.Step(Frame);
            // A quiet map: no zombie comes to spoil what is looked at.
            foreach (var sp in Rt.FindAll<Spawner>(includeInactive: true)) sp.active = false;
        }

        public Player Player => Rt.FindFirst<Player>()!;
        public Vector2 Cell(int col, int row) => Map.CellCenterWorld(col, row);

        /// <summary>
        /// The view runs from the origin to the map's far corner, so no source on the map is left
        /// out for being out of sight.
        /// </summary>
        public IReadOnlyList<Light> Gather() => Lights.Gather(Rt, Vector2.Zero, new Vector2(Map.Width, Map.Height));

        public void Run(float seconds)
        {
            // Moves in whole frames and never stops short: a run of 0.1 second is at least six
            // steps.
            for (float t = 0; t < seconds; t += Frame) Rt.Step(Frame);
        }
    }

    /// <summary>A source of light: lit, moved (where it can be), and ended; whose light it is, and where that light should stand.</summary>
    private sealed record Source(Func<SceneObject> Start, Action? Move, Action End, Func<SceneObject, Light, bool> Placed);

    private static bool At(SceneObject o, Light l) => Vector2.Distance(o.Position2D, l.At) < 1e-3f;

    /// <summary>
    /// Only prepares the source. Nothing is lit until Start is called, so the caller can first
    /// record which lights were there before.
    /// </summary>
    private static Source Make(string kind, Scene s) => kind switch
    {
        "blast" => Blast(s),
        "shot" => Shot(s),
        "beam" => Beam(s),
        "pad" => Pad(s),
        _ => throw new ArgumentException(kind),
    };

    private static Source Blast(Scene s)
    {
        // Filled by Start and used by Move and End, so those two must not be called first.
        SceneObject? blast = null;
        return new Source(
            () => blast = s.Rt.Clone(s.Templates.Explosion, new Vector3(s.Cell(36, 28), 0), Vector3.Zero),
            () => blast!.Position = new Vector3(s.Cell(30, 34), 0),
            // Gone while it still burns: its light goes with it, not when it would have burnt out.
            () => { s.Run(0.1f); s.Rt.Destroy(blast!); s.Rt.Step(Frame); },
            At);
    }

    private static Source Shot(Scene s)
    {
        var aim = s.Rt.FindAll<Joystick>(includeInactive: true).First(j => j.Role == "aim");
        var flash = s.Rt.FindAll<MuzzleFlash>().Single().Object;
        // Holds the aim stick over until the muzzle flash shows, for at most 60 frames. If the
        // flash is already showing it returns at once without a shot.
        void Fire()
        {
            for (int i = 0; i < 60 && flash.Get<SpriteRenderer>()!.Enabled == false; i++)
            {
                aim.Set(1, 0);
                s.Rt.Step(Frame);
            }
            Assert.True(flash.Get<SpriteRenderer>()!.Enabled, "the gun never fired");
        }
        return new Source(
            () => { Fire(); return flash; },
            () =>
            {
                aim.Release();
                // The old flash must have gone out before Fire is called again, or Fire would take
                // it for a new shot.
                s.Run(0.5f);
                s.Player.Object.Position = new Vector3(s.Cell(30, 35), 0);
                Fire();
            },
            () => { aim.Release(); s.Run(0.3f); },
            At);
    }

    private static Source Beam(Scene s)
    {
        var trap = s.Rt.FindAll<TrapButton>().Single();
        // The light's source is the child that carries the box, one level below the tagged beam.
        // Single throws if there is none or more than one, and the beam exists only after the
        // push.
        SceneObject BeamOf() => trap.Object.Children.Single(c => c.Tag == "LaserTrap" && c.IsLive).Children.Single(c => c.Get<BoxCollider>() != null);
        return new Source(
            () => { trap.Push(); s.Rt.Step(Frame); return BeamOf(); },
            null,
            () => s.Run(trap.time + 1f),
            // Along the beam, inside the box it kills in.
            (beam, l) =>
            {
                var (a, b) = beam.Get<BoxCollider>()!.WorldBounds();
                return l.At.X >= a.X - 1e-3f && l.At.X <= b.X + 1e-3f && l.At.Y >= a.Y - 1e-3f && l.At.Y <= b.Y + 1e-3f;
            });
    }

    private static Source Pad(Scene s)
    {
        // The pad object stays in place throughout; its light begins and ends with the player's
        // power.
        var pad = s.Rt.FindAll<Teleporter>().Single(t => t.needsPower).Object;
        return new Source(
            () => { s.Player.power = true; return pad; },
            null,
            () => s.Player.power = false,
            At);
    }

    [Theory]
    [InlineData("blast")]
    [InlineData("shot")]
    [InlineData("beam")]
    [InlineData("pad")]
    public void A_light_stands_where_its_source_is_and_ends_with_it(string kind)
    {
        var s = new Scene();
        var source = Make(kind, s);
        // Records the sources that are lit already, so the light found later is known to come from
        // Start.
        var before = s.Gather().Select(l => l.Source).ToHashSet();
        var it = source.Start();
        Assert.DoesNotContain(it, before);
        var mine = s.Gather().Where(l => l.Source == it).ToList();
        Assert.NotEmpty(mine);
        Assert.All(mine, l => Assert.True(source.Placed(it, l), $"{kind}: a light at {l.At}, away from its source at {it.Position2D}"));
        if (source.Move != null)
        {
            var was = it.Position2D;
            source.Move();
            // Makes sure the source really moved; otherwise a light left at the old spot would
            // pass the next check.
            Assert.NotEqual(was, it.Position2D);
            mine = s.Gather().Where(l => l.Source == it).ToList();
            Assert.NotEmpty(mine);
            Assert.All(mine, l => Assert.True(source.Placed(it, l), $"{kind}: the light stayed at {l.At}; its source went to {it.Position2D}"));
        }
        source.End();
        Assert.DoesNotContain(s.Gather(), l => l.Source == it);
        Assert.True(s.Rt.Log.ErrorCount == 0, string.Join("\n", s.Rt.Log.Texts(LogLevel.Error)));
    }

    [Fact]
    public void Past_the_cap_the_blasts_are_kept_before_the_machines_and_nothing_out_of_view_counts()
    {
        var s = new Scene();
        s.Player.power = true;
        var all = s.Gather();
        // Shows that a machine is lit while there is room, so its absence further down is due to
        // the cap.
        Assert.Contains(all, l => l.Source.Get<Perks>() != null);
        // A view off the map sees no light at all.
        Assert.Empty(s.Lights.Gather(s.Rt, new Vector2(-40, -40), new Vector2(-30, -30)));

        // Six blasts more than the cap, laid out twelve to a row: number 13 goes to cell (29, 28).
        for (int i = 0; i < s.Lights.Cap + 6; i++)
            s.Rt.Clone(s.Templates.Explosion, new Vector3(s.Cell(28 + i % 12, 27 + i / 12), 0), Vector3.Zero);
        s.Rt.Step(Frame);
        var capped = s.Gather();
        Assert.Equal(s.Lights.Cap, capped.Count);
        Assert.All(capped, l => Assert.NotNull(l.Source.Get<Holdout.Game.Explosion>()));
    }

    [Fact]
    public void Lights_given_another_runtime_come_from_its_machines_not_the_last_ones()
    {
        // The theatre hands the window a parked game after a seek; the last game's machines are still live.
        var a = new Scene();
        var b = new Scene();
        a.Player.power = b.Player.power = true;
        Assert.Contains(a.Gather(), l => l.Source.Get<Perks>() != null);
        // Sources are compared by object, since both games are built from the same map and seed
        // and their machines stand in the same places.
        var fromA = a.Rt.FindAll<Perks>(includeInactive: true).Select(p => p.Object).ToHashSet();
        var lit = a.Lights.Gather(b.Rt, Vector2.Zero, new Vector2(b.Map.Width, b.Map.Height));
        // Without this, an empty result would satisfy the check that follows.
        Assert.Contains(lit, l => l.Source.Get<Perks>() != null);
        Assert.DoesNotContain(lit, l => fromA.Contains(l.Source));
    }
}

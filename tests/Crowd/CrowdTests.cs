using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Crowd;

public class CrowdTests
{
    private const float Radius = 0.45f;

    private static SceneObject Zombie(Fixture f, string name, Vector2 at, float mass = 1f, bool kinematic = false, Vector2 velocity = default) =>
        f.Add(name, new Vector3(at, 0), o =>
        {
            o.Add<Body>(b => { b.Mass = mass; b.Drag = 1f; b.FreezeRotation = true; b.Kinematic = kinematic; b.Velocity = velocity; });
            o.Add<CircleCollider>(c => { c.Radius = Radius; c.Crowd = true; });
        });

    private static void Wall(Fixture f, float x, float width = 1f) =>
        f.Add("Wall", new Vector3(x, 0, 0), o => o.Add<BoxCollider>(c => c.Size = new Vector2(width, 10)));

    private sealed class Seeker : Behaviour
    {
        protected override void OnPhysicsStep()
        {
            var d = -Object.Position2D;
            if (d.Length() > 1e-4f) Get<Body>()!.AddForce(Vector2.Normalize(d) * 28f * Clock.PhysicsStep * 2f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Debug(bool on)
    {
        var f = new Fixture();
        f.Rt.Physics.Settings.CrowdPass = on;
        f.Add("P", Vector3.Zero, o => { o.Add<Body>(b => b.Kinematic = true); o.Add<CircleCollider>(c => c.Radius = 0.4f); });
        var rng = new Random(1);
        for (int i = 0; i < 300; i++)
        {
            var z = Zombie(f, "Z" + i, new Vector2(rng.NextSingle() * 30 - 15, rng.NextSingle() * 30 - 15));
            z.Add<Seeker>();
        }
        for (int i = 0; i < 40; i++)
        {
            f.Step(30);
            var (mean, deep, pairs) = f.Rt.Physics.RoundOverlap();
            Console.WriteLine($"{on} {i}: sink {mean:P1} deepest {deep:P0} pairs {pairs} crowd pairs {f.Rt.Physics.CrowdPairs}");
        }
    }
}
public class TmpReflect
{
    [Fact]
    public void Fields()
    {
        foreach (var t in new[] { typeof(nkast.Aether.Physics2D.Dynamics.Body), typeof(nkast.Aether.Physics2D.Common.Sweep) })
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                Console.WriteLine($"{t.Name}.{f.Name}: {f.FieldType} public={f.IsPublic} assembly={f.IsAssembly}");
    }
}

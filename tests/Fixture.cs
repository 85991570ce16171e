using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests;

/// <summary>A headless runtime stepped at a fixed frame, with a seeded random.</summary>
public sealed class Fixture
{
    public const float Frame = 1f / 60f;
    public Runtime Rt { get; }

    public Fixture(int seed = 1234) { Rt = new Runtime(seed); }

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Rt.Step(dt);
    }

    /// <summary>Steps until a game-time span has passed.</summary>
    public void Run(float seconds, float dt = Frame) => Step((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    public SceneObject Add(string name, Vector3 position = default, Action<SceneObject>? fill = null)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        fill?.Invoke(o);
        return Rt.Add(o);
    }

    /// <summary>A test fails on any error the runtime caught.</summary>
    public void AssertNoErrors() =>
        Assert.True(Rt.Log.ErrorCount == 0, string.Join("\n", Rt.Log.Texts(LogLevel.Error)));
}

/// <summary>Writes down every hook the runtime calls, with the frame it came in.</summary>
public class Recorder : Behaviour
{
    public readonly List<string> Calls = new();
    public string Label = "";

    private void Note(string what) => Calls.Add(Label == "" ? what : $"{Label}.{what}");

    protected override void OnWake() => Note("wake");
    protected override void OnStart() => Note("start");
    protected override void OnFrame() => Note("frame");
    protected override void AfterFrame() => Note("after");
    protected override void OnPhysicsStep() => Note("physics");
    protected override void OnTriggerBegin(Collider other) => Note("triggerBegin:" + other.Object.Name);
    protected override void OnTriggerStay(Collider other) => Note("triggerStay:" + other.Object.Name);
    protected override void OnTriggerEnd(Collider other) => Note("triggerEnd:" + other.Object.Name);
    protected override void OnCollisionBegin(Collider other) => Note("collisionBegin:" + other.Object.Name);
    protected override void OnCollisionStay(Collider other) => Note("collisionStay:" + other.Object.Name);

    /// <summary>Calls with runs of the same entry collapsed, e.g. "triggerStay×12".</summary>
    public List<string> Collapsed(Func<string, bool>? keep = null)
    {
        var outp = new List<string>();
        string? last = null; int n = 0;
        foreach (var c in Calls.Where(keep ?? (_ => true)))
        {
            if (c == last) { n++; continue; }
            if (last != null) outp.Add(n > 1 ? $"{last}×{n}" : last);
            last = c; n = 1;
        }
        if (last != null) outp.Add(n > 1 ? $"{last}×{n}" : last);
        return outp;
    }
}

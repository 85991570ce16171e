using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>The damage number over a hit zombie: rises above it, stays upright, goes after 0.8 seconds.</summary>
public class FloatingText : Behaviour
{
    public Vector3 RandomizeIntensity = new(1, 0, 0);

    protected override void OnStart() => FloatText.Begin(this, RandomizeIntensity, new Vector3(-0.2f, 1.5f, 0f), 20);

    protected override void OnFrame() => Object.Rotation = Vector3.Zero;
}

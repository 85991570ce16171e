using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>Moves the player to a fixed spot; its money and its cover count on the first use only.</summary>
public class Teleporter : Behaviour
{
    public float x;
    public float y;
    public int money;
    public SceneObject? cover;
    public bool needsPower;

    public void DestroyCover()
    {
        if (cover != null && cover.IsLive) Destroy(cover);
    }

    public Vector3 GetPosition() => new(x, y, 0f);
}

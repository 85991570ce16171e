namespace Holdout.Platform;

/// <summary>Draws a sprite at its object's position, turned and scaled with it, tinted.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite;
    public Color Tint = Color.White;
    /// <summary>Higher orders draw on top; equal orders keep hierarchy order.</summary>
    public int SortingOrder;
    public bool FlipX;
    public bool FlipY;
}

/// <summary>What the window looks through: the camera's object is the centre of the view.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>How many world units fit the view's height.</summary>
    public float ViewHeight = 17f;
    public Color Background = new(16, 18, 22);
    /// <summary>The object the camera keeps centred, if any; followed smoothly.</summary>
    public SceneObject? Follow;
    /// <summary>How fast the camera catches up (per second); 0 snaps.</summary>
    public float FollowSharpness = 8f;
    /// <summary>The view's width over its height, as the window last drew it.</summary>
    public float Aspect = 16f / 9f;

    protected internal override void AfterFrame()
    {
        if (Follow == null || !Follow.IsAlive) return;
        var target = Follow.Position;
        var here = Object.Position;
        float dt = Clock.RealDeltaTime;
        float t = FollowSharpness <= 0 ? 1f : 1f - MathF.Exp(-FollowSharpness * dt);
        Object.Position = new System.Numerics.Vector3(here.X + (target.X - here.X) * t, here.Y + (target.Y - here.Y) * t, here.Z);
    }
}

using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>Shows whatever another renderer shows: the other cells of a wide window follow its boards.</summary>
public sealed class SpriteEcho : Behaviour
{
    public SpriteRenderer? Source;

    protected override void AfterFrame()
    {
        var r = Get<SpriteRenderer>();
        if (r != null && Source != null) r.Sprite = Source.Sprite;
    }
}

using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// What a zombie carries to ask its runtime's path service for paths. The answer comes on the main
/// thread in a later frame's service step; if the requester's object is destroyed first, the callback
/// is dropped. Asking again before an answer is fine: every request is answered, in order.
/// </summary>
public sealed class PathRequester : Behaviour
{
    private PathService? _service;

    /// <summary>Asks for a path from start to end; <paramref name="done"/> gets the result once.</summary>
    public void RequestPath(Vector3 start, Vector3 end, Action<PathResult> done)
    {
        _service ??= PathService.Of(Runtime);
        _service.Enqueue(this, start, end, done);
    }
}

using System.Numerics;

namespace Holdout.Platform;

/// <summary>Why a path could not be found.</summary>
public enum PathFailure
{
    None,
    /// <summary>No walkable cell near the start (it lies deep inside walls or off the grid).</summary>
    StartBlocked,
    /// <summary>No walkable cell near the end.</summary>
    EndBlocked,
    /// <summary>Start and end lie in separate regions: no way leads from one to the other.</summary>
    Unreachable,
}

/// <summary>
/// The answer to one path request: an error flag and the waypoints in travel order. The waypoints
/// leave out the start and end at the goal (exactly at it when its cell is walkable, else at the
/// nearest walkable cell); every leg between them is a clear straight line on the grid.
/// </summary>
public sealed class PathResult
{
    private static readonly Vector3[] NoWaypoints = Array.Empty<Vector3>();

    public readonly bool error;
    public readonly IReadOnlyList<Vector3> vectorPath;
    /// <summary>The length of the grid path (before smoothing) in world units; 0 on error.</summary>
    public readonly float cost;
    /// <summary>How many cells the search expanded; 0 when it was refused before searching.</summary>
    public readonly int expandedNodes;
    public readonly PathFailure failure;

    private PathResult(bool error, IReadOnlyList<Vector3> waypoints, float cost, int expanded, PathFailure failure)
    {
        this.error = error;
        vectorPath = waypoints;
        this.cost = cost;
        expandedNodes = expanded;
        this.failure = failure;
    }

    internal static PathResult Found(Vector3[] waypoints, float cost, int expanded) => new(false, waypoints, cost, expanded, PathFailure.None);

    // Refusals carry nothing of their own, so they are shared: an unreachable goal costs no allocation.
    private static readonly PathResult StartBlockedResult = new(true, NoWaypoints, 0f, 0, PathFailure.StartBlocked);
    private static readonly PathResult EndBlockedResult = new(true, NoWaypoints, 0f, 0, PathFailure.EndBlocked);
    private static readonly PathResult UnreachableResult = new(true, NoWaypoints, 0f, 0, PathFailure.Unreachable);

    internal static PathResult Failed(PathFailure why) => why switch
    {
        PathFailure.StartBlocked => StartBlockedResult,
        PathFailure.EndBlocked => EndBlockedResult,
        _ => UnreachableResult,
    };

    public override string ToString() =>
        error ? $"no path ({failure})" : $"path of {vectorPath.Count} waypoints, cost {cost:0.###}, {expandedNodes} expanded";
}

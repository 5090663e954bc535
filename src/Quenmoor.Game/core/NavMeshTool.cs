using System.Collections.Concurrent;
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Navigation;

namespace QuenmoorEngine;

/// <summary>Path requests on the navigation mesh, computed at once and handed to the caller's callback before the call returns.</summary>
public static class NavMeshTool
{
    private static readonly ConcurrentQueue<(NavMeshToolPath Request, Action<NavMeshToolPath>? Callback)> queue = new();

    static NavMeshTool() => StaticState.Register(() => queue.Clear());

    public static void CalculatePath(Vector3 from, Vector3 to, int layerMask, Action<NavMeshToolPath> callback)
    {
        queue.Enqueue((new NavMeshToolPath { from = from, to = to, layerMask = layerMask }, callback));
        // every call computes the oldest request, which is the one just added
        if (!queue.TryDequeue(out var next)) return;
        Compute(next.Request);
        next.Callback?.Invoke(next.Request);
    }

    private static void Compute(NavMeshToolPath request)
    {
        var nav = new NavMeshPath();
        NavMesh.CalculatePath(request.from, request.to, request.layerMask, nav);
        request.success = nav.Status == NavMeshPathStatus.Complete;
        request.path = nav.Corners;
        request.completed = true;
    }
}

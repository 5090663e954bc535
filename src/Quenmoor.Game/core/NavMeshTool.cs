using System.Numerics;
using Quenmoor.Platform.Navigation;

namespace QuenmoorEngine;

/// <summary>
/// Path requests on the navigation mesh, computed at once and handed to the caller's callback before the call
/// returns. Every call computes its own request on the calling thread, so no request ever waits in a queue.
/// </summary>
public static class NavMeshTool
{
    public static void CalculatePath(Vector3 from, Vector3 to, int layerMask, Action<NavMeshToolPath> callback)
    {
        var request = new NavMeshToolPath { from = from, to = to, layerMask = layerMask };
        Compute(request);
        callback?.Invoke(request);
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

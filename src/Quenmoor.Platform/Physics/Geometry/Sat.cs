using System.Numerics;

namespace Quenmoor.Platform.Physics;

/// <summary>Separating-axis tests for boxes and triangles, with the smallest push that separates them.</summary>
internal static class Sat
{
    /// <summary>True when the boxes overlap; <paramref name="push"/> moves <paramref name="q"/> out of <paramref name="target"/>.</summary>
    public static bool BoxBox(in Obb target, in Obb q, out Vector3 push)
    {
        push = default;
        float best = float.MaxValue; Vector3 bestAxis = default;
        var delta = q.Center - target.Center;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = 0;
        for (int i = 0; i < 3; i++) axes[n++] = target.Axis(i);
        for (int i = 0; i < 3; i++) axes[n++] = q.Axis(i);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(target.Axis(i), q.Axis(j));
                if (c.LengthSquared() > 1e-8f) axes[n++] = Vector3.Normalize(c);
            }
        for (int k = 0; k < n; k++)
        {
            var axis = axes[k];
            float dist = Vector3.Dot(delta, axis);
            float overlap = target.ProjectRadius(axis) + q.ProjectRadius(axis) - MathF.Abs(dist);
            if (overlap < 0f) return false;
            // prefer face axes on ties so boxes rest flat
            if (overlap < best - (k < 6 ? 0f : 1e-4f))
            {
                best = overlap;
                bestAxis = dist < 0f ? -axis : axis;
            }
        }
        push = bestAxis * best;
        return true;
    }

    /// <summary>True when the box meets triangle abc; <paramref name="push"/> moves the box off the triangle.</summary>
    public static bool BoxTriangle(in Obb box, Vector3 a, Vector3 b, Vector3 c, out Vector3 push)
    {
        push = default;
        var triN = Vector3.Cross(b - a, c - a);
        if (triN.LengthSquared() < 1e-20f) return false;
        triN = Vector3.Normalize(triN);
        Span<Vector3> axes = stackalloc Vector3[13];
        int n = 0;
        axes[n++] = triN;
        for (int i = 0; i < 3; i++) axes[n++] = box.Axis(i);
        Span<Vector3> edges = stackalloc Vector3[3] { b - a, c - b, a - c };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var x = Vector3.Cross(edges[j], box.Axis(i));
                if (x.LengthSquared() > 1e-10f) axes[n++] = Vector3.Normalize(x);
            }
        float best = float.MaxValue; Vector3 bestAxis = default;
        for (int k = 0; k < n; k++)
        {
            var axis = axes[k];
            float pa = Vector3.Dot(a, axis), pb = Vector3.Dot(b, axis), pc = Vector3.Dot(c, axis);
            float tMin = MathF.Min(pa, MathF.Min(pb, pc)), tMax = MathF.Max(pa, MathF.Max(pb, pc));
            float center = Vector3.Dot(box.Center, axis);
            float r = box.ProjectRadius(axis);
            float bMin = center - r, bMax = center + r;
            if (bMax < tMin || bMin > tMax) return false;
            float up = tMax - bMin;   // push along +axis
            float down = bMax - tMin; // push along -axis
            float overlap; Vector3 dir;
            if (k == 0)
            {
                // the face normal: push towards the side the box centre is on
                float side = center - pa;
                if (side >= 0f) { overlap = up; dir = axis; } else { overlap = down; dir = -axis; }
            }
            else if (up < down) { overlap = up; dir = axis; }
            else { overlap = down; dir = -axis; }
            if (overlap + (k == 0 ? 0f : 1e-4f) < best)
            {
                best = overlap;
                bestAxis = dir;
            }
        }
        push = bestAxis * best;
        return true;
    }
}

using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Navigation;
using Quenmoor.Platform.Physics;
using Quenmoor.Platform.Rendering;
using Raylib_cs;

namespace Quenmoor.Desktop.Rendering;

/// <summary>
/// The debug view: every live collider as a wire outline, drawn over the scene, and the baked walkable cells
/// near the camera as small quads on their surface.
/// </summary>
internal sealed class DebugOverlay
{
    /// <summary>Cells and colliders farther than this from the camera are left out, so huge worlds stay fast.</summary>
    private const float Reach = 40f;
    private const float CellReach = 60f;
    /// <summary>A triangle mesh with more triangles than this is shown by its bounds.</summary>
    private const int MaxMeshEdges = 3000;
    private const int CircleSegments = 24;
    private const int QuadsPerBatch = 2048;

    private static readonly Raylib_cs.Color SolidColor = new(40, 235, 255, 255);
    private static readonly Raylib_cs.Color TriggerColor = new(255, 215, 40, 255);
    private static readonly Raylib_cs.Color CellColor = new(40, 220, 70, 150);

    private IReadOnlyList<Vector3> cells = Array.Empty<Vector3>();
    private int cellsFrom = -1;

    public int LastColliderCount { get; private set; }
    public int LastCellCount { get; private set; }

    /// <summary>Inside the 3D pass, after the scene.</summary>
    public void DrawWorld()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var eye = cam.Transform.Position;
        float reach = MathF.Min(Reach, MathF.Max(1f, cam.farClip));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // cells around what the view looks at on the ground, so a high camera still shows the islands below it
        var fw = cam.Transform.Forward;
        var focus = fw.Y < -0.05f ? eye + fw * MathF.Min(-eye.Y / fw.Y, CellReach) : eye;
        DrawCells(focus, MathF.Max(reach, CellReach));
        Rlgl.DrawRenderBatchActive();

        // outlines show through whatever stands in front of them
        Rlgl.DisableDepthTest();
        Rlgl.SetLineWidth(2f);
        DrawColliders(eye, reach);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1f);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Under the frame-time readout: what the outlines and cells are counting.</summary>
    public void DrawCounts(GuiRenderer gui)
    {
        var text = LastCellCount > 0
            ? $"{LastColliderCount} colliders  {LastCellCount} walkable cells"
            : $"{LastColliderCount} colliders  no walkable cells baked";
        const int size = 18;
        var sz = gui.Measure(text, size);
        var pos = new Vector2(Screen.Width - sz.X - 10, GuiRenderer.ReadoutTop + 28);
        Raylib.DrawRectangle((int)pos.X - 6, (int)pos.Y - 3, (int)sz.X + 12, (int)sz.Y + 6, new Raylib_cs.Color(0, 0, 0, 160));
        gui.DrawText(text, pos, size, Platform.Color.White);
    }

    private void DrawCells(Vector3 eye, float reach)
    {
        // the cell list is rebuilt only when a new bake replaced the grid
        if (NavMesh.Version != cellsFrom)
        {
            cells = NavMesh.WalkableCells;
            cellsFrom = NavMesh.Version;
        }
        LastCellCount = cells.Count;
        if (cells.Count == 0) return;

        float half = NavMesh.CellSize * 0.25f;
        float reach2 = reach * reach;
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(CellColor.R, CellColor.G, CellColor.B, CellColor.A);
        int inBatch = 0;
        foreach (var c in cells)
        {
            if (Vector3.DistanceSquared(c, eye) > reach2) continue;
            if (++inBatch == QuadsPerBatch)
            {
                // well inside raylib's vertex buffer, however many cells a fine bake has
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(CellColor.R, CellColor.G, CellColor.B, CellColor.A);
                inBatch = 1;
            }
            float y = c.Y + 0.04f;
            // counter-clockwise seen from above once mirrored, though culling is off anyway
            Vertex(new Vector3(c.X - half, y, c.Z - half));
            Vertex(new Vector3(c.X - half, y, c.Z + half));
            Vertex(new Vector3(c.X + half, y, c.Z + half));
            Vertex(new Vector3(c.X + half, y, c.Z - half));
        }
        Rlgl.End();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 game)
    {
        var p = Handedness.Mirror(game);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawColliders(Vector3 eye, float reach)
    {
        var all = Physics.Colliders;
        LastColliderCount = all.Count;
        foreach (var c in all)
        {
            var bounds = c.Bounds;
            // a collider reaches the camera's neighbourhood when its box does
            if (Vector3.Distance(bounds.ClosestPoint(eye), eye) > reach) continue;
            var color = c.IsTrigger ? TriggerColor : SolidColor;
            var s = c.Shape;
            switch (s.Kind)
            {
                case ColliderShapeKind.Box:
                    DrawBox(s.Center, s.Rotation, s.HalfExtents, color);
                    break;
                case ColliderShapeKind.Sphere:
                    DrawSphere(s.Center, s.Radius, color);
                    break;
                case ColliderShapeKind.Capsule:
                    DrawCapsule(s.PointA, s.PointB, s.Radius, color);
                    break;
                case ColliderShapeKind.Mesh when s.TriangleCount * 3 <= MaxMeshEdges:
                    for (int i = 0; i < s.TriangleCount; i++)
                    {
                        var (a, b, d) = s.GetTriangle(i);
                        Line(a, b, color);
                        Line(b, d, color);
                        Line(d, a, color);
                    }
                    break;
                default:
                    DrawBox(bounds.Center, Quaternion.Identity, bounds.Extents, color);
                    break;
            }
        }
    }

    private static void Line(Vector3 a, Vector3 b, Raylib_cs.Color color) =>
        Raylib.DrawLine3D(Handedness.Mirror(a), Handedness.Mirror(b), color);

    private static void DrawBox(Vector3 centre, Quaternion rotation, Vector3 half, Raylib_cs.Color color)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            p[i] = centre + Vector3.Transform(local, rotation);
        }
        // corners differing in one bit share an edge
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Line(p[i], p[i | bit], color);
    }

    private static void DrawSphere(Vector3 centre, float radius, Raylib_cs.Color color)
    {
        Circle(centre, Vector3.UnitX, Vector3.UnitY, radius, 0f, MathF.Tau, color);
        Circle(centre, Vector3.UnitY, Vector3.UnitZ, radius, 0f, MathF.Tau, color);
        Circle(centre, Vector3.UnitZ, Vector3.UnitX, radius, 0f, MathF.Tau, color);
    }

    private static void DrawCapsule(Vector3 a, Vector3 b, float radius, Raylib_cs.Color color)
    {
        var axis = b - a;
        if (axis.LengthSquared() < 1e-10f)
        {
            DrawSphere(a, radius, color);
            return;
        }
        axis = Vector3.Normalize(axis);
        // two directions across the axis
        var side = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var other = Vector3.Cross(axis, side);
        Circle(a, side, other, radius, 0f, MathF.Tau, color);
        Circle(b, side, other, radius, 0f, MathF.Tau, color);
        Line(a + side * radius, b + side * radius, color);
        Line(a - side * radius, b - side * radius, color);
        Line(a + other * radius, b + other * radius, color);
        Line(a - other * radius, b - other * radius, color);
        // end caps: half circles bulging away from the core
        Circle(b, side, axis, radius, 0f, MathF.PI, color);
        Circle(b, other, axis, radius, 0f, MathF.PI, color);
        Circle(a, side, -axis, radius, 0f, MathF.PI, color);
        Circle(a, other, -axis, radius, 0f, MathF.PI, color);
    }

    /// <summary>An arc from <paramref name="from"/> to <paramref name="to"/> radians in the plane of u (angle 0) and v.</summary>
    private static void Circle(Vector3 centre, Vector3 u, Vector3 v, float radius, float from, float to, Raylib_cs.Color color)
    {
        int n = Math.Max(4, (int)MathF.Ceiling(CircleSegments * (to - from) / MathF.Tau));
        var prev = centre + (u * MathF.Cos(from) + v * MathF.Sin(from)) * radius;
        for (int i = 1; i <= n; i++)
        {
            float t = from + (to - from) * i / n;
            var next = centre + (u * MathF.Cos(t) + v * MathF.Sin(t)) * radius;
            Line(prev, next, color);
            prev = next;
        }
    }
}

using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Rendering;
using Raylib_cs;

namespace Quenmoor.Desktop.Rendering;

/// <summary>
/// The floor the window's frame rate is measured against (--floor): the meshes the game drew on one frame,
/// taken once, then drawn every frame by a plain raylib loop with the game's instancing (copies of one mesh in one
/// colour as one instanced draw) in one flat colour each: no lighting, shadows, outlines, transparency or UI,
/// and no game step.
/// </summary>
internal sealed unsafe class BareFloor : IDisposable
{
    private const int InstanceThreshold = 4;

    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse * fragColor; }
        """;

    private readonly record struct Draw(Raylib_cs.Mesh[] Chunks, Matrix4x4[] Models, Raylib_cs.Color Color);

    private readonly List<Draw> draws = new();
    private readonly Shader instanced;
    private Raylib_cs.Material plain, copies;
    private Matrix4x4 projection, view;
    private Raylib_cs.Color sky;

    public BareFloor()
    {
        instanced = Raylib.LoadShaderFromMemory(InstancedVertex, FlatFragment);
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        plain = Raylib.LoadMaterialDefault();
        copies = Raylib.LoadMaterialDefault();
        copies.Shader = instanced;
    }

    public int DrawCount { get; private set; }

    /// <summary>Takes what the main camera sees now, grouped as the game groups it.</summary>
    public void Capture(MeshCache meshes)
    {
        draws.Clear();
        var cam = Camera.Main;
        if (cam == null) return;
        var list = new RenderList();
        list.Build(cam);
        var batches = new DrawBatches();
        foreach (ref readonly var it in list.Items)
            if (it.InView) batches.Add(it, byColour: true);
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            draws.Add(new Draw(meshes.Get(batch.Key.Mesh), batch.Models.ToArray(), SceneRenderer.ToRaylib(batch.Color)));
        }
        var t = cam.Transform;
        projection = Raymath.MatrixPerspective(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathX.Deg2Rad, cam.Aspect,
            Math.Max(0.001f, cam.nearClip), Math.Max(cam.nearClip + 0.01f, cam.farClip));
        view = Raymath.MatrixLookAt(Handedness.Mirror(t.Position), Handedness.Mirror(t.Position + t.Forward), Handedness.Mirror(t.Up));
        sky = SceneRenderer.ToRaylib(cam.ClearColor);
    }

    public void DrawFrame()
    {
        Raylib.ClearBackground(sky);
        DrawCount = 0;
        Rlgl.DrawRenderBatchActive();
        ShadowMap.LoadCamera(projection, view);
        Rlgl.SetCullFace(0);
        foreach (var d in draws)
        {
            bool many = d.Models.Length >= InstanceThreshold;
            copies.Maps[0].Color = d.Color;
            plain.Maps[0].Color = d.Color;
            foreach (var chunk in d.Chunks)
            {
                if (many)
                {
                    fixed (Matrix4x4* m = d.Models) Raylib.DrawMeshInstanced(chunk, copies, m, d.Models.Length);
                    DrawCount++;
                }
                else
                    foreach (var model in d.Models)
                    {
                        Raylib.DrawMesh(chunk, plain, model);
                        DrawCount++;
                    }
            }
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
    }

    public void Dispose() => Raylib.UnloadShader(instanced);
}

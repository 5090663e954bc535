using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Rendering;
using Raylib_cs;
using GameColor = Quenmoor.Platform.Color;
using GameMaterial = Quenmoor.Platform.Rendering.Material;

namespace Quenmoor.Desktop.Rendering;

/// <summary>Draws the render list through the main camera: opaque surfaces first, then transparent ones back to front.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader shader = new();
    private readonly MeshCache meshes = new();
    private readonly RenderList list = new();
    private readonly ShadowMap shadows = new();
    private Raylib_cs.Material material;
    private Raylib_cs.Material depthMaterial;
    private float[] sortKeys = new float[64];
    private int[] sortIndex = new int[64];

    public SceneRenderer()
    {
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows.Texture;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = shadows.DepthShader;
    }

    public bool ShaderValid => shader.IsValid;
    public int LastDrawCount { get; private set; }

    /// <summary>Draws the scene; <paramref name="inWorld"/> runs inside the 3D pass, after every mesh.</summary>
    public void Draw(Action? inWorld = null)
    {
        var cam = Camera.Main;
        Raylib.ClearBackground(ToRaylib(cam?.ClearColor ?? RenderSettings.skyColor));
        LastDrawCount = 0;
        if (cam == null) return;

        list.Build();
        var t = cam.Transform;
        var eye = Handedness.Mirror(t.Position);
        var proj = Raymath.MatrixPerspective(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathX.Deg2Rad, cam.Aspect,
            Math.Max(0.001f, cam.nearClip), Math.Max(cam.nearClip + 0.01f, cam.farClip));
        var view = Raymath.MatrixLookAt(eye, Handedness.Mirror(t.Position + t.Forward), Handedness.Mirror(t.Up));

        DrawShadowMap(cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0); // front faces wind clockwise once mirrored; drop the counter-clockwise ones

        SetSceneUniforms(eye);

        var items = list.Items;
        int transparentCount = 0;
        EnsureSortCapacity(items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (IsTransparent(it))
            {
                sortKeys[transparentCount] = -Vector3.DistanceSquared(it.World.Translation, t.Position);
                sortIndex[transparentCount++] = i;
                continue;
            }
            DrawItem(it);
        }
        if (transparentCount > 0)
        {
            Array.Sort(sortKeys, sortIndex, 0, transparentCount);
            for (int k = 0; k < transparentCount; k++) DrawItem(items[sortIndex[k]]);
        }
        ApplyOpaqueState();
        inWorld?.Invoke();

        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        meshes.EndFrame();
    }

    private void DrawShadowMap(Camera cam)
    {
        var light = Light.Main;
        bool on = light != null && light.shadowStrength > 0f && shadows.IsValid;
        shader.SetShadows(shadows.LightViewProjection, on ? Math.Clamp(light!.shadowStrength, 0f, 1f) : 0f, 1f / ShadowMap.Size, ShadowMap.Extent / ShadowMap.Size * 2f);
        if (!on) return;

        var t = cam.Transform;
        var focus = t.Position + t.Forward * Math.Min(ShadowMap.Extent * 0.45f, cam.farClip * 0.5f);
        shadows.Aim(Handedness.Mirror(focus), Handedness.Mirror(light!.Direction));
        shader.SetShadows(shadows.LightViewProjection, Math.Clamp(light.shadowStrength, 0f, 1f), 1f / ShadowMap.Size, ShadowMap.Extent / ShadowMap.Size * 2f);
        shadows.Begin();
        Rlgl.DisableBackfaceCulling(); // thin and one-sided casters shadow from both sides
        foreach (ref readonly var it in list.Items)
        {
            if (!it.CastShadows || IsTransparent(it)) continue;
            var model = Handedness.ModelMatrix(it.World);
            foreach (var chunk in meshes.Get(it.Mesh)) Raylib.DrawMesh(chunk, depthMaterial, model);
        }
        Rlgl.EnableBackfaceCulling();
        shadows.End();
    }

    private static bool IsTransparent(in RenderItem it) =>
        it.Material != null ? it.Material.IsTransparent : it.Color.a < 0.999f;

    private void DrawItem(in RenderItem it)
    {
        var m = it.Material;
        bool transparent = IsTransparent(it);
        if (transparent)
        {
            if (m != null) Rlgl.SetBlendFactors(GlFactor(m.srcBlend), GlFactor(m.dstBlend), Rlgl.FUNC_ADD);
            else Rlgl.SetBlendFactors(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD);
            Rlgl.SetBlendMode(BlendMode.Custom);
            if (m == null || !m.depthWrite) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
        }
        else ApplyOpaqueState();
        shader.SetSurface(m == null || m.shader == MaterialShader.Standard, m is { alphaTest: true } ? m.cutoff : -1f);

        material.Maps[0].Color = ToRaylib(it.Color);
        var model = Handedness.ModelMatrix(it.World);
        foreach (var chunk in meshes.Get(it.Mesh))
        {
            Raylib.DrawMesh(chunk, material, model);
            LastDrawCount++;
        }
    }

    private static void ApplyOpaqueState()
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    private void SetSceneUniforms(Vector3 eyeRaylib)
    {
        var light = Light.Main;
        Vector3 dir = new(0.3f, -1f, 0.4f), color = Vector3.Zero;
        if (light != null)
        {
            dir = light.Direction;
            color = Rgb(light.color) * light.intensity;
        }
        var ambient = Rgb(RenderSettings.ambientColor) * RenderSettings.ambientIntensity;
        shader.SetScene(Vector3.Normalize(Handedness.Mirror(dir)), color, ambient, eyeRaylib,
            Rgb(RenderSettings.fogColor), RenderSettings.fog ? Math.Max(0f, RenderSettings.fogDensity) : 0f);
    }

    private void EnsureSortCapacity(int n)
    {
        if (sortKeys.Length >= n) return;
        sortKeys = new float[Math.Max(n, sortKeys.Length * 2)];
        sortIndex = new int[sortKeys.Length];
    }

    private static int GlFactor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => Rlgl.ZERO,
        BlendFactor.One => Rlgl.ONE,
        BlendFactor.SrcColor => Rlgl.SRC_COLOR,
        BlendFactor.OneMinusSrcColor => Rlgl.ONE_MINUS_SRC_COLOR,
        BlendFactor.SrcAlpha => Rlgl.SRC_ALPHA,
        BlendFactor.OneMinusSrcAlpha => Rlgl.ONE_MINUS_SRC_ALPHA,
        BlendFactor.DstAlpha => Rlgl.DST_ALPHA,
        BlendFactor.OneMinusDstAlpha => Rlgl.ONE_MINUS_DST_ALPHA,
        BlendFactor.DstColor => Rlgl.DST_COLOR,
        BlendFactor.OneMinusDstColor => Rlgl.ONE_MINUS_DST_COLOR,
        _ => Rlgl.ONE,
    };

    private static Vector3 Rgb(GameColor c) => new(c.r, c.g, c.b);

    internal static Raylib_cs.Color ToRaylib(GameColor c) =>
        new(MeshCache.ToByte(c.r), MeshCache.ToByte(c.g), MeshCache.ToByte(c.b), MeshCache.ToByte(c.a));

    public void Dispose()
    {
        meshes.Dispose();
        shadows.Dispose();
        shader.Dispose();
    }
}

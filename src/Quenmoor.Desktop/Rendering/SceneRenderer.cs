/*
 * Renders one frame from the main camera in a fixed order: shadow map, opaque batches, outlines,
 * transparent items, then the caller's own drawing. Draw builds the render list once, and the
 * shadow, opaque, outline and transparent steps all read it. Opaque items and shadow casters are
 * grouped so that four or more copies go out as one instanced draw, while transparent items are
 * sorted and drawn singly. Four shader variants, instanced or not and with or without the alpha
 * cut, each have a matching material, and all four receive the same scene and shadow uniforms.
 * Raylib's culling, blending and depth-write states are global, so each step sets what it needs
 * and restores what the next one expects.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.Rendering;
using Raylib_cs;
using Quenmoor.Platform.Packages;
using GameColor = Quenmoor.Platform.Color;
using GameMaterial = Quenmoor.Platform.Rendering.Material;

namespace Quenmoor.Desktop.Rendering;

/// <summary>Draws the render list through the main camera: opaque surfaces first, then transparent ones back to front.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Groups at least this large are drawn instanced.</summary>
    private const int InstanceThreshold = 4;

    private readonly LitShader shader = new();
    private readonly LitShader instancedShader = new(instanced: true);
    // the same without the alpha cut, for every surface that does not test alpha
    private readonly LitShader solidShader = new(alphaTest: false);
    private readonly LitShader instancedSolidShader = new(instanced: true, alphaTest: false);
    /// <summary>
    /// Holds the four variants above, for values that must reach every one. A variant missing here
    /// would keep old light, fog and shadow values and would not be disposed.
    /// </summary>
    private readonly LitShader[] allShaders;
    /// <summary>
    /// Kept apart from the casters because the grouping differs: opaque batches split by mesh,
    /// colour and material, casters by mesh alone, since depth does not depend on colour.
    /// </summary>
    private readonly DrawBatches opaque = new();
    private readonly DrawBatches casters = new();
    private readonly MeshCache meshes = new();
    private readonly TextureCache textures;
    private readonly RenderList list = new();
    private readonly ShadowMap shadows = new();
    /// <summary>
    /// Raylib's material is a struct whose Maps field is a pointer. A local copy therefore writes
    /// colour and texture into the same maps, which is why each draw sets both afresh.
    /// </summary>
    private Raylib_cs.Material material;
    private Raylib_cs.Material depthMaterial;
    private Raylib_cs.Material instancedMaterial;
    private Raylib_cs.Material instancedDepthMaterial;
    private Raylib_cs.Material solidMaterial;
    private Raylib_cs.Material instancedSolidMaterial;
    /// <summary>
    /// Parallel arrays of equal length: a transparent item's sort key, and its index in the render
    /// list. Only the first transparentCount entries belong to the current frame.
    /// </summary>
    private float[] sortKeys = new float[64];
    private int[] sortIndex = new int[64];

    /// <summary>
    /// The field initialisers have already compiled the shaders and made the shadow map by now, so
    /// a raylib window must be open before this object is created.
    /// </summary>
    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        allShaders = new[] { shader, instancedShader, solidShader, instancedSolidShader };
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        // Raylib binds this map slot to the sampler named texture1, which is where the lit
        // fragment shader reads the sun's depth map.
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows.Texture;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = shadows.DepthShader;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader.Shader;
        instancedMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows.Texture;
        instancedDepthMaterial = Raylib.LoadMaterialDefault();
        instancedDepthMaterial.Shader = shadows.InstancedDepthShader;
        solidMaterial = Raylib.LoadMaterialDefault();
        solidMaterial.Shader = solidShader.Shader;
        solidMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows.Texture;
        instancedSolidMaterial = Raylib.LoadMaterialDefault();
        instancedSolidMaterial.Shader = instancedSolidShader.Shader;
        instancedSolidMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows.Texture;
    }

    public bool ShaderValid => allShaders.All(s => s.IsValid);
    /// <summary>The uploaded meshes, shared with the bare floor loop.</summary>
    internal MeshCache Meshes => meshes;
    /// <summary>
    /// Counts the opaque, outline and transparent draws of the last frame; the shadow pass does not
    /// add to it.
    /// </summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Draws the scene; <paramref name="inWorld"/> runs inside the 3D pass, after every mesh.</summary>
    public void Draw(Action? inWorld = null)
    {
        var cam = Camera.Main;
        Raylib.ClearBackground(ToRaylib(cam?.ClearColor ?? RenderSettings.skyColor));
        LastDrawCount = 0;
        // Without a camera the frame is only the clear colour, and inWorld is not run.
        if (cam == null) return;

        list.Build(cam);
        var t = cam.Transform;
        var eye = Handedness.Mirror(t.Position);
        // The clamps keep the matrix finite: the near plane stays above zero and the far plane at
        // least 0.01 beyond it, whatever the camera holds.
        var proj = Raymath.MatrixPerspective(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathX.Deg2Rad, cam.Aspect,
            Math.Max(0.001f, cam.nearClip), Math.Max(cam.nearClip + 0.01f, cam.farClip));
        var view = Raymath.MatrixLookAt(eye, Handedness.Mirror(t.Position + t.Forward), Handedness.Mirror(t.Up));

        // Needs the built list, and comes before the camera's matrices are loaded because it draws
        // from the light's view.
        DrawShadowMap(cam);

        // Sends out whatever raylib has queued under the old matrices before they are replaced.
        // The projection pushed below is popped by EndMode3D at the end.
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
        opaque.Clear();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (!it.InView) continue;
            if (IsTransparent(it))
            {
                // lower queues first, then far to near
                float queue = it.Material?.EffectiveQueue ?? GameMaterial.TransparentQueueStart;
                // The distance is capped at 9e6, less than the 1e7 step between queues, so a
                // higher queue cannot sort ahead of a lower one: queue 3001 at the cap gives
                // 30,001,000,000, still above the 30,000,000,000 of queue 3000 at distance 0.
                sortKeys[transparentCount] = queue * 1e7f - MathF.Min(Vector3.Distance(it.BoundsCenter, t.Position), 9e6f);
                sortIndex[transparentCount++] = i;
                continue;
            }
            opaque.Add(it, byColour: true);
        }
        opaque.SortByQueue();
        ApplyOpaqueState();
        for (int b = 0; b < opaque.Count; b++) DrawBatch(opaque[b]);
        // Runs once the opaque surfaces have written depth, so that each grown hull is hidden
        // behind its own mesh except at the rim.
        DrawOutlines(items, cam);
        if (transparentCount > 0)
        {
            // Sorts the keys and moves the indices along with them, leaving the stale entries past
            // transparentCount alone.
            Array.Sort(sortKeys, sortIndex, 0, transparentCount);
            for (int k = 0; k < transparentCount; k++) DrawItem(items[sortIndex[k]]);
        }
        // A transparent item can leave custom blending on and depth writes off, which would
        // otherwise leak into inWorld.
        ApplyOpaqueState();
        inWorld?.Invoke();

        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        // Ages the mesh cache only after the frame's last lookup, so that meshes drawn just now
        // count as recently used.
        meshes.EndFrame();
    }

    private void DrawShadowMap(Camera cam)
    {
        var light = Light.Main;
        bool on = light != null && light.shadowStrength > 0f && shadows.IsValid;
        // Sent even when shadows are off: uniforms persist between frames, and only a strength of
        // 0 stops the shaders from sampling an old map.
        SetShadowUniforms(on ? Math.Clamp(light!.shadowStrength, 0f, 1f) : 0f);
        if (!on) return;

        var t = cam.Transform;
        // what the view centres on (a follow camera's player) stays inside the map even when the view looks past it
        var fw = t.Forward;
        // Distance along the view to the plane y = 0: from height 10 with a forward Y of -0.5 it
        // is 20 units, capped at Reach. A level or upward view uses 10. A camera below the plane
        // gives a negative distance, which the next line raises to 1.
        float ahead = fw.Y < -0.05f ? Math.Min(-t.Position.Y / fw.Y, ShadowMap.Reach) : 10f;
        var keep = t.Position + fw * Math.Max(ahead, 1f);
        shadows.Fit(Handedness.Mirror(t.Position), Handedness.Mirror(t.Forward), Handedness.Mirror(t.Up), cam.fieldOfView,
            cam.Aspect, cam.nearClip, cam.farClip, Handedness.Mirror(keep), Handedness.Mirror(light!.Direction));
        // Sent again after Fit so that the shaders get the light matrix and extent as they stand
        // for this frame.
        SetShadowUniforms(Math.Clamp(light.shadowStrength, 0f, 1f));
        shadows.Begin();
        Rlgl.DisableBackfaceCulling(); // thin and one-sided casters shadow from both sides
        casters.Clear();
        // InView is not checked here, because something outside the picture can still throw its
        // shadow into it.
        foreach (ref readonly var it in list.Items)
            if (it.CastShadows && !IsTransparent(it) && shadows.Covers(Handedness.Mirror(it.BoundsCenter), it.BoundsRadius))
                casters.Add(it, byColour: false);
        for (int b = 0; b < casters.Count; b++)
        {
            var batch = casters[b];
            var models = batch.Span;
            foreach (var chunk in meshes.Get(batch.Key.Mesh))
            {
                if (models.Length >= InstanceThreshold)
                    fixed (Matrix4x4* m = models) Raylib.DrawMeshInstanced(chunk, instancedDepthMaterial, m, models.Length);
                else
                    foreach (var model in models) Raylib.DrawMesh(chunk, depthMaterial, model);
            }
        }
        Rlgl.EnableBackfaceCulling();
        shadows.End();
    }

    private void SetShadowUniforms(float strength)
    {
        foreach (var s in allShaders)
            s.SetShadows(shadows.LightViewProjection, strength, 1f / ShadowMap.Size, shadows.Extent / ShadowMap.Size);
    }

    /// <summary>
    /// A material decides alone; the item's alpha counts only when there is none. An item with
    /// alpha 0.5 and an opaque material is therefore batched as opaque, casts a shadow and can be
    /// outlined.
    /// </summary>
    private static bool IsTransparent(in RenderItem it) =>
        it.Material != null ? it.Material.IsTransparent : it.Color.a < 0.999f;

    /// <summary>Opaque copies of one mesh in one colour and material: one instanced draw, or a few plain ones.</summary>
    private void DrawBatch(DrawBatches.Batch batch)
    {
        var m = batch.Key.Material;
        bool lit = m == null || m.shader == MaterialShader.Standard;
        // -1 stands for no alpha test. A cutoff of exactly 0 still selects the variants with the
        // cut.
        float cutoff = m is { alphaTest: true } ? m.cutoff : -1f;
        var models = batch.Span;
        bool instanced = models.Length >= InstanceThreshold;
        var color = ToRaylib(batch.Color);
        var texture = MainTexture(m);
        bool cut = cutoff >= 0f;
        // Shader and material must be chosen by the same two conditions, since SetSurface writes
        // to the program that the material will draw with.
        var surface = instanced ? (cut ? instancedShader : instancedSolidShader) : (cut ? shader : solidShader);
        var material = instanced ? (cut ? instancedMaterial : instancedSolidMaterial) : (cut ? this.material : solidMaterial);
        surface.SetSurface(lit, cutoff);
        material.Maps[0].Color = color;
        material.Maps[0].Texture = texture;
        foreach (var chunk in meshes.Get(batch.Key.Mesh))
        {
            if (instanced)
                fixed (Matrix4x4* p = models) Raylib.DrawMeshInstanced(chunk, material, p, models.Length);
            else
                foreach (var model in models) Raylib.DrawMesh(chunk, material, model);
            // Counted per chunk: five copies of a mesh split into two chunks add 2 when instanced,
            // while three copies drawn singly add 6.
            LastDrawCount += instanced ? 1 : models.Length;
        }
    }

    private void DrawItem(in RenderItem it)
    {
        var m = it.Material;
        bool transparent = IsTransparent(it);
        if (transparent)
        {
            // The factors are set first because the custom blend mode picks them up when it is
            // selected.
            if (m != null) Rlgl.SetBlendFactors(GlFactor(m.srcBlend), GlFactor(m.dstBlend), Rlgl.FUNC_ADD);
            else Rlgl.SetBlendFactors(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD);
            Rlgl.SetBlendMode(BlendMode.Custom);
            // Depth writes stay off unless the material asks for them, so a see-through surface
            // does not hide others drawn after it.
            if (m == null || !m.depthWrite) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
        }
        else ApplyOpaqueState();
        float cutoff = m is { alphaTest: true } ? m.cutoff : -1f;
        var lit = cutoff >= 0f ? shader : solidShader;
        var material = cutoff >= 0f ? this.material : solidMaterial;
        lit.SetSurface(m == null || m.shader == MaterialShader.Standard, cutoff, m is { premultiplied: true });

        material.Maps[0].Color = ToRaylib(it.Color);
        material.Maps[0].Texture = MainTexture(m);
        var model = Handedness.ModelMatrix(it.World);
        foreach (var chunk in meshes.Get(it.Mesh))
        {
            Raylib.DrawMesh(chunk, material, model);
            LastDrawCount++;
        }
    }

    /// <summary>
    /// Outlines as inverted hulls: each outlined mesh again, grown by the outline's width in pixels at its
    /// distance, back faces only, in the flat outline colour, so only the rim past the silhouette shows.
    /// </summary>
    private void DrawOutlines(ReadOnlySpan<RenderItem> items, Camera cam)
    {
        var outlines = Outline.Live;
        if (outlines.Count == 0) return;
        // World units covered by one pixel at distance 1. With a 60 degree view 720 pixels high
        // this is about 0.0016, so a 3 pixel outline at distance 10 grows the mesh by 0.048; with
        // a bounds radius of 0.5 the scale is about 1.096. The floor of 1 avoids dividing by a
        // zero height.
        float pixelToWorld = 2f * MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad) / Math.Max(1, Screen.Height);
        var eyeGame = cam.Transform.Position;
        Rlgl.DrawRenderBatchActive();
        // Drops the faces turned towards the camera, the reverse of the scene's setting, leaving
        // the hull's far side. It is switched back after the loop.
        Rlgl.SetCullFace(1);
        solidShader.SetSurface(lit: false, alphaCutoff: -1f);
        solidMaterial.Maps[0].Texture = MainTexture(null);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            // A radius of zero would be divided by below, so such items are skipped along with
            // hidden and transparent ones.
            if (!it.InView || it.Renderer == null || it.BoundsRadius <= 0f || IsTransparent(it)) continue;
            var outline = OutlineOf(it.Renderer.Transform, outlines);
            if (outline == null) continue;
            float grow = outline.width * pixelToWorld * Vector3.Distance(eyeGame, it.BoundsCenter);
            float scale = 1f + grow / it.BoundsRadius;
            // Row-vector order, read left to right: into the world, bounds centre to the origin,
            // scale, and back. Growth is thus about the centre of the bounds, not the mesh's
            // pivot, which may lie off to one side.
            var world = it.World * Matrix4x4.CreateTranslation(-it.BoundsCenter) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(it.BoundsCenter);
            solidMaterial.Maps[0].Color = ToRaylib(GameColor.Lerp(outline.color, GameColor.White, outline.FlashIntensity));
            var model = Handedness.ModelMatrix(world);
            foreach (var chunk in meshes.Get(it.Mesh))
            {
                Raylib.DrawMesh(chunk, solidMaterial, model);
                LastDrawCount++;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
    }

    /// <summary>
    /// Walks from the item's transform up through its parents, so one outline covers a whole
    /// hierarchy and the nearest one wins. Returns null when no ancestor has one.
    /// </summary>
    private static Outline? OutlineOf(Quenmoor.Platform.Transform t, IReadOnlyList<Outline> outlines)
    {
        for (var at = t; at != null; at = at.Parent)
            for (int k = 0; k < outlines.Count; k++)
                if (outlines[k].Transform == at) return outlines[k];
        return null;
    }

    private Texture2D MainTexture(GameMaterial? m)
    {
        if (m?.mainTexture != null) return textures.Get(m.mainTexture);
        // Raylib's default texture is a single white pixel, so an untextured surface shows its
        // plain colour.
        return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private static void ApplyOpaqueState()
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    private void SetSceneUniforms(Vector3 eyeRaylib)
    {
        var light = Light.Main;
        // Without a light the colour is zero and only ambient light remains. The direction still
        // has to be non-zero, since normalising a zero vector gives NaN.
        Vector3 dir = new(0.3f, -1f, 0.4f), color = Vector3.Zero;
        if (light != null)
        {
            dir = light.Direction;
            color = Rgb(light.color) * light.intensity;
        }
        var ambient = Rgb(RenderSettings.ambientColor) * RenderSettings.ambientIntensity;
        foreach (var s in allShaders)
            s.SetScene(Vector3.Normalize(Handedness.Mirror(dir)), color, ambient, eyeRaylib,
                Rgb(RenderSettings.fogColor), RenderSettings.fog ? Math.Max(0f, RenderSettings.fogDensity) : 0f);
    }

    /// <summary>
    /// Must run before any key is written, as growing does not copy the old contents. At least
    /// doubling keeps growth rare: from 64, a need of 65 gives 128 and a need of 300 gives 300.
    /// </summary>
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

    /// <summary>
    /// Each channel is rounded and clamped to a byte, so 0.5 becomes 128 and anything above 1
    /// becomes 255.
    /// </summary>
    internal static Raylib_cs.Color ToRaylib(GameColor c) =>
        new(MeshCache.ToByte(c.r), MeshCache.ToByte(c.g), MeshCache.ToByte(c.b), MeshCache.ToByte(c.a));

    /// <summary>
    /// The texture cache was passed in by the caller, so it is not disposed here.
    /// </summary>
    public void Dispose()
    {
        meshes.Dispose();
        shadows.Dispose();
        foreach (var s in allShaders) s.Dispose();
    }
}

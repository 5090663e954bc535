using System.Numerics;
using Raylib_cs;

namespace Quenmoor.Desktop.Rendering;

/// <summary>
/// The sun's depth map over the part of the world the camera sees. Casters are drawn into it from the
/// light's side; the lit shader compares against it. Everything here is in raylib's frame.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;
    /// <summary>How far from the camera shadows are drawn.</summary>
    public const float Reach = 40f;
    public const float MinExtent = 8f;
    public const float MaxExtent = 64f;
    private const float Depth = 120f;

    /// <summary>World units across the map, fitted to the view each frame.</summary>
    public float Extent { get; private set; } = MaxExtent;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string InstancedDepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform; // clear of the mesh attributes raylib binds to 0-7
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly uint framebuffer;
    public Texture2D Texture { get; }
    public Shader DepthShader { get; }
    public Shader InstancedDepthShader { get; }
    public bool IsValid { get; }

    /// <summary>World (raylib frame) to the light's clip space, for the lit shader.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }
    private Matrix4x4 view, projection;

    public unsafe ShadowMap()
    {
        DepthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        InstancedDepthShader = Raylib.LoadShaderFromMemory(InstancedDepthVertex, DepthFragment);
        InstancedDepthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(InstancedDepthShader, "instanceTransform");
        framebuffer = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Texture = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(framebuffer) && Raylib.IsShaderValid(DepthShader) && Raylib.IsShaderValid(InstancedDepthShader);
    }

    /// <summary>
    /// Fits the light's box to what the camera sees up to <see cref="Reach"/> (raylib frame), always taking in
    /// <paramref name="keep"/> (the followed player), so the texels are as small as the view allows. The box's size is
    /// rounded up to whole units and its centre snapped to whole texels, so edges do not crawl as the camera moves.
    /// </summary>
    public void Fit(Vector3 eye, Vector3 forward, Vector3 up, float verticalFovDeg, float aspect, float near, float far,
        Vector3 keep, Vector3 lightDirection)
    {
        var dir = Vector3.Normalize(lightDirection);
        var lightUp = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var toLight = Matrix4x4.Transpose(Raymath.MatrixLookAt(Vector3.Zero, dir, lightUp));

        forward = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        up = Vector3.Cross(right, forward);
        float t = MathF.Tan(verticalFovDeg * 0.5f * MathF.PI / 180f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        void Take(Vector3 w)
        {
            var l = Vector3.Transform(w, toLight);
            min = Vector3.Min(min, l);
            max = Vector3.Max(max, l);
        }
        foreach (var d in new[] { MathF.Max(near, 0.1f), MathF.Min(far, Reach) })
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    Take(eye + (forward + right * (sx * t * aspect) + up * (sy * t)) * d);
        Take(keep);

        // a square box, its side a whole number of units within the limits
        float side = MathF.Max(max.X - min.X, max.Y - min.Y);
        Extent = Math.Clamp(MathF.Ceiling(side), MinExtent, MaxExtent);
        var centre = (min + max) * 0.5f;
        float texel = Extent / Size;
        centre.X = MathF.Floor(centre.X / texel) * texel;
        centre.Y = MathF.Floor(centre.Y / texel) * texel;
        Matrix4x4.Invert(toLight, out var fromLight);
        // the box reaches back toward the sun so casters outside the view still throw their shadows in
        var focus = Vector3.Transform(new Vector3(centre.X, centre.Y, centre.Z), fromLight);

        view = Raymath.MatrixLookAt(focus - dir * (Depth * 0.5f), focus, lightUp);
        float h = Extent * 0.5f;
        projection = Raymath.MatrixOrtho(-h, h, -h, h, 0.1, Depth);
        LightViewProjection = Raymath.MatrixMultiply(view, projection);
    }

    /// <summary>Whether a sphere (raylib frame) can throw a shadow into the map's box.</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        // the view matrix is column-vector: transpose it for System.Numerics' row vectors
        var v = Vector3.Transform(centre, Matrix4x4.Transpose(view));
        float h = Extent * 0.5f + radius;
        return MathF.Abs(v.X) <= h && MathF.Abs(v.Y) <= h && -v.Z + radius >= 0f && -v.Z - radius <= Depth;
    }

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        LoadCamera(projection, view);
    }

    /// <summary>Pushes the projection and loads the view for drawing with depth; End pops the projection.</summary>
    internal static void LoadCamera(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(Texture.Id);
        Raylib.UnloadShader(DepthShader);
        Raylib.UnloadShader(InstancedDepthShader);
    }
}

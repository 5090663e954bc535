using System.Numerics;
using Raylib_cs;

namespace Quenmoor.Desktop.Rendering;

/// <summary>
/// The sun's depth map over the part of the world in front of the camera. Casters are drawn into it from the
/// light's side; the lit shader compares against it. Everything here is in raylib's frame.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;
    /// <summary>World units covered by the map, centred ahead of the camera.</summary>
    public const float Extent = 48f;
    private const float Depth = 120f;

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

    /// <summary>Places the light's box around <paramref name="focus"/>, snapped to whole texels so edges do not crawl as the camera moves.</summary>
    public void Aim(Vector3 focus, Vector3 lightDirection)
    {
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lookAt = Raymath.MatrixLookAt(Vector3.Zero, dir, up);
        // snap the focus in light space
        var ls = Vector3.Transform(focus, Matrix4x4.Transpose(lookAt));
        float texel = Extent / Size;
        ls.X = MathF.Floor(ls.X / texel) * texel;
        ls.Y = MathF.Floor(ls.Y / texel) * texel;
        Matrix4x4.Invert(Matrix4x4.Transpose(lookAt), out var inv);
        var snapped = Vector3.Transform(ls, inv);

        view = Raymath.MatrixLookAt(snapped - dir * (Depth * 0.5f), snapped, up);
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

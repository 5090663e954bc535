/*
 * Builds one GLSL program per instance and feeds its uniforms. The constructor joins a vertex
 * stage, which reads the model matrix from a uniform or once per instance, to a fragment stage
 * with or without the discard, then looks up the uniform locations once so that the setters only
 * send values. SetScene and SetShadows carry values shared by many draws, while SetSurface goes
 * before each surface whose values differ. Uniforms stay in the program until overwritten and
 * belong to this one program, so several variants in use must each be given the same scene values.
 */
using System.Numerics;
using Raylib_cs;

namespace Quenmoor.Desktop.Rendering;

/// <summary>The one lit shader: a directional light, ambient light, exponential-squared fog, alpha cut-off.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Raylib finds mvp, matModel and matNormal by name and fills them for each DrawMesh call. The
    /// position goes on in world space because fog and the shadow lookup need it there, and the
    /// normal has its own matrix so that it stays perpendicular to the surface under uneven
    /// scaling.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // one draw for many copies of a mesh: the model matrix comes per instance
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform; // clear of the mesh attributes raylib binds to 0-7
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Must match the discard line in Fragment character for character. The constructor removes it
    /// with Replace, which changes nothing and reports nothing when the text is not found.
    /// </summary>
    private const string Cut = "if (base.a < alphaCutoff) discard;";

    /// <summary>
    /// The shadow filter's weights along one axis are 1-f, 1, 1 and f, which sum to 3, so the 16
    /// samples sum to 9 and are divided by that. The bias is counted in texels: a face square to
    /// the sun gets 1, one with facing 0.6 has slope 0.8 and gets about 3.7, and 12 is the cap.
    /// Shadow removes only direct light, never ambient. With lit at 0 the base colour passes
    /// unshaded but is still fogged.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform mat4 lightViewProjection;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float shadowNormalOffset;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float lit;
        uniform float alphaCutoff;
        uniform float premultiply;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < alphaCutoff) discard;
            vec3 n = normalize(fragNormal);
            float facing = dot(n, -lightDirection);
            float diffuse = max(facing, 0.0);
            float shade = 0.0;
            if (shadowStrength > 0.0 && facing > 0.0)
            {
                // normal offset grows with the slope to the sun: grazing faces (an island's sides under a low
                // camera) sample clear of their own depth, so lit faces never stripe
                float slope = sqrt(max(1.0 - facing * facing, 0.0));
                vec4 ls = lightViewProjection * vec4(fragPosition + n * shadowNormalOffset * (0.5 + 2.0 * slope), 1.0);
                vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
                if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                {
                    // slope-scaled depth bias, capped so contact shadows stay attached
                    float bias = shadowTexel * min(1.0 + 2.0 * slope / max(facing, 0.05), 12.0);
                    float z = p.z - bias;
                    // 3x3 percentage-closer filter with bilinear weights: a 4x4 texel footprint, soft edges
                    vec2 st = p.xy / shadowTexel - 0.5;
                    vec2 f = fract(st);
                    vec2 base = (floor(st) - 0.5) * shadowTexel;
                    for (int i = 0; i < 4; i++)
                    {
                        float wx = i == 0 ? 1.0 - f.x : (i == 3 ? f.x : 1.0);
                        for (int j = 0; j < 4; j++)
                        {
                            float wy = j == 0 ? 1.0 - f.y : (j == 3 ? f.y : 1.0);
                            vec2 uv = base + vec2(float(i), float(j)) * shadowTexel;
                            shade += wx * wy * (z > texture(texture1, uv).r ? 1.0 : 0.0);
                        }
                    }
                    shade /= 9.0;
                }
            }
            vec3 light = ambientColor + lightColor * diffuse * (1.0 - shade * shadowStrength);
            vec3 rgb = mix(base.rgb, base.rgb * light, lit);
            float d = length(viewPosition - fragPosition) * fogDensity;
            float fog = clamp(exp(-d * d), 0.0, 1.0);
            vec3 outRgb = mix(fogColor, rgb, fog);
            finalColor = vec4(mix(outRgb, outRgb * base.a, premultiply), base.a);
        }
        """;

    /// <summary>
    /// Owned by this object. Materials hold copies of the handle, so none of them may be drawn with
    /// after Dispose.
    /// </summary>
    public Shader Shader { get; }
    /// <summary>
    /// A name the linked program does not use gives location -1, and OpenGL ignores writes to that.
    /// This lets one set of setters serve all variants: without the cut nothing reads alphaCutoff,
    /// yet SetSurface still sends it.
    /// </summary>
    private readonly int locLightDir, locLightColor, locAmbient, locView, locFogColor, locFogDensity, locLit, locCutoff;
    private readonly int locPremultiply;
    private readonly int locLightVp, locShadowStrength, locShadowTexel, locShadowOffset;

    /// <summary>A shader that can discard is depth-tested only after it has run; without <paramref name="alphaTest"/>
    /// the cut is left out, so hidden fragments are dropped before shading (a software renderer's largest saving).</summary>
    public unsafe LitShader(bool instanced = false, bool alphaTest = true)
    {
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertex : Vertex, alphaTest ? Fragment : Fragment.Replace(Cut, ""));
        // DrawMeshInstanced takes the per-instance matrix's attribute location from the
        // MatrixModel slot, which otherwise holds a uniform location. The mat4 fills four
        // attribute locations, 8 to 11. Locs is a pointer, so the write reaches the shader
        // although the property returns a copy of the struct.
        if (instanced)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        locLightDir = Raylib.GetShaderLocation(Shader, "lightDirection");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(Shader, "ambientColor");
        locView = Raylib.GetShaderLocation(Shader, "viewPosition");
        locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        locFogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        locLit = Raylib.GetShaderLocation(Shader, "lit");
        locCutoff = Raylib.GetShaderLocation(Shader, "alphaCutoff");
        locPremultiply = Raylib.GetShaderLocation(Shader, "premultiply");
        locLightVp = Raylib.GetShaderLocation(Shader, "lightViewProjection");
        locShadowStrength = Raylib.GetShaderLocation(Shader, "shadowStrength");
        locShadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        locShadowOffset = Raylib.GetShaderLocation(Shader, "shadowNormalOffset");
    }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>Scene-wide values, in raylib's frame.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, float fogDensity)
    {
        // Points from the light towards the scene, since the fragment stage negates it before the
        // dot product. It must arrive with length 1, because only the surface normal is normalised
        // there.
        Raylib.SetShaderValue(Shader, locLightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locView, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locFogColor, fogColor, ShaderUniformDataType.Vec3);
        // Distance times density is squared in the exponent: 0.01 at 100 units gives exp(-1), so
        // about 37% of the surface colour remains. A density of 0 gives a factor of 1 and so no
        // fog.
        Raylib.SetShaderValue(Shader, locFogDensity, fogDensity, ShaderUniformDataType.Float);
    }

    /// <summary>The sun's depth map; a strength of 0 turns shadows off.</summary>
    public void SetShadows(Matrix4x4 lightViewProjection, float strength, float texel, float normalOffset)
    {
        // A world-space distance along the normal, scaled in the shader from 0.5 times for a face
        // square to the sun up to 2.5 times for a grazing one.
        Raylib.SetShaderValue(Shader, locShadowOffset, normalOffset, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(Shader, locLightVp, lightViewProjection);
        Raylib.SetShaderValue(Shader, locShadowStrength, strength, ShaderUniformDataType.Float);
        // One texel's size in the map's 0 to 1 coordinates, used both as the filter's step and as
        // the unit of depth bias.
        Raylib.SetShaderValue(Shader, locShadowTexel, texel, ShaderUniformDataType.Float);
    }

    /// <summary>Per-material values.</summary>
    public void SetSurface(bool lit, float alphaCutoff, bool premultiplied = false)
    {
        // Flags travel as 0 or 1 because the shader uses them as mix weights. Premultiplying
        // happens after fog, so the fog colour is scaled by alpha too.
        Raylib.SetShaderValue(Shader, locPremultiply, premultiplied ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locLit, lit ? 1f : 0f, ShaderUniformDataType.Float);
        // A negative cutoff discards nothing that has an alpha of 0 or more, so callers pass -1
        // for surfaces without an alpha test.
        Raylib.SetShaderValue(Shader, locCutoff, alphaCutoff, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

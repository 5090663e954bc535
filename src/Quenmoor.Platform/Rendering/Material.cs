using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.Rendering;

/// <summary>
/// How a surface is drawn: colour, texture and blend state. Content may define shared materials under
/// resources/ and name them by key; a renderer that must change its own look takes an instance copy.
/// </summary>
public sealed class Material : DataAsset
{
    /// <summary>Render queues from 2500 up are drawn after the opaque ones, back to front.</summary>
    public const int TransparentQueueStart = 2500;
    public const int DefaultQueue = 2000;

    public static class Properties
    {
        public const string Color = "color";
        public const string MainTexture = "mainTexture";
        public const string SrcBlend = "srcBlend";
        public const string DstBlend = "dstBlend";
        public const string DepthWrite = "depthWrite";
    }

    [DesignerField] public MaterialShader shader = MaterialShader.Standard;
    [DesignerField] public Color color = Color.White;
    /// <summary>The texture sampled under the colour; null draws the colour alone.</summary>
    [DesignerField] public Texture? mainTexture;
    [DesignerField] public BlendFactor srcBlend = BlendFactor.One;
    [DesignerField] public BlendFactor dstBlend = BlendFactor.Zero;
    [DesignerField] public bool depthWrite = true;
    [DesignerField] public bool alphaTest;
    [DesignerField] public bool alphaBlend;
    [DesignerField] public bool premultiplied;
    /// <summary>Alpha below this is discarded when <see cref="alphaTest"/> is on.</summary>
    [DesignerField] public float cutoff = 0.5f;
    /// <summary>-1 uses the shader's own queue.</summary>
    [DesignerField] public int renderQueue = -1;

    public int EffectiveQueue => renderQueue >= 0 ? renderQueue : DefaultQueue;
    public bool IsTransparent => EffectiveQueue >= TransparentQueueStart;

    /// <summary>Whether the material's shader has the named property (see <see cref="Properties"/>).</summary>
    public bool HasProperty(string property) => property switch
    {
        Properties.Color or Properties.MainTexture => true,
        Properties.SrcBlend or Properties.DstBlend or Properties.DepthWrite => shader == MaterialShader.Standard,
        _ => false,
    };

    public Material Clone()
    {
        var copy = (Material)MemberwiseClone();
        copy.AssetKey = "";
        return copy;
    }
}

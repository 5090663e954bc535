/*
 * Sets blend factors, depth writing, shader switches and render queue on a material, as one preset
 * per BlendMode. ChangeRenderMode checks the material with IsStandard, then hands the chosen
 * preset to Set; a material lacking any of the checked properties is left untouched, and null is
 * accepted and ignored.
 */
using Quenmoor.Platform.Rendering;

namespace QuenmoorEngine;

/// <summary>Switches a standard material between opaque, cut-out, fading and transparent drawing.</summary>
public static class MaterialTool
{
    public static bool IsStandard(Material? material) =>
        material != null
        && material.HasProperty(Material.Properties.Color)
        && material.HasProperty(Material.Properties.MainTexture)
        && material.HasProperty(Material.Properties.SrcBlend)
        && material.HasProperty(Material.Properties.DstBlend)
        && material.HasProperty(Material.Properties.DepthWrite);

    public static bool HasColor(Material? material) => material != null && material.HasProperty(Material.Properties.Color);

    public static void ChangeRenderMode(Material? material, BlendMode mode)
    {
        if (!IsStandard(material)) return;
        var m = material!;
        switch (mode)
        {
            case BlendMode.Opaque:
                Set(m, BlendFactor.One, BlendFactor.Zero, depthWrite: true, alphaTest: false, alphaBlend: false, premultiplied: false, queue: -1);
                break;
            case BlendMode.Cutout:
                Set(m, BlendFactor.One, BlendFactor.Zero, depthWrite: true, alphaTest: true, alphaBlend: false, premultiplied: false, queue: 2450);
                break;
            case BlendMode.Fade:
                // Blending scales the colour by alpha: 0.8 at alpha 0.25 over 0.4 gives 0.2 + 0.3
                // = 0.5.
                Set(m, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, depthWrite: false, alphaTest: false, alphaBlend: true, premultiplied: false, queue: 3000);
                break;
            case BlendMode.Transparent:
                // Here the colour is expected to be multiplied by alpha already, so the source
                // factor is One: 0.2 + 0.75 * 0.4 gives the same 0.5.
                Set(m, BlendFactor.One, BlendFactor.OneMinusSrcAlpha, depthWrite: false, alphaTest: false, alphaBlend: false, premultiplied: true, queue: 3000);
                break;
        }
    }

    /// <summary>
    /// Writes all seven settings on each call, so nothing from the previous mode lingers.
    /// </summary>
    private static void Set(Material m, BlendFactor src, BlendFactor dst, bool depthWrite, bool alphaTest, bool alphaBlend, bool premultiplied, int queue)
    {
        m.srcBlend = src;
        m.dstBlend = dst;
        m.depthWrite = depthWrite;
        m.alphaTest = alphaTest;
        m.alphaBlend = alphaBlend;
        m.premultiplied = premultiplied;
        m.renderQueue = queue;
    }
}

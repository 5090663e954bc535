/*
 * Checks that MaterialTool.ChangeRenderMode sets the full render state for each blend mode, and
 * does nothing to materials it can't handle.
 */
using Quenmoor.Platform.Rendering;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

public sealed class MaterialToolTests
{
    [Theory]
    [InlineData(BlendMode.Opaque, BlendFactor.One, BlendFactor.Zero, true, false, false, false, -1)]
    [InlineData(BlendMode.Cutout, BlendFactor.One, BlendFactor.Zero, true, true, false, false, 2450)]
    [InlineData(BlendMode.Fade, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, false, false, true, false, 3000)]
    [InlineData(BlendMode.Transparent, BlendFactor.One, BlendFactor.OneMinusSrcAlpha, false, false, false, true, 3000)]
    public void Each_mode_sets_the_whole_render_state(BlendMode mode, BlendFactor src, BlendFactor dst, bool depth, bool test, bool blend, bool premul, int queue)
    {
        // start from the state furthest from the target so every field has to change
        var m = new Material();
        // Fade can't start from itself, or the second call could do nothing and still pass. It
        // starts from Transparent, whose source factor and blend flags differ.
        MaterialTool.ChangeRenderMode(m, mode == BlendMode.Fade ? BlendMode.Transparent : BlendMode.Fade);
        MaterialTool.ChangeRenderMode(m, mode);
        Assert.Equal((src, dst, depth, test, blend, premul, queue),
            (m.srcBlend, m.dstBlend, m.depthWrite, m.alphaTest, m.alphaBlend, m.premultiplied, m.renderQueue));
    }

    [Fact]
    public void A_material_without_the_standard_properties_is_left_alone()
    {
        var unlit = new Material { shader = MaterialShader.Unlit };
        MaterialTool.ChangeRenderMode(unlit, BlendMode.Fade);
        // These are the same factors, depth write and queue as in the Opaque row, so the request
        // for Fade changed none of them.
        Assert.Equal((BlendFactor.One, BlendFactor.Zero, true, -1), (unlit.srcBlend, unlit.dstBlend, unlit.depthWrite, unlit.renderQueue));
        Assert.False(MaterialTool.IsStandard(unlit));
        // Having a colour is a separate question from being standard: an unlit material has one
        // but still gets no render mode.
        Assert.True(MaterialTool.HasColor(unlit));
        Assert.False(MaterialTool.IsStandard(null));
        // Passes by not throwing: a null material is accepted and ignored.
        MaterialTool.ChangeRenderMode(null, BlendMode.Fade);
    }
}

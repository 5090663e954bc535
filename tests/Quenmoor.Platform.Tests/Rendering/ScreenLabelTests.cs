/*
 * Checks where a screen label lands in the GUI text pass for a given anchor, and that an empty or
 * disabled one adds no entry there.
 */
using System.Numerics;
using Quenmoor.Platform.UI;
using Quenmoor.Platform;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Tests.Rendering;

public sealed class ScreenLabelTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(ScreenAnchor.TopLeft, 0f, 0f)]
    [InlineData(ScreenAnchor.TopCenter, 350f, 0f)]
    [InlineData(ScreenAnchor.MiddleCenter, 350f, 280f)]
    [InlineData(ScreenAnchor.BottomRight, 700f, 560f)]
    public void A_label_is_placed_against_its_anchor_in_the_text_pass(ScreenAnchor anchor, float x, float y)
    {
        Screen.SetSize(800, 600);
        // Every text now measures 100 by 40 at size 20, which makes the positions exact on the 800
        // by 600 screen: centred is (800 − 100) / 2 = 350 and (600 − 40) / 2 = 280, bottom right
        // is 700 and 560.
        TextMetrics.Measurer = (_, size) => new Vector2(100, size * 2);
        var o = new SceneObject("Label");
        o.AddComponent<ScreenLabel>(l => { l.text = "Hello"; l.size = 20; l.anchor = anchor; });

        host.Step();

        var label = Assert.Single(Engine.Gui.Labels);
        Assert.Equal(new Vector2(x, y), label.Position);
        Assert.Equal("Hello", label.Text);
    }

    [Fact]
    public void An_empty_or_disabled_label_draws_nothing()
    {
        var o = new SceneObject("Label");
        var label = o.AddComponent<ScreenLabel>(l => l.text = "");
        host.Step();
        Assert.Empty(Engine.Gui.Labels);

        // The text is filled in so that only the disabled state can keep the label from drawing.
        label.text = "Shown";
        label.Enabled = false;
        host.Step();
        Assert.Empty(Engine.Gui.Labels);
    }
}

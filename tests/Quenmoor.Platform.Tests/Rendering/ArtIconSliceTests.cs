/*
 * Checks, against recipes in a fixture folder, that a recipe's slice reaches its sprite as a
 * border and that a background gradient is painted beneath the shapes.
 */
using System.Numerics;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Tests.Rendering;

public sealed class ArtIconSliceTests
{
    private static HeadlessHost Host() =>
        HeadlessHost.Create(Path.Combine(AppContext.BaseDirectory, "fixtures", "content-icons"));

    [Fact]
    public void A_sliced_recipe_gives_its_sprite_the_border_and_one_that_does_not_fit_gives_none()
    {
        using var host = Host();
        Assert.Equal(new Vector4(8, 6, 8, 10), Sprites.Get("icons/frame")!.Border);
        // A slice that does not fit is dropped whole, not trimmed.
        Assert.Equal(Vector4.Zero, Sprites.Get("icons/bad_slice")!.Border);
        Assert.Equal(Vector4.Zero, Sprites.Get("icons/dot")!.Border);
    }

    [Fact]
    public void A_gradient_runs_from_the_bottom_colour_to_the_top_under_the_shapes()
    {
        using var host = Host();
        var t = ArtIcons.Get("frame");
        // Row 0 is the bottom of the texture and row 31 the top.
        Assert.Equal(new Color(0, 0, 0, 1), t.GetPixel(0, 0));
        Assert.Equal(new Color(1, 1, 1, 1), t.GetPixel(0, 31));
        var mid = t.GetPixel(16, 16);
        // half-transparent red over mid grey
        Assert.Equal(1f, mid.a, 3);
        // Half of red 1 plus half of grey 0.5 gives red 0.75, and green keeps 0.25.
        Assert.True(mid.r > 0.7f && mid.g is > 0.2f and < 0.3f);
    }
}

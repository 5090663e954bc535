/*
 * Checks how icon recipes become textures and sprites. Some tests fetch recipe files by key
 * through ArtIcons, which needs a host with a content folder; others build an IconRecipe in code
 * and pass it to IconPainter.Paint without a host. Results are judged by sampling single pixels,
 * with y growing upwards. Several tests clear the host's log before the lookup, so that the
 * warnings they check come from that lookup and not from start-up.
 */
using System.Numerics;
using Quenmoor.Platform.Hosting;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.UI;

namespace Quenmoor.Platform.Tests.Rendering;

public sealed class ArtIconTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    private static HeadlessHost Host() =>
        HeadlessHost.Create(Path.Combine(AppContext.BaseDirectory, "fixtures", "content-icons"));

    /// <summary>
    /// Takes a point as fractions of the icon and truncates to a pixel: 0.5 on 64 pixels gives
    /// pixel 32. Fractions must stay below 1, since 1 would name a column or row past the last.
    /// </summary>
    private static Color At(Texture t, float u, float v) => t.GetPixel((int)(u * t.Width), (int)(v * t.Height));

    [Fact]
    public void A_recipe_paints_its_shape_over_its_background_with_soft_edges()
    {
        using var host = Host();
        host.Log.Clear();
        var icon = ArtIcons.Get("dot");

        Assert.Equal((64, 64), (icon.Width, icon.Height));
        Assert.Equal(Red, icon.GetPixel(32, 32));
        Assert.Equal(Blue, icon.GetPixel(12, 12));
        Assert.Equal(Blue, icon.GetPixel(12, 50));
        Assert.Equal(0f, icon.GetPixel(0, 0).a);
        // the square's left edge at x = 22.4 px covers part of pixel 22
        var edge = icon.GetPixel(22, 32);
        // Pixel 22 spans 22 to 23, so the square covers 0.6 of it: about 0.6 red over 0.4 blue.
        // The wide ranges leave room for how the coverage is sampled.
        Assert.InRange(edge.r, 0.3f, 0.9f);
        Assert.InRange(edge.b, 0.1f, 0.7f);
        Assert.Same(icon, ArtIcons.Get("dot"));
        Assert.Empty(host.Log.At(LogLevel.Warning));
    }

    /// <summary>
    /// Each row holds a shape, a point it must cover and a point it must leave clear, picked to
    /// tell similar shapes apart. The circle takes its diameter from size.X alone: with radius 0.25
    /// it covers (0.5, 0.7), 0.2 from the centre, where the ellipse of the same size reaches only
    /// 0.15 upwards. Turning the rect by 90 degrees swaps its half sizes. The rounded rect starts
    /// at 0.2, so (0.22, 0.22) is clear only because the corner is cut. The polygon's clear point
    /// lies in the notch of its L.
    /// </summary>
    public static TheoryData<IconShape, Vector2, Vector2> Shapes => new()
    {
        { new IconShape { shape = IconShapeKind.Circle, size = new(0.5f, 0.3f) }, new(0.5f, 0.7f), new(0.8f, 0.5f) },
        { new IconShape { shape = IconShapeKind.Ellipse, size = new(0.5f, 0.3f) }, new(0.7f, 0.5f), new(0.5f, 0.7f) },
        { new IconShape { shape = IconShapeKind.Rect, size = new(0.5f, 0.3f), rotation = 90 }, new(0.5f, 0.7f), new(0.7f, 0.5f) },
        { new IconShape { shape = IconShapeKind.RoundedRect, size = new(0.6f, 0.6f), radius = 0.2f }, new(0.25f, 0.5f), new(0.22f, 0.22f) },
        { new IconShape { shape = IconShapeKind.Triangle, points = [new(0.1f, 0.1f), new(0.9f, 0.1f), new(0.5f, 0.9f)] }, new(0.5f, 0.3f), new(0.2f, 0.7f) },
        {
            new IconShape { shape = IconShapeKind.Polygon, points = [new(0.1f, 0.1f), new(0.9f, 0.1f), new(0.9f, 0.4f), new(0.4f, 0.4f), new(0.4f, 0.9f), new(0.1f, 0.9f)] },
            new(0.25f, 0.7f), new(0.7f, 0.7f)
        },
        { new IconShape { shape = IconShapeKind.Line, points = [new(0.1f, 0.5f), new(0.9f, 0.5f)], thickness = 0.1f }, new(0.5f, 0.52f), new(0.5f, 0.65f) },
        { new IconShape { shape = IconShapeKind.Ring, size = new(0.6f, 0.6f), thickness = 0.1f }, new(0.75f, 0.5f), new(0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_covers_its_inside_and_leaves_its_outside_clear(IconShape shape, Vector2 inside, Vector2 outside)
    {
        shape.color = Red;
        // The recipe has no background, so a point the shape misses keeps alpha 0.
        var icon = IconPainter.Paint(new IconRecipe { shapes = [shape] });
        Assert.Equal(Red, At(icon, inside.X, inside.Y));
        Assert.Equal(0f, At(icon, outside.X, outside.Y).a);
    }

    [Fact]
    public void A_border_is_drawn_inside_the_edge_and_later_shapes_cover_earlier_ones()
    {
        var icon = IconPainter.Paint(new IconRecipe
        {
            size = 100,
            background = new IconBackground { shape = IconBackgroundShape.Circle, color = Blue, margin = 0f },
            shapes =
            [
                new IconShape { shape = IconShapeKind.Circle, size = new(0.8f, 0.8f), color = Red, border = Color.Black, borderWidth = 0.08f },
                new IconShape { shape = IconShapeKind.Rect, size = new(0.1f, 0.1f), color = Color.White },
            ],
        });
        // The samples run upwards from the centre. The white rect covers 0.45 to 0.55, the red
        // circle has radius 0.4 and ends at 0.9, and its border takes the last 0.08 of that, from
        // 0.82. So 0.7 is red, 0.865 is border, and 0.95 is the blue background, which reaches the
        // icon's edge.
        Assert.Equal(Color.White, At(icon, 0.5f, 0.5f));
        Assert.Equal(Red, At(icon, 0.5f, 0.7f));
        Assert.Equal(Color.Black, At(icon, 0.5f, 0.865f));
        Assert.Equal(Blue, At(icon, 0.5f, 0.95f));
        Assert.Equal(0f, icon.GetPixel(2, 2).a);
    }

    [Fact]
    public void Clear_pixels_beside_a_shape_take_its_colour_so_filtering_keeps_edges_from_darkening()
    {
        // Filtering blends neighbouring texels, including the colour of fully clear ones, so a
        // clear black pixel beside the red would darken the edge. The painter therefore gives near
        // pixels the shape's colour at alpha 0.
        var icon = IconPainter.Paint(new IconRecipe { shapes = [new IconShape { shape = IconShapeKind.Rect, size = new(0.5f, 0.5f), color = Red }] });

        // the square spans pixels 16..47; 15 is clear but next to it, 5 is far from it
        Assert.Equal(new Color(1, 0, 0, 0), icon.GetPixel(15, 32));
        // Pixel 5 is 11 pixels from the square, so the spread of colour has a limited reach.
        Assert.Equal(Color.Clear, icon.GetPixel(5, 32));
    }

    [Fact]
    public void A_glyph_draws_its_letter_upright_in_whole_pixel_blocks()
    {
        using var host = Host();
        var icon = ArtIcons.Get("letter");

        // "T" at 5 px per font pixel: a bar of 5 cells over a stem of 6
        var lit = new List<(int X, int Y)>();
        for (int y = 0; y < icon.Height; y++)
            for (int x = 0; x < icon.Width; x++)
            {
                var c = icon.GetPixel(x, y);
                if (c.a == 0f) continue;
                // Lit pixels must be fully opaque white, so a glyph has no soft edges, unlike the
                // other shapes.
                Assert.Equal(Color.White, c);
                lit.Add((x, y));
            }
        // The bar's 5 cells and the stem's 6 make 11 cells of 5 x 5 pixels, 275 in all.
        Assert.Equal(11 * 25, lit.Count);
        int top = lit.Max(p => p.Y), bottom = lit.Min(p => p.Y);
        // One row for the bar and six for the stem make 7 cells, or 35 pixels. The top row must be
        // the wide one, 25 pixels against 5 at the bottom, which fails if the letter is drawn
        // upside down.
        Assert.Equal(35, top - bottom + 1);
        Assert.Equal(25, lit.Count(p => p.Y == top));
        Assert.Equal(5, lit.Count(p => p.Y == bottom));
        Assert.InRange((top + bottom) / 2f, 31f, 33f);
    }

    [Fact]
    public void A_missing_icon_stands_in_as_a_grey_question_mark_and_warns_once()
    {
        using var host = Host();
        host.Log.Clear();
        var icon = ArtIcons.Get("nothing");

        Assert.Same(ArtIcons.StandIn, icon);
        Assert.Equal(0.82f, icon.GetPixel(10, 32).r, 2);
        // The question mark must cross row 32 somewhere; its exact column is left open.
        Assert.Contains(Enumerable.Range(0, 64), x => icon.GetPixel(x, 32).r < 0.5f);
        Assert.Same(icon, ArtIcons.Get("nothing"));
        Assert.Same(icon, Sprites.Get("icons/nothing")!.Texture);
        // Three lookups came before this, two by icon key and one through the sprite, and together
        // they may warn only once.
        Assert.Equal("No icon 'nothing' in art/icons", Assert.Single(host.Log.At(LogLevel.Warning)));
    }

    [Fact]
    public void Content_names_icons_as_sprites_by_their_icons_key()
    {
        using var host = Host();
        host.LoadScene("Icons");

        var shown = Scenes.FindObject("Shown")!.GetComponent<Image>()!.sprite!;
        Assert.Same(ArtIcons.Get("dot"), shown.Texture);
        Assert.Same(shown, Sprites.Get("icons/dot"));
        Assert.Equal("icons/dot", shown.Name);
        Assert.True(Sprites.Contains("icons/dot"));
        // The sprite key needs its "icons/" prefix, although ArtIcons takes the bare name.
        Assert.Null(Sprites.Get("dot"));

        Assert.Same(ArtIcons.StandIn, Scenes.FindObject("Lost")!.GetComponent<Image>()!.sprite!.Texture);
        // Counts only warnings that mention "gone", as the log was not cleared after start-up.
        Assert.Single(host.Log.At(LogLevel.Warning), w => w.Contains("gone"));
    }

    [Fact]
    public void Faults_in_a_recipe_are_warned_about_by_file_and_the_rest_is_painted()
    {
        using var host = Host();
        host.Log.Clear();
        var icon = ArtIcons.Get("typo");

        Assert.NotSame(ArtIcons.StandIn, icon);
        var warnings = host.Log.At(LogLevel.Warning);
        Assert.All(warnings, w => Assert.StartsWith("art/icons/typo.json", w));
        Assert.Contains(warnings, w => w.Contains("'shapes[0].colour'"));
        Assert.Contains(warnings, w => w.Contains("shapes[1]") && w.Contains("Polygon"));
        Assert.Contains(warnings, w => w.Contains("'~'"));
        // the circle still paints, in its default white
        Assert.Equal(Color.White, icon.GetPixel(32, 32));
    }

    [Fact]
    public void Every_shipped_icon_recipe_paints_without_a_warning()
    {
        using var host = HeadlessHost.Create();
        host.Log.Clear();
        // Without this, an empty key list would let the loop below pass having checked nothing.
        Assert.NotEmpty(ArtIcons.Keys);
        foreach (var key in ArtIcons.Keys)
        {
            var icon = ArtIcons.Get(key);
            Assert.NotSame(ArtIcons.StandIn, icon);
            // Pixels holds four values per pixel with alpha last, so indices 3, 7, 11 and so on
            // are the alphas. One above zero is enough.
            Assert.True(icon.Pixels.Where((_, i) => i % 4 == 3).Any(a => a > 0), $"art/icons/{key} painted nothing");
        }
        Assert.Empty(host.Log.At(LogLevel.Warning));
        Assert.Empty(host.Log.At(LogLevel.Error));
    }
}

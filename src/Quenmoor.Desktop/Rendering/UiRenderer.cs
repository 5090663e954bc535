/*
 * Turns a list of UI draw commands into raylib and rlgl calls, in two passes that each skip the
 * other's commands. DrawWorld puts quads and text on the canvas plane through CanvasToWorld;
 * DrawScreen picks a plain, sliced, filled or radial quad, or text. Both share LayText, which
 * places lines in a y-down box and leaves the drawing to the GuiRenderer, and the TextureCache,
 * which supplies the sprites' GPU textures. Each pass flushes the batch before it changes render
 * state, because rlgl draws queued vertices with the state in force at the flush.
 */
using System.Numerics;
using Quenmoor.Platform;
using Quenmoor.Platform.UI;
using Raylib_cs;
using GameColor = Quenmoor.Platform.Color;
using PRect = Quenmoor.Platform.Rect;

namespace Quenmoor.Desktop.Rendering;

/// <summary>
/// Draws the UI draw list: world canvases inside the 3D pass, screen canvases over it. The list's rects grow
/// upwards from the bottom edge; raylib's screen grows downwards, so y is flipped here.
/// </summary>
internal sealed class UiRenderer
{
    private readonly TextureCache textures;
    private readonly GuiRenderer text;

    public UiRenderer(GuiRenderer text, TextureCache textures)
    {
        this.text = text;
        this.textures = textures;
    }

    /// <summary>Inside the 3D pass: quads and texts of world canvases, in the canvas plane.</summary>
    public void DrawWorld(IReadOnlyList<UiDrawCommand> commands)
    {
        bool any = false;
        foreach (var c in commands)
        {
            if (!c.WorldSpace) continue;
            // State changes wait for the first world command, so a list without any costs no
            // flush.
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                // Without depth writes, overlapping quads on one canvas plane do not block each
                // other in the depth test.
                Rlgl.DisableDepthMask();
                any = true;
            }
            if (c.Kind == UiDrawKind.Quad) DrawWorldQuad(c);
            else DrawWorldText(c);
        }
        if (!any) return;
        // The queued quads must go out before the state is restored, or they would be drawn with
        // culling and depth writes on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>How long the last screen pass waited for the graphics driver to draw its batch.</summary>
    public double LastFlushMillis { get; private set; }

    /// <summary>After the 3D pass: screen canvases in list order.</summary>
    public void DrawScreen(IReadOnlyList<UiDrawCommand> commands)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var c in commands)
        {
            if (c.WorldSpace) continue;
            if (c.Kind == UiDrawKind.Quad) DrawScreenQuad(c);
            else DrawScreenText(c);
        }
        long flush = System.Diagnostics.Stopwatch.GetTimestamp();
        // Drawing queues vertices, so the cost shows up here; a batch that filled up and was drawn
        // earlier in the loop is not in this time.
        Rlgl.DrawRenderBatchActive();
        LastFlushMillis = System.Diagnostics.Stopwatch.GetElapsedTime(flush).TotalMilliseconds;
        Rlgl.EnableBackfaceCulling();
    }

    // ---- screen ------------------------------------------------------------------------

    /// <summary>A rect of the list as raylib's top-left rectangle.</summary>
    private static Rectangle ToScreen(PRect r)
    {
        // With a screen height of 1080, a rect from y 100 to 150 gets its top at 1080 - 150 = 930
        // and keeps its height of 50.
        var min = r.Min;
        var max = r.Max;
        return new Rectangle(min.X, Screen.Height - max.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Resolves the texture and source pixels first, then lets the image type choose the shape. A
    /// sliced image with no sprite or a zero border fails its case guard and falls to the default,
    /// a plain stretch.
    /// </summary>
    private void DrawScreenQuad(UiDrawCommand c)
    {
        var dst = ToScreen(c.Rect);
        var color = SceneRenderer.ToRaylib(c.Color);
        Texture2D tex;
        Rectangle src;
        if (c.Sprite != null)
        {
            tex = textures.Get(c.Sprite.Texture);
            src = SourceRect(c.Uv, tex);
        }
        else
        {
            // The default texture of rlgl is a single white pixel, so a command without a sprite
            // comes out in its flat colour.
            tex = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            src = new Rectangle(0, 0, 1, 1);
        }

        switch (c.ImageType)
        {
            case ImageType.Sliced when c.Sprite != null && c.Border != Vector4.Zero:
                DrawSliced(tex, src, dst, c.Sprite.Border, c.Border, color);
                break;
            case ImageType.Filled when c.FillMethod == FillMethod.Radial360:
                DrawRadial(tex, src, dst, c, color);
                break;
            case ImageType.Filled:
                var (fs, fd) = FillRects(src, dst, c);
                if (fd.Width > 0 && fd.Height > 0) Raylib.DrawTexturePro(tex, fs, fd, Vector2.Zero, 0, color);
                break;
            default:
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, color);
                break;
        }
    }

    /// <summary>0..1 uv (v up) to texture pixels counted from the top row, as the texture was uploaded.</summary>
    private static Rectangle SourceRect(PRect uv, Texture2D tex) =>
        new(uv.x * tex.Width, (1f - uv.y - uv.height) * tex.Height, uv.width * tex.Width, uv.height * tex.Height);

    /// <summary>
    /// Cuts source and destination by the same fraction, so a partial fill uncovers the image
    /// instead of squeezing it. Origin 1 keeps the right or top end, other values the left or
    /// bottom. A 200-wide rect filled to 0.25 from the right starts at 150 and is 50 wide.
    /// </summary>
    private static (Rectangle Src, Rectangle Dst) FillRects(Rectangle src, Rectangle dst, UiDrawCommand c)
    {
        float f = MathX.Clamp01(c.FillAmount);
        switch (c.FillMethod)
        {
            case FillMethod.Horizontal:
                if (c.FillOrigin == 1)
                    return (new Rectangle(src.X + src.Width * (1 - f), src.Y, src.Width * f, src.Height),
                        new Rectangle(dst.X + dst.Width * (1 - f), dst.Y, dst.Width * f, dst.Height));
                return (new Rectangle(src.X, src.Y, src.Width * f, src.Height), new Rectangle(dst.X, dst.Y, dst.Width * f, dst.Height));
            case FillMethod.Vertical:
                if (c.FillOrigin == 1) // from the top
                    return (new Rectangle(src.X, src.Y, src.Width, src.Height * f), new Rectangle(dst.X, dst.Y, dst.Width, dst.Height * f));
                return (new Rectangle(src.X, src.Y + src.Height * (1 - f), src.Width, src.Height * f),
                    new Rectangle(dst.X, dst.Y + dst.Height * (1 - f), dst.Width, dst.Height * f));
            default:
                return (src, dst);
        }
    }

    /// <summary>
    /// Draws a 3 by 3 grid whose corners keep the size given by border while the edges and the
    /// middle stretch. spriteBorder cuts the source in texture pixels and border cuts the
    /// destination in screen units, so the two may differ.
    /// </summary>
    private static void DrawSliced(Texture2D tex, Rectangle src, Rectangle dst, Vector4 spriteBorder, Vector4 border, Raylib_cs.Color color)
    {
        // border: left, bottom, right, top; a border wider than the rect shrinks to fit
        float l = border.X, b = border.Y, r = border.Z, t = border.W;
        // With left and right at 30 in a 40-wide rect, sx is 40 / 60, both shrink to 20 and the
        // middle column has no width left.
        float sx = l + r > dst.Width && l + r > 0 ? dst.Width / (l + r) : 1f;
        float sy = t + b > dst.Height && t + b > 0 ? dst.Height / (t + b) : 1f;
        l *= sx; r *= sx; t *= sy; b *= sy;
        Span<float> dx = stackalloc float[] { dst.X, dst.X + l, dst.X + dst.Width - r, dst.X + dst.Width };
        Span<float> dy = stackalloc float[] { dst.Y, dst.Y + t, dst.Y + dst.Height - b, dst.Y + dst.Height };
        Span<float> sxs = stackalloc float[] { src.X, src.X + spriteBorder.X, src.X + src.Width - spriteBorder.Z, src.X + src.Width };
        // Texture rows count from the top, so the top border (W) comes first and the bottom one
        // (Y) last.
        Span<float> sys = stackalloc float[] { src.Y, src.Y + spriteBorder.W, src.Y + src.Height - spriteBorder.Y, src.Y + src.Height };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var d = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (d.Width <= 0 || d.Height <= 0) continue;
                var s = new Rectangle(sxs[i], sys[j], sxs[i + 1] - sxs[i], sys[j + 1] - sys[j]);
                Raylib.DrawTexturePro(tex, s, d, Vector2.Zero, 0, color);
            }
    }

    /// <summary>A pie sweep from the centre; angles on screen, 0 pointing down and growing clockwise.</summary>
    private static void DrawRadial(Texture2D tex, Rectangle src, Rectangle dst, UiDrawCommand c, Raylib_cs.Color color)
    {
        float f = MathX.Clamp01(c.FillAmount);
        if (f <= 0f) return;
        const int segments = 48;
        // The step count follows the fill, so a wedge spans at most 7.5 degrees: a fill of 0.3
        // gives 14.4, rounded up to 15 wedges of 7.2.
        int n = Math.Max(1, (int)MathF.Ceiling(segments * f));
        // origin 0 bottom, 1 right, 2 top, 3 left; a screen angle of 0 points down, +90 left (clockwise, y down)
        float start = c.FillOrigin switch { 1 => 270f, 2 => 180f, 3 => 90f, _ => 0f };
        float dir = c.FillClockwise ? 1f : -1f;
        var centre = new Vector2(dst.X + dst.Width / 2, dst.Y + dst.Height / 2);
        // the texture after Begin: a change of draw mode opens a new batch entry on the default texture
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < n; i++)
        {
            // The end angle of wedge i is the start angle of wedge i + 1, so the fan has no gaps.
            // The winding flips with the fill direction, which works because DrawScreen has
            // culling off.
            float a0 = start + dir * 360f * f * i / n, a1 = start + dir * 360f * f * (i + 1) / n;
            Vertex(tex, src, dst, centre);
            Vertex(tex, src, dst, EdgePoint(dst, centre, a0));
            Vertex(tex, src, dst, EdgePoint(dst, centre, a1));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Follows the ray at this angle from the centre to the rect's outline, taking the shorter of
    /// the distances to the vertical and horizontal sides. In a 200 by 100 rect, 45 degrees gives
    /// about min(141, 71), a point 50 left of and 50 below the centre, on the bottom edge.
    /// </summary>
    private static Vector2 EdgePoint(Rectangle dst, Vector2 centre, float degrees)
    {
        float rad = degrees * MathX.Deg2Rad;
        // clockwise on a y-down screen starting downwards: (−sin, cos)
        var d = new Vector2(-MathF.Sin(rad), MathF.Cos(rad));
        float hw = dst.Width / 2, hh = dst.Height / 2;
        float s = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
        return centre + d * s;
    }

    private static void Vertex(Texture2D tex, Rectangle src, Rectangle dst, Vector2 p)
    {
        float u = (src.X + (p.X - dst.X) / dst.Width * src.Width) / tex.Width;
        float v = (src.Y + (p.Y - dst.Y) / dst.Height * src.Height) / tex.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawScreenText(UiDrawCommand c)
    {
        var dst = ToScreen(c.Rect);
        LayText(c, dst.X, dst.Y, dst.Width, dst.Height);
    }

    /// <summary>Lines placed inside a top-left box by the alignment, in whatever space the matrix stack is in.</summary>
    private void LayText(UiDrawCommand c, float left, float top, float width, float height)
    {
        float size = c.FontSize;
        // Written as a negation so that NaN is turned away along with zero and negative sizes.
        if (!(size > 0f)) return;
        var lines = Lines(c.Text);
        float lineHeight = size * 1.15f;
        // The last line counts without its extra spacing: three lines at size 20 take 2 * 23 + 20
        // = 66.
        float total = lineHeight * (lines.Length - 1) + size;
        // Alignment counts row by row through a 3 by 3 grid: 5 is row 1, column 2, the middle
        // right.
        int row = (int)c.Alignment / 3, col = (int)c.Alignment % 3;
        float y = row switch { 0 => top, 1 => top + (height - total) / 2, _ => top + height - total };
        foreach (var line in lines)
        {
            float w = text.Measure(line, size).X;
            float x = col switch { 0 => left, 1 => left + (width - w) / 2, _ => left + width - w };
            text.DrawText(line, new Vector2(x, y), size, c.Color);
            y += lineHeight;
        }
    }

    private readonly Dictionary<string, string[]> split = new(StringComparer.Ordinal);
    /// <summary>
    /// Reused for each one-line text, so a result of Lines is good only until the next call.
    /// </summary>
    private readonly string[] single = new string[1];

    /// <summary>The text's lines; a one-line text is not split, and split texts are kept, so steady frames allocate nothing.</summary>
    private string[] Lines(string text)
    {
        if (text.IndexOf('\n') < 0)
        {
            single[0] = text;
            return single;
        }
        if (!split.TryGetValue(text, out var lines))
        {
            // texts that change every frame (a clock) would grow the cache without bound
            if (split.Count > 256) split.Clear();
            split[text] = lines = text.Split('\n');
        }
        return lines;
    }

    // ---- world ---------------------------------------------------------------------------

    private void DrawWorldQuad(UiDrawCommand c)
    {
        var r = c.Rect;
        if (c.ImageType == ImageType.Filled && c.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
            r = FillCanvasRect(r, c);
        uint id = Rlgl.GetTextureIdDefault();
        var uv = new PRect(0, 0, 1, 1);
        if (c.Sprite != null)
        {
            id = textures.Get(c.Sprite.Texture).Id;
            uv = c.Uv;
            // The uv gets the same cut as the rect, so the visible part keeps its scale.
            if (c.ImageType == ImageType.Filled) uv = FillCanvasRect(uv, c);
        }
        var col = SceneRenderer.ToRaylib(c.Color);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // Corners run counterclockwise from the bottom left in canvas space. v is turned over
        // because the texture was uploaded top row first: the bottom edge at uv.y 0 samples v 1.
        WorldVertex(c, r.x, r.y, uv.x, 1f - uv.y);
        WorldVertex(c, r.x + r.width, r.y, uv.x + uv.width, 1f - uv.y);
        WorldVertex(c, r.x + r.width, r.y + r.height, uv.x + uv.width, 1f - uv.y - uv.height);
        WorldVertex(c, r.x, r.y + r.height, uv.x, 1f - uv.y - uv.height);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Serves canvas rects and uv rects alike, as y grows upwards in both: keeping the top end
    /// means adding the empty share to y, where FillRects adds it to keep the bottom. Other fill
    /// methods leave the rect whole.
    /// </summary>
    private static PRect FillCanvasRect(PRect r, UiDrawCommand c)
    {
        float f = MathX.Clamp01(c.FillAmount);
        return c.FillMethod switch
        {
            FillMethod.Horizontal when c.FillOrigin == 1 => new PRect(r.x + r.width * (1 - f), r.y, r.width * f, r.height),
            FillMethod.Horizontal => new PRect(r.x, r.y, r.width * f, r.height),
            FillMethod.Vertical when c.FillOrigin == 1 => new PRect(r.x, r.y + r.height * (1 - f), r.width, r.height * f),
            FillMethod.Vertical => new PRect(r.x, r.y, r.width, r.height * f),
            _ => r,
        };
    }

    private static void WorldVertex(UiDrawCommand c, float x, float y, float u, float v)
    {
        var p = Handedness.Mirror(Vector3.Transform(new Vector3(x, y, 0), c.CanvasToWorld));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawWorldText(UiDrawCommand c)
    {
        // The matrix below takes the text origin to (r.x, r.y + r.height) and a text y of 10 to 10
        // units beneath it, so LayText can work as it does on screen.
        var r = c.Rect;
        // text space: x right, y down from the rect's top-left corner, in canvas units
        var toWorld = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(r.x, r.y + r.height, 0) * c.CanvasToWorld;
        // Flushing on both sides keeps the text in a batch of its own, apart from what is drawn
        // outside this matrix.
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Handedness.ModelMatrix(toWorld));
        LayText(c, 0, 0, r.width, r.height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }
}

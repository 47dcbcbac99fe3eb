/*
 * Rebuilds a draw list from its source on each Draw call and paints it in list order, so later
 * commands cover earlier ones. Text goes to OutlinedText, pictures to DrawImage and other kinds to
 * DrawRect, which also stands in for a picture that can't be loaded. Partial fills of both meet in
 * DrawFilled, which ends in one textured quad or, for a sweep, in DrawRadial's triangles. The list
 * and the fan buffer are reused between calls, so an instance can run only one Draw at a time.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Draws the interface layer's commands: rectangles, pictures (with partial fills) and text, back to front.</summary>
public sealed class UiRenderer
{
    private const int CornerSegments = 8;
    private readonly UiDrawList _list = new();
    private readonly FontSet _fonts;
    private readonly SpriteCache _sprites;
    private readonly DebugLog _log;
    /// <summary>
    /// A sweep needs at most nine points: the top centre, up to seven key angles and the point
    /// where it ends.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[10];
    /// <summary>
    /// Set once and not cleared, so a renderer logs one failure even when good frames come between
    /// failures.
    /// </summary>
    private bool _buildFailed;

    public UiRenderer(FontSet fonts, SpriteCache sprites, DebugLog log)
    {
        _fonts = fonts;
        _sprites = sprites;
        _log = log;
    }

    public void Draw(IUiDrawSource source, Vector2 windowSize)
    {
        _list.Clear();
        try { source.BuildDrawList(_list, windowSize); }
        catch (Exception e)
        {
            // Report once; a broken layout must not stop the window.
            if (!_buildFailed) _log.Write($"Interface draw list failed: {e}");
            _buildFailed = true;
            return;
        }
        // DrawRadial's triangles run clockwise on screen and Quad's corners the other way, so with
        // culling on one of the two would vanish.
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _list.Count; i++)
        {
            ref var c = ref _list[i];
            switch (c.Kind)
            {
                case UiDrawKind.Text:
                    OutlinedText.Draw(_fonts.Regular, c);
                    break;
                case UiDrawKind.Image:
                    DrawImage(ref c);
                    break;
                default:
                    DrawRect(ref c);
                    break;
            }
        }
        // Raylib only queues vertices until a batch is drawn. Flushing here draws the queued
        // shapes while culling is still off; after the next line it would apply to them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawRect(ref UiDrawCommand c)
    {
        var rec = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W);
        var roundness = Roundness(c.CornerRadius, rec);
        if (c.Color.A > 0)
        {
            // A partial fill has square corners whatever the radius. It uses Raylib's plain white
            // default texture as a 1 by 1 picture, so the tint alone gives the colour.
            if (c.Fill != FillMethod.None && c.FillAmount < 1f)
                DrawFilled(Rlgl.GetTextureIdDefault(), new Rectangle(0, 0, 1, 1), 1, 1, rec, c.Fill, c.FillAmount, c.Color.ToRaylib());
            else if (roundness > 0) Raylib.DrawRectangleRounded(rec, roundness, CornerSegments, c.Color.ToRaylib());
            else Raylib.DrawRectangleRec(rec, c.Color.ToRaylib());
        }
        // Tested apart from the body colour, so a transparent rectangle can still have an outline;
        // it follows the full rectangle even when the fill is partial.
        if (c.OutlineWidth > 0 && c.Outline.A > 0)
        {
            if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(rec, roundness, CornerSegments, c.OutlineWidth, c.Outline.ToRaylib());
            else Raylib.DrawRectangleLinesEx(rec, c.OutlineWidth, c.Outline.ToRaylib());
        }
    }

    private void DrawImage(ref UiDrawCommand c)
    {
        if (c.Picture == null || !_sprites.TryGet(c.Picture, out var tex))
        {
            DrawRect(ref c);
            return;
        }
        if (c.Color.A == 0) return;
        var rec = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W);
        DrawFilled(tex.Id, new Rectangle(0, 0, tex.Width, tex.Height), tex.Width, tex.Height, rec, c.Fill, c.FillAmount, c.Color.ToRaylib());
    }

    /// <summary>Draws the part of a texture region that a fill shows: from the left, from the bottom, or clockwise from the top.</summary>
    private void DrawFilled(uint textureId, Rectangle src, float texW, float texH, Rectangle dst, FillMethod fill, float amount, Raylib_cs.Color tint)
    {
        // With the amount set to exactly 1, the guarded cases below are all passed over and the
        // whole region is drawn.
        if (fill == FillMethod.None || amount >= 1f) amount = 1f;
        if (amount <= 0f || dst.Width <= 0 || dst.Height <= 0) return;
        switch (fill)
        {
            // Source and destination shrink by the same share, so the picture is uncovered rather
            // than squeezed.
            case FillMethod.Horizontal when amount < 1f:
                src.Width *= amount;
                dst.Width *= amount;
                break;
            case FillMethod.Vertical when amount < 1f:
                // The top is cut from both rectangles. With amount 0.25 and a destination at Y
                // 100, 40 high, cut is 0.75, so the quad starts at Y 130 and is 10 high.
                var cut = 1f - amount;
                src.Y += src.Height * cut;
                src.Height *= amount;
                dst.Y += dst.Height * cut;
                dst.Height *= amount;
                break;
            case FillMethod.Radial when amount < 1f:
                DrawRadial(textureId, src, texW, texH, dst, amount, tint);
                return;
        }
        Quad(textureId, src, texW, texH, dst, tint);
    }

    private static void Quad(uint textureId, Rectangle src, float texW, float texH, Rectangle dst, Raylib_cs.Color tint)
    {
        float u0 = src.X / texW, v0 = src.Y / texH, u1 = (src.X + src.Width) / texW, v1 = (src.Y + src.Height) / texH;
        RlBatch.Begin(DrawMode.Quads, textureId);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(dst.X, dst.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(dst.X, dst.Y + dst.Height);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(dst.X + dst.Width, dst.Y + dst.Height);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(dst.X + dst.Width, dst.Y);
        RlBatch.End();
    }

    /// <summary>
    /// Relies on DrawFilled having ruled out an empty destination and an amount outside 0 to 1.
    /// Each triangle joins the centre to two neighbouring points of the outline.
    /// </summary>
    private void DrawRadial(uint textureId, Rectangle src, float texW, float texH, Rectangle dst, float amount, Raylib_cs.Color tint)
    {
        var hw = dst.Width * 0.5f;
        var hh = dst.Height * 0.5f;
        var centre = new Vector2(dst.X + hw, dst.Y + hh);
        // The outline from the top centre clockwise: its corners and edge midpoints, then where the sweep ends.
        var corner = MathF.Atan2(hw, hh);
        var end = amount * MathF.Tau;
        var n = 0;
        _fan[n++] = centre + new Vector2(0, -hh);
        // Must stay in ascending order, as the loop stops at the first angle not below the end.
        // Without the corners, triangles would cut across them. In a square at amount 0.3 the end
        // is 108 degrees, so 45 and 90 are taken: four points, three triangles.
        Span<float> keyAngles = [corner, MathF.PI / 2, MathF.PI - corner, MathF.PI, MathF.PI + corner, 1.5f * MathF.PI, MathF.Tau - corner];
        for (var k = 0; k < keyAngles.Length && keyAngles[k] < end; k++) _fan[n++] = Edge(centre, hw, hh, keyAngles[k]);
        _fan[n++] = Edge(centre, hw, hh, end);

        RlBatch.Begin(DrawMode.Triangles, textureId);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i + 1 < n; i++)
        {
            Vertex(centre, src, texW, texH, dst);
            Vertex(_fan[i], src, texW, texH, dst);
            Vertex(_fan[i + 1], src, texW, texH, dst);
        }
        RlBatch.End();
    }

    /// <summary>
    /// Finds where a ray from the centre leaves the rectangle; angles run clockwise from straight
    /// up, since Y grows downwards.
    /// </summary>
    private static Vector2 Edge(Vector2 centre, float hw, float hh, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        // The ray leaves through whichever side is nearer. With half sizes 50 and 20 at 90
        // degrees, tx is 50 and ty is MaxValue, as the ray never meets the top or bottom, so the
        // point lies 50 to the right.
        var tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Takes the texture coordinate from the point's relative place in the destination, so the
    /// picture stays still while the sweep grows over it.
    /// </summary>
    private static void Vertex(Vector2 p, Rectangle src, float texW, float texH, Rectangle dst)
    {
        var u = (src.X + (p.X - dst.X) / dst.Width * src.Width) / texW;
        var v = (src.Y + (p.Y - dst.Y) / dst.Height * src.Height) / texH;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Converts a radius in pixels to Raylib's 0 to 1 share of half the shorter side: radius 8 on
    /// 100 by 32 gives 0.5, and 16 or more gives 1.
    /// </summary>
    private static float Roundness(float radius, Rectangle rec)
    {
        var shorter = MathF.Min(rec.Width, rec.Height);
        if (radius <= 0 || shorter <= 0) return 0;
        return MathF.Min(1f, 2f * radius / shorter);
    }
}

/*
 * Lays out images and text labels as textured quads and triangles and hands them to raylib's
 * batch, after Draw has gone through the cameras and before its last flush. DrawUI collects the
 * items, sets the mapping each one needs, and sends it to DrawImage or DrawLabel. Both turn their
 * corners into window pixels through UIToWindow, which reads the mode and screen height DrawUI
 * left in fields, so neither works outside that loop. World canvases reuse the camera mapping of
 * the scene drawing and overwrite it.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = StackTide.Engine.Color;

namespace StackTide.Engine.Raylib;

// The user interface, drawn over every camera: canvases back to front as the model lists them.
public sealed partial class SceneDrawer
{
    /// <summary>
    /// Glyphs per Begin/End run; at four vertices each, a run reserves room for 4 * 512 = 2048
    /// vertices.
    /// </summary>
    private const int MaxGlyphsPerBatchCheck = 512;

    private readonly List<UIDrawItem> _uiItems = [];
    private readonly RaylibText _text = new();
    private int _uiScreenHeight;
    /// <summary>
    /// Set for each item before it is drawn; UIToWindow uses it to choose between the camera
    /// mapping and a plain y flip.
    /// </summary>
    private bool _uiInWorld;

    /// <summary>The label fonts; it measures text exactly as it is drawn.</summary>
    public RaylibText Text => _text;

    /// <summary>Graphics drawn in the last frame's user interface.</summary>
    public int UIItemCount { get; private set; }

    private void DrawUI(GameHost host)
    {
        // The list is reused from frame to frame, and its order is the drawing order, so later
        // items cover earlier ones.
        UIInput.CollectDrawList(host, _uiItems);
        UIItemCount = _uiItems.Count;
        _uiScreenHeight = host.ScreenHeight;
        Canvas? mapped = null;
        foreach (var item in _uiItems)
        {
            _uiInWorld = !item.InScreenSpace;
            // Neighbouring items of one world canvas share a mapping. Screen-space items in
            // between don't disturb it, as UIToWindow ignores the mapping for them.
            if (_uiInWorld && mapped != item.Canvas)
            {
                // A world canvas is seen through its own camera, or the main one.
                var cam = item.Canvas.WorldCamera ?? Camera.Main;
                // With no camera the item is skipped, though UIItemCount has already counted it.
                if (cam is null) continue;
                SetUpMapping(cam, host.ScreenHeight);
                mapped = item.Canvas;
            }
            switch (item.Graphic)
            {
                case UIImage image: DrawImage(image, item); break;
                case TextLabel label: DrawLabel(label); break;
            }
        }
        // Emptied so that the list doesn't keep graphics and canvases alive until the next frame.
        _uiItems.Clear();
    }

    /// <summary>A point of the canvas (pixels with y up, or world units) in window pixels.</summary>
    private Vector2 UIToWindow(Vector2 p) => _uiInWorld ? ToWindow(p) : new Vector2(p.X, _uiScreenHeight - p.Y);

    private void DrawImage(UIImage image, in UIDrawItem item)
    {
        var tint = image.Color;
        if (tint.A <= 0f) return;
        bool filled = image.Type == ImageType.Filled;
        float fill = image.FillAmount;
        if (filled && fill <= 0f) return;

        // The picture's area in the rectangle's 0..1 coordinates (smaller than all of it when its shape is kept).
        Vector2 min = Vector2.Zero, max = Vector2.One;
        var sprite = image.Sprite;
        if (sprite is not null && image.PreserveAspect) FitAspect(sprite, image.Rect.Pivot, item, ref min, ref max);

        // One corner and two edge vectors describe the rectangle, so a rotated or scaled one needs
        // no special case; the upper right corner follows from the other three.
        var origin = item.LowerLeft;
        var axisX = item.LowerRight - item.LowerLeft;
        var axisY = item.UpperLeft - item.LowerLeft;
        // Gpu may upload pixels and draw the waiting batch, so it is called before Begin. Without
        // a sprite the default white texture leaves the plain tint.
        uint textureId = sprite is not null ? Gpu(sprite.Texture).Id : Rlgl.GetTextureIdDefault();
        var (r, g, b, a) = tint.ToBytes();

        if (filled && image.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawRadial(image, fill, origin, axisX, axisY, min, max, textureId, (r, g, b, a));
            return;
        }

        // The cut applies to the area and the texture alike, so a partial fill uncovers the
        // picture instead of squeezing it. A horizontal fill of 0.25 from the right gives lo.X =
        // 0.75: the right quarter of the area shows the right quarter of the picture.
        Vector2 lo = Vector2.Zero, hi = Vector2.One;
        if (filled && fill < 1f)
        {
            if (image.FillMethod == FillMethod.Horizontal)
            {
                if (image.FillOrigin == FillOrigin.Right) lo.X = 1f - fill;
                else hi.X = fill;
            }
            else if (image.FillMethod == FillMethod.Vertical)
            {
                if (image.FillOrigin == FillOrigin.Top) lo.Y = 1f - fill;
                else hi.Y = fill;
            }
        }

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        ImageCorner(new Vector2(lo.X, hi.Y));
        ImageCorner(lo);
        ImageCorner(new Vector2(hi.X, lo.Y));
        ImageCorner(hi);
        Rlgl.End();

        void ImageCorner(Vector2 uv)
        {
            var local = min + (max - min) * uv;
            var p = UIToWindow(origin + axisX * local.X + axisY * local.Y);
            // Texture rows run from the top while uv.Y grows upwards, hence the flip.
            Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>A pie of <paramref name="fill"/> of a full turn from the origin side, as a fan of triangles from the centre.</summary>
    private void DrawRadial(UIImage image, float fill, Vector2 origin, Vector2 axisX, Vector2 axisY, Vector2 min, Vector2 max,
        uint textureId, (byte r, byte g, byte b, byte a) color)
    {
        Span<Vector2> rim = stackalloc Vector2[7];
        int count = RadialFill.Rim(image.FillOrigin, image.FillClockwise, fill, rim);
        if (count < 2) return;

        // Each pair of neighbouring rim points makes one triangle with the centre, so 5 points
        // need 3 * 4 = 12 vertices.
        Rlgl.CheckRenderBatchLimit(3 * (count - 1));
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.r, color.g, color.b, color.a);
        for (int i = 0; i + 1 < count; i++)
        {
            Point(new Vector2(0.5f, 0.5f));
            Point(rim[i]);
            Point(rim[i + 1]);
        }
        Rlgl.End();

        void Point(Vector2 uv)
        {
            var local = min + (max - min) * uv;
            var p = UIToWindow(origin + axisX * local.X + axisY * local.Y);
            Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>
    /// Shrinks the longer direction to the sprite's shape and shares out the spare room by the
    /// pivot. A square sprite in a 200 by 100 rectangle gets share = 1 / 2 = 0.5; pivot 0.5 then
    /// gives X from 0.25 to 0.75, and pivot 0 gives 0 to 0.5.
    /// </summary>
    private static void FitAspect(Sprite sprite, Vector2 pivot, in UIDrawItem item, ref Vector2 min, ref Vector2 max)
    {
        float w = Vector2.Distance(item.LowerLeft, item.LowerRight), h = Vector2.Distance(item.LowerLeft, item.UpperLeft);
        // An empty rectangle has no aspect to divide by; the full 0..1 area is kept.
        if (w <= 0f || h <= 0f) return;
        float spriteAspect = (float)sprite.Texture.Width / sprite.Texture.Height, rectAspect = w / h;
        if (rectAspect > spriteAspect)
        {
            float share = spriteAspect / rectAspect;
            min.X = (1f - share) * pivot.X;
            max.X = min.X + share;
        }
        else
        {
            float share = rectAspect / spriteAspect;
            min.Y = (1f - share) * pivot.Y;
            max.Y = min.Y + share;
        }
    }

    /// <summary>
    /// Lays the text out in the label's local space, y up, and GlyphCorner transforms each corner,
    /// so labels turn and scale with their transform. The rectangle only anchors the text: nothing
    /// here clips it.
    /// </summary>
    private unsafe void DrawLabel(TextLabel label)
    {
        var text = label.Text;
        if (text.Length == 0 || label.FontSize <= 0f) return;
        var tint = label.Color;
        if (tint.A <= 0f) return;
        var face = _text.Face(label.FontName);
        if (face.Glyphs.Length == 0) return;

        float size = label.FontSize, scale = size / face.BaseSize, pad = face.Padding;
        float lineStep = RaylibText.LineAdvance * size;
        int lines = 0;
        // Lines are counted first because the middle and bottom rows need the block's height to
        // find its top. With a rectangle from 0 to 100 and two lines of 30, middle starts at 50 +
        // 30 = 80 and bottom at 60.
        foreach (var _ in new RaylibText.LineEnumerator(text)) lines++;
        float blockHeight = lines * lineStep;

        var rect = label.Rect.Rect;
        var (column, row) = Split(label.Alignment);
        float top = row switch
        {
            0 => rect.Y + rect.Height,
            1 => rect.Y + rect.Height / 2f + blockHeight / 2f,
            _ => rect.Y + blockHeight,
        };

        var m = label.Transform.LocalToWorld;
        var atlas = face.Font.Texture;
        float invW = 1f / Math.Max(1, atlas.Width), invH = 1f / Math.Max(1, atlas.Height);
        var (r, g, b, a) = tint.ToBytes();

        Rlgl.CheckRenderBatchLimit(4 * MaxGlyphsPerBatchCheck);
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        int batched = 0;
        int lineIndex = 0;
        foreach (var line in new RaylibText.LineEnumerator(text))
        {
            float width = RaylibText.LineWidth(face, line, size);
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + rect.Width / 2f - width / 2f,
                _ => rect.X + rect.Width - width,
            };
            // Each row of glyphs sits in the middle of its line.
            float glyphTop = top - lineIndex * lineStep - (lineStep - size) / 2f;
            // NextCodepoint moves i past what it read, so the loop has no step of its own.
            for (int i = 0; i < line.Length;)
            {
                int cp = RaylibText.NextCodepoint(line, ref i);
                var glyph = face.Glyphs[face.IndexOf(cp)];
                if (cp != ' ' && cp != '\t' && glyph.Atlas.Width > 0)
                {
                    // The count runs across lines. Glyph 513 closes the run, reserves room again
                    // and starts the next run as its first glyph, which is why the count returns
                    // to 1.
                    if (++batched > MaxGlyphsPerBatchCheck)
                    {
                        Rlgl.End();
                        Rlgl.CheckRenderBatchLimit(4 * MaxGlyphsPerBatchCheck);
                        Rlgl.SetTexture(atlas.Id);
                        Rlgl.Begin((int)DrawMode.Quads);
                        Rlgl.Color4ub(r, g, b, a);
                        batched = 1;
                    }
                    // The padding widens the quad and its atlas area by the same texels, so the
                    // glyph keeps its size. With pad 4, scale 0.5 and a 20 texel glyph, the quad
                    // is 28 * 0.5 = 14 wide and starts 2 further left.
                    float left = x + (glyph.OffsetX - pad) * scale;
                    float upper = glyphTop - (glyph.OffsetY - pad) * scale;
                    float w = (glyph.Atlas.Width + 2f * pad) * scale, h = (glyph.Atlas.Height + 2f * pad) * scale;
                    float u0 = (glyph.Atlas.X - pad) * invW, v0 = (glyph.Atlas.Y - pad) * invH;
                    float u1 = (glyph.Atlas.X + glyph.Atlas.Width + pad) * invW, v1 = (glyph.Atlas.Y + glyph.Atlas.Height + pad) * invH;
                    GlyphCorner(m, left, upper, u0, v0);
                    GlyphCorner(m, left, upper - h, u0, v1);
                    GlyphCorner(m, left + w, upper - h, u1, v1);
                    GlyphCorner(m, left + w, upper, u1, v0);
                }
                // Spaces and tabs draw nothing but still move the pen.
                x += glyph.Advance * scale;
            }
            lineIndex++;
        }
        Rlgl.End();
    }

    private void GlyphCorner(in Matrix4x4 m, float x, float y, float u, float v)
    {
        var world = Vector3.Transform(new Vector3(x, y, 0f), m);
        var p = UIToWindow(new Vector2(world.X, world.Y));
        // Unlike the image corners, v isn't flipped: it comes from atlas rows, which already run
        // down.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Column (0 left, 1 centre, 2 right) and row (0 top, 1 middle, 2 bottom) of an alignment.</summary>
    private static (int column, int row) Split(TextAlignment alignment)
    {
        // Relies on the enum's values going row by row, three to a row: 5 gives column 2, row 1,
        // the middle right.
        int i = (int)alignment;
        return (i % 3, i / 3);
    }

    private void DisposeUI()
    {
        _text.Dispose();
        // The shared measurer is replaced only while it is still this drawer's, so one installed
        // since stays; otherwise labels would go on being measured with disposed fonts.
        if (ReferenceEquals(TextMetrics.Measurer, _text)) TextMetrics.Measurer = new EstimatedTextMeasurer();
    }
}

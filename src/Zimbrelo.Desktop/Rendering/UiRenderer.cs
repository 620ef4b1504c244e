/*
 * Walks the canvas layers and turns each enabled graphic into rlgl quads or triangles. Render sets
 * the GPU state and the screen size that the vertex code reads, DrawTree carries group alpha down
 * the hierarchy, and DrawGraphic picks the image, label or mesh path. Positions are transformed on
 * the CPU with y up and flipped to top-down screen y only when a vertex is emitted. The white
 * texture, glyph atlases and blur pass live across frames and are released by Dispose, while the
 * TextureCache passed in is left to its owner.
 */
using System.Numerics;
using Raylib_cs;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using EColor = Zimbrelo.Engine.Color;
using ETexture = Zimbrelo.Engine.Texture2D;
using Image = Zimbrelo.Engine.UI.Image;
using Rect = Zimbrelo.Engine.UI.Rect;
using Transform = Zimbrelo.Engine.Transform;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the world (inside BeginDrawing, after the world): layers in sorting order, each tree
/// parent before children, images (simple, 9-sliced, filled), labels glyph by glyph at the positions the
/// engine's layout computed, custom meshes, group alpha and button tints. Images with a blur material ("_Size")
/// show a blurred copy of what was drawn before them, softer as the size grows. Allocates nothing per frame once
/// fonts, textures and the blur buffers are loaded.
/// </summary>
internal sealed class UiRenderer(TextureCache textures) : IDisposable
{
    /// <summary>
    /// Sideways shift per unit of height above the baseline: an edge 20 units up moves 4 units
    /// right, and an edge below the baseline moves left.
    /// </summary>
    private const float ItalicShear = 0.2f;
    private readonly FontAtlasCache _fonts = new();
    private Raylib_cs.Texture2D _white;
    private bool _hasWhite;
    private int _screenW, _screenH;
    private UiBlurPass? _blur;

    public TextureCache Textures { get; } = textures;

    public void Render(GameHost host, int width, int height)
    {
        var system = host.FindSystem<CanvasSystem>();
        // Leaves before any GPU state is touched when there is nothing to draw.
        if (system is null || system.layers.Count == 0) return;
        _screenW = width;
        _screenH = height;
        // Batched vertices are drawn with the state in force when the batch is flushed, so earlier
        // drawing has to go out before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var layers = system.layers;
        for (var i = 0; i < layers.Count; i++)
        {
            if (layers[i].destroyed) continue;
            DrawTree(layers[i].transform, 1f, true);
        }
        // The last batched quads must be flushed while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws one object and then its subtree; alpha is the product of the group alphas above it.
    /// </summary>
    private void DrawTree(Transform t, float alpha, bool layerRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        // An object that starts another layer is left out here with its subtree. The layerRoot
        // flag exempts the object the walk began at, which would otherwise reject itself.
        if (!layerRoot && CanvasSystem.StartsOtherLayer(go)) return;
        // A group of 0.5 inside a parent at 0.5 gives 0.25, or 0.5 when it ignores its parents.
        if (CanvasGroup.FindOn(go) is { } g) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        if (alpha <= 0.002f) return;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.enabled && !gr.destroyed) DrawGraphic(gr, alpha);
        var ch = t.children;
        // Children come after the parent's own graphics and in list order, so later siblings cover
        // earlier ones; with depth testing off, draw order alone decides what is on top.
        for (var i = 0; i < ch.Count; i++) DrawTree(ch[i], alpha, false);
    }

    private void DrawGraphic(Graphic g, float alpha)
    {
        // The colour passed on already holds the graphic's colour, its tint and the group alpha,
        // so the image path must not apply them again.
        var c = g.color * g.tintColor;
        c.a *= alpha;
        if (c.a <= 0.002f) return;
        var m = g.rectTransform.localToWorldMatrix;
        switch (g)
        {
            case Image img:
                DrawImage(img, m, c);
                break;
            case Text text:
                DrawText(text, m, c, alpha);
                break;
            default:
                DrawMesh(g, m, c);
                break;
        }
    }

    // ---- images ----

    private void DrawImage(Image img, Matrix4x4 m, EColor c)
    {
        // A material with "_Size" replaces the normal drawing altogether: sprite, image type and
        // fill play no part.
        if (img.material is { } mat && mat.HasProperty("_Size"))
        {
            DrawBlurred(img, m, c, mat.GetFloat("_Size"));
            return;
        }
        var sprite = img.activeSprite;
        uint tex;
        Rect uv;
        if (sprite is null)
        {
            // Without a sprite a white texel is stretched over the rectangle, so the colour alone
            // shows.
            tex = WhiteId();
            uv = new Rect(0, 0, 1, 1);
        }
        else
        {
            tex = Textures.Get(sprite.texture).Id;
            var tw = (float)sprite.texture.width;
            var th = (float)sprite.texture.height;
            // The sprite's rect holds x, y, width and height in texture pixels. In a
            // 256-pixel-wide texture, x 64 and width 32 become 0.25 and 0.125.
            uv = new Rect(sprite.rect.X / tw, sprite.rect.Y / th, sprite.rect.Z / tw, sprite.rect.W / th);
        }
        var r = img.GetDrawingRect();
        switch (img.type)
        {
            // A sliced image without a sprite or with no borders falls through to the plain quad.
            case ImageType.Sliced when sprite is not null && sprite.border != Vector4.Zero:
                Sliced(tex, m, r, uv, sprite, img, c);
                break;
            case ImageType.Filled:
                var f = img.fillAmount;
                if (f <= 0) return;
                // Rectangle and uv are cut by the same share, so the picture is cropped and not
                // squeezed. For a horizontal fill of 0.25 on a width of 100, origin 0 keeps the
                // left 25 units; any other origin moves x by 75 and keeps the right 25.
                if (img.fillMethod == FillMethod.Vertical)
                {
                    if (img.fillOrigin == 0) { r.height *= f; uv.height *= f; }
                    else { r.y += r.height * (1 - f); r.height *= f; uv.y += uv.height * (1 - f); uv.height *= f; }
                }
                else
                {
                    if (img.fillOrigin == 0) { r.width *= f; uv.width *= f; }
                    else { r.x += r.width * (1 - f); r.width *= f; uv.x += uv.width * (1 - f); uv.width *= f; }
                }
                Quad(tex, m, r, uv, c);
                break;
            default:
                Quad(tex, m, r, uv, c);
                break;
        }
    }

    private void Sliced(uint tex, Matrix4x4 m, Rect r, Rect uv, Sprite s, Image img, EColor c)
    {
        // The lower bound keeps the border division away from zero.
        var ppu = Math.Max(0.01f, img.pixelsPerUnitMultiplier);
        float bl = s.border.X / ppu, bb = s.border.Y / ppu, br = s.border.Z / ppu, bt = s.border.W / ppu;
        // Borders that do not fit together shrink in proportion: 30 + 30 in a width of 40 gives a
        // factor of 2/3, so each takes 20 and the middle column has no width.
        var kx = bl + br > r.width && bl + br > 0 ? r.width / (bl + br) : 1f;
        var ky = bb + bt > r.height && bb + bt > 0 ? r.height / (bb + bt) : 1f;
        Span<float> xs = [r.xMin, r.xMin + bl * kx, r.xMax - br * kx, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bb * ky, r.yMax - bt * ky, r.yMax];
        var sw = s.rect.Z;
        var sh = s.rect.W;
        // The uv cuts use the sprite's unscaled borders, so a shrunken corner still shows its
        // whole artwork.
        Span<float> us = [uv.xMin, uv.xMin + uv.width * s.border.X / sw, uv.xMax - uv.width * s.border.Z / sw, uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + uv.height * s.border.Y / sh, uv.yMax - uv.height * s.border.W / sh, uv.yMax];
        for (var yi = 0; yi < 3; yi++)
        for (var xi = 0; xi < 3; xi++)
        {
            if (xi == 1 && yi == 1 && !img.fillCenter) continue;
            // Skips cells without area, such as the middle ones after the borders were shrunk to
            // fit.
            if (xs[xi + 1] - xs[xi] <= 0 || ys[yi + 1] - ys[yi] <= 0) continue;
            Quad(tex, m, Rect.MinMaxRect(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]), Rect.MinMaxRect(us[xi], vs[yi], us[xi + 1], vs[yi + 1]), c);
        }
    }

    private void DrawBlurred(Image img, Matrix4x4 m, EColor c, float size)
    {
        // At size 100 on a screen 1000 pixels high sigma is 16 pixels; the fade below reaches full
        // strength at 6 pixels, here size 37.5.
        var sigma = UiBlurPass.SigmaPixels(size, _screenH);
        // A blur narrower than the shrunken copy's texels would look coarser than it is, so it fades in instead.
        c.a *= Math.Clamp(sigma / 6f, 0f, 1f);
        // Tested before the blur, so an invisible image does not pay for the screen copy and its
        // passes.
        if (c.a <= 0.002f || _screenW <= 0 || _screenH <= 0) return;
        _blur ??= new UiBlurPass();
        // Must run before the quad is begun, because Blur flushes the batch and draws passes of
        // its own. The flush also puts what was drawn before this image into the copy.
        var tex = _blur.Blur(_screenW, _screenH, sigma);
        var r = img.rectTransform.rect;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        ScreenMappedVertex(m, new Vector2(r.xMin, r.yMax));
        ScreenMappedVertex(m, new Vector2(r.xMin, r.yMin));
        ScreenMappedVertex(m, new Vector2(r.xMax, r.yMin));
        ScreenMappedVertex(m, new Vector2(r.xMax, r.yMax));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A vertex whose texture coordinate is its own place on the screen (rows bottom-up, like the blur's copy).</summary>
    private void ScreenMappedVertex(Matrix4x4 m, Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0), m);
        // The texture coordinate takes y unflipped because the copy's rows run bottom-up, while
        // the vertex below needs it flipped.
        Rlgl.TexCoord2f(p.X / _screenW, p.Y / _screenH);
        Rlgl.Vertex2f(p.X, _screenH - p.Y);
    }

    // ---- labels ----

    private void DrawText(Text text, Matrix4x4 m, EColor c, float groupAlpha)
    {
        var layout = text.GetLayout();
        var glyphs = layout.glyphs;
        // Length of the transformed x axis, which gives the scale even when the label is rotated;
        // it lets the atlas size be chosen by the size on screen.
        var worldScale = new Vector2(m.M11, m.M12).Length();
        for (var i = 0; i < glyphs.Count; i++)
        {
            var gl = glyphs[i];
            var face = text.font.Face(gl.bold);
            var em = face.unitsPerEm;
            var heightUnits = (face.ascender - face.descender) / (float)em; // raylib sizes fonts by ascender-to-descender height
            _fonts.Ensure(gl.codepoint);
            // Without an atlas the rest of the label, caret included, is left out for this frame.
            if (!_fonts.TryGet(face, gl.size * heightUnits * worldScale, out var font, out var atlasSize)) return;
            var col = gl.hasColor ? new EColor(gl.color.r, gl.color.g, gl.color.b, gl.color.a * c.a) * text.tintColor : c;
            // c.a already contains the tint's alpha, so the alpha multiplied in by tintColor above
            // is replaced; otherwise it would count twice.
            if (gl.hasColor) col.a = gl.color.a * c.a;
            DrawGlyph(font, atlasSize, face, gl, m, col);
        }
        // The caret belongs to an InputField on the parent object, and only the label that field
        // names as its text component draws it, over the glyphs.
        if (text.transform.parent?.gameObject.GetComponent<InputField>() is { caretVisible: true } field && field.textComponent == text)
            DrawCaret(text, field, layout, m, groupAlpha);
    }

    private unsafe void DrawGlyph(Font font, int atlasSize, FontFace face, TextGlyph gl, Matrix4x4 m, EColor col)
    {
        var idx = Raylib.GetGlyphIndex(font, gl.codepoint);
        if (idx < 0 || idx >= font.GlyphCount) return;
        var rec = font.Recs[idx];
        var info = font.Glyphs[idx];
        if (rec.Width <= 0 || rec.Height <= 0) return;
        var heightUnits = (face.ascender - face.descender) / (float)face.unitsPerEm;
        // For size 20, a height of 1.2 em and a 48-pixel atlas, one atlas pixel covers 0.5 local
        // units.
        var q = gl.size * heightUnits / atlasSize; // atlas pixels -> local units
        var ascentLocal = gl.size * face.ascent;
        var left = gl.x + info.OffsetX * q;
        // OffsetY counts down from the top of the line while local y points up, so it is
        // subtracted from the ascent line.
        var top = gl.baseline + ascentLocal - info.OffsetY * q;
        var w = rec.Width * q;
        var h = rec.Height * q;
        var tw = (float)font.Texture.Width;
        var th = (float)font.Texture.Height;
        float u0 = rec.X / tw, u1 = (rec.X + rec.Width) / tw, v0 = rec.Y / th, v1 = (rec.Y + rec.Height) / th;
        // Top and bottom edges shift by their own distance from the baseline, which slants the
        // quad and leaves points on the baseline in place.
        var shearTop = gl.italic ? (top - gl.baseline) * ItalicShear : 0;
        var shearBottom = gl.italic ? (top - h - gl.baseline) * ItalicShear : 0;
        // Atlas rows run top-down, so the glyph's top edge samples v0.
        QuadPoints(font.Texture.Id, m,
            new Vector2(left + shearTop, top), new Vector2(left + shearBottom, top - h), new Vector2(left + w + shearBottom, top - h), new Vector2(left + w + shearTop, top),
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), col);
    }

    private void DrawCaret(Text text, InputField field, TextLayout layout, Matrix4x4 m, float alpha)
    {
        var face = text.font.regular;
        var size = layout.resolvedSize;
        var r = text.rectTransform.rect;
        float x, baseline;
        var glyphs = layout.glyphs;
        if (glyphs.Count == 0)
        {
            x = (int)text.alignment % 3 switch { 0 => r.xMin, 1 => r.center.X, _ => r.xMax };
            // Centres the span from ascent to descent: with size 20, ascent 0.9 and descent 0.3
            // the baseline lies 6 below the centre, and the span reaches 12 either way.
            baseline = r.center.Y - size * (face.ascent - face.descent) * 0.5f;
        }
        else
        {
            // Passes over the glyphs whose plain-text index lies before the caret; the caret then
            // stands at the left edge of the next one.
            var k = 0;
            while (k < glyphs.Count && glyphs[k].plainIndex < field.caretPosition) k++;
            if (k < glyphs.Count) { x = glyphs[k].x; baseline = glyphs[k].baseline; }
            else
            {
                var last = glyphs[^1];
                // Past the last glyph, the caret goes to that glyph's end plus the separately
                // measured width of the text's trailing spaces.
                x = last.x + text.font.Face(last.bold).Advance(last.codepoint) * last.size + TextLayout.MeasureWidth(text.font, TrailingSpaces(text.PlainText), last.size);
                baseline = last.baseline;
            }
        }
        var col = field.caretColor;
        // Only the group alpha is applied, so the caret does not fade with the label's own colour.
        col.a *= alpha;
        var w = Math.Max(2f, size * 0.07f);
        Quad(WhiteId(), m, new Rect(x, baseline - size * face.descent, w, size * (face.ascent + face.descent)), new Rect(0, 0, 1, 1), col);
    }

    /// <summary>
    /// Only ' ' counts, not tabs or line breaks; text without trailing spaces returns the constant
    /// and allocates nothing.
    /// </summary>
    private static string TrailingSpaces(string s)
    {
        var n = 0;
        for (var i = s.Length - 1; i >= 0 && s[i] == ' '; i--) n++;
        return n == 0 ? "" : new string(' ', n);
    }

    // ---- custom meshes ----

    private void DrawMesh(Graphic g, Matrix4x4 m, EColor tint)
    {
        var mesh = g.GetMesh();
        var verts = mesh.vertices;
        var idx = mesh.indices;
        if (idx.Count < 3) return;
        var tex = g.mainTexture is { } t ? Textures.Get(t).Id : WhiteId();
        // Vertex colours already hold the graphic's colour; only tint and group alpha are applied here.
        var k = g.tintColor;
        k.a *= g.color.a > 0 ? tint.a / g.color.a : 0;
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Triangles);
        // Indices are read in threes, and an incomplete last triple is ignored: 7 indices draw 2
        // triangles.
        for (var i = 0; i + 2 < idx.Count; i += 3)
        {
            for (var j = 0; j < 3; j++)
            {
                var v = verts[idx[i + j]];
                var p = Vector3.Transform(v.position, m);
                EColor vc = v.color;
                vc *= k;
                Rlgl.Color4ub(B(vc.r), B(vc.g), B(vc.b), B(vc.a));
                Rlgl.TexCoord2f(v.uv0.X, v.uv0.Y);
                Rlgl.Vertex2f(p.X, _screenH - p.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- primitives ----

    /// <summary>A rectangle in local units with a uv rectangle (v up, matching the engine's bottom-up texture rows).</summary>
    private void Quad(uint tex, Matrix4x4 m, Rect r, Rect uv, EColor c)
        => QuadPoints(tex, m,
            new Vector2(r.xMin, r.yMax), new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMin), new Vector2(r.xMax, r.yMax),
            new Vector2(uv.xMin, uv.yMax), new Vector2(uv.xMin, uv.yMin), new Vector2(uv.xMax, uv.yMin), new Vector2(uv.xMax, uv.yMax), c);

    /// <summary>
    /// Corners must follow the outline (top left, bottom left, bottom right, top right), or the
    /// quad folds over itself. Each has its own uv because glyphs are slanted and their v runs
    /// opposite to that of images.
    /// </summary>
    private void QuadPoints(uint tex, Matrix4x4 m, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        Vector2 uvTl, Vector2 uvBl, Vector2 uvBr, Vector2 uvTr, EColor c)
    {
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        Vertex(m, tl, uvTl);
        Vertex(m, bl, uvBl);
        Vertex(m, br, uvBr);
        Vertex(m, tr, uvTr);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Matrix4x4 m, Vector2 local, Vector2 uv)
    {
        // The transformed z is dropped. On a screen 720 pixels high, y 100 comes out at 620.
        var p = Vector3.Transform(new Vector3(local, 0), m);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, _screenH - p.Y);
    }

    /// <summary>
    /// Rounds to the nearest step and clamps before the cast, which would otherwise wrap: 0.5 gives
    /// 128 and 1.2 gives 255.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private uint WhiteId()
    {
        // Created at first use, when the window's GL context exists, and then kept; the CPU image
        // can go once it is uploaded.
        if (!_hasWhite)
        {
            var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
            _white = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            _hasWhite = true;
        }
        return _white.Id;
    }

    /// <summary>
    /// Needs the GL context to be still open. Clearing _blur and _hasWhite keeps a second call from
    /// releasing those resources again.
    /// </summary>
    public void Dispose()
    {
        _fonts.Dispose();
        _blur?.Dispose();
        _blur = null;
        if (_hasWhite) Raylib.UnloadTexture(_white);
        _hasWhite = false;
    }
}

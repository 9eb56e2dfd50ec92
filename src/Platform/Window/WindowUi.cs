/*
 * Turns one frame's list of UI items into Raylib draw calls. Draw first releases card textures
 * whose engine texture has been destroyed, then walks the items in list order under a custom blend
 * mode, so later items cover earlier ones. Images and text go through two caches that fill on
 * first use: one card texture per engine texture object, one rasterised font per whole pixel size.
 * Both caches hold graphics-card resources until Dispose, so drawing and disposal need the
 * window's graphics context to be alive.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine;

/// <summary>
/// Draws the UI draw list into the window's image: colour rectangles, textures (uploaded on first draw, freed
/// once the engine texture is destroyed) and text glyph by glyph at the positions the engine's layout computed,
/// in fonts rasterised per pixel size with the code points of <see cref="Font.Default"/>.
/// </summary>
internal sealed class WindowUi : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two textures with equal contents still get separate uploads.
    /// </summary>
    private readonly Dictionary<Texture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Raylib_cs.Font> fonts = [];
    private readonly List<Texture> gone = [];

    public void Draw(IReadOnlyList<UiDrawItem> items)
    {
        FreeDestroyedTextures();
        // Colours blend by alpha, but the image's own alpha only ever grows: a translucent panel over an opaque
        // screen leaves the captured frame opaque.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // The custom mode uses the factors set just before it; the finally restores default
        // blending even when an item throws.
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        try { DrawItems(items); }
        finally { Raylib.EndBlendMode(); }
    }

    /// <summary>
    /// OpenGL enum values. With GlOne as the source alpha factor, alpha 0.5 over 1 gives 0.5 + 1 ×
    /// 0.5 = 1; GlSrcAlpha there would give 0.75.
    /// </summary>
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private void DrawItems(IReadOnlyList<UiDrawItem> items)
    {
        foreach (var item in items)
        {
            switch (item.Kind)
            {
                case UiDrawKind.Image:
                    Raylib.DrawRectangleRec(ToRaylib(item.Rect), ToRaylib(item.Color));
                    break;
                // An item without a texture matches no case and draws nothing.
                case UiDrawKind.RawImage when item.Texture is not null:
                    var texture = Upload(item.Texture);
                    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), ToRaylib(item.Rect), Vector2.Zero, 0f, ToRaylib(item.Color));
                    break;
                case UiDrawKind.Text:
                    DrawText(item);
                    break;
            }
        }
    }

    private void DrawText(UiDrawItem item)
    {
        if (item.FontSize < 1f || item.Lines.Count == 0) return;
        var font = FontOf(item.FontSize);
        var engineFont = Engine.Font.Default;
        var tint = ToRaylib(item.Color);
        foreach (var line in item.Lines)
        {
            var x = line.X;
            foreach (var rune in line.Text.EnumerateRunes())
            {
                // Only the drawn position is rounded, while x keeps its fraction: from 0 with
                // advances of 7.4, glyphs land at 0, 7 and 15, so rounding errors do not add up.
                // Spaces draw nothing but still advance.
                if (rune.Value != ' ') Raylib.DrawTextCodepoint(font, rune.Value, new Vector2(MathF.Round(x), MathF.Round(line.Y)), item.FontSize, tint);
                x += engineFont.Advance(rune.Value, item.FontSize);
            }
        }
    }

    private unsafe Raylib_cs.Font FontOf(float size)
    {
        // Sizes that round alike share one font: 15.6 and 16.2 both use the 16 px one, which
        // DrawText scales to the exact size.
        var px = Math.Max(1, (int)MathF.Round(size));
        if (fonts.TryGetValue(px, out var font)) return font;
        var engineFont = Engine.Font.Default;
        var codePoints = engineFont.CodePoints.ToArray();
        fixed (int* cps = codePoints)
        {
            using var path = engineFont.Path.ToUtf8Buffer();
            font = Raylib.LoadFontEx(path.AsPointer(), px, cps, codePoints.Length);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[px] = font;
        return font;
    }

    private unsafe Texture2D Upload(Texture texture)
    {
        if (textures.TryGetValue(texture, out var uploaded)) return uploaded;
        // Pinned only while Raylib copies the pixels to the card. The image borrows managed
        // memory, so it must not be passed to UnloadImage.
        fixed (byte* pixels = texture.Rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        textures[texture] = uploaded;
        return uploaded;
    }

    private void FreeDestroyedTextures()
    {
        // Destroyed entries are collected first and removed after the loop, so the dictionary does
        // not change while it is enumerated.
        gone.Clear();
        foreach (var (texture, uploaded) in textures)
        {
            if (!texture.IsDestroyed) continue;
            Raylib.UnloadTexture(uploaded);
            gone.Add(texture);
        }
        foreach (var texture in gone) textures.Remove(texture);
    }

    /// <summary>The number of engine textures held on the graphics card (for tests).</summary>
    public int UploadedTextureCount => textures.Count;

    public void Dispose()
    {
        // Clearing each cache after unloading keeps a second Dispose from freeing the same handles
        // again.
        foreach (var uploaded in textures.Values) Raylib.UnloadTexture(uploaded);
        textures.Clear();
        foreach (var font in fonts.Values) Raylib.UnloadFont(font);
        fonts.Clear();
    }

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}

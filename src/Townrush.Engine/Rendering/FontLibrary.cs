using System;
using System.IO;
using System.Threading.Tasks;
using Raylib_cs;
using Townrush.Engine.Platform;

namespace Townrush.Engine.Rendering;

/// <summary>
/// The fonts of the open window: the system's sans-serif face per style, found with fc-match and loaded once as a
/// 96 px atlas of the Latin-1 characters with mipmaps and trilinear filtering (crisp from about 24 to 96 px).
/// A style without its own file borrows the regular face (bold is then drawn twice, a pixel apart); without
/// any usable file raylib's built-in font is used. The regular and bold faces are found and rasterised on
/// worker threads while the window opens (<see cref="Prepare"/>); only their textures are made on the window's.
/// </summary>
internal sealed class FontLibrary
{
    public const int ATLAS_SIZE = 96;
    private const int FIRST_CODEPOINT = 32;
    private const int LAST_CODEPOINT = 255;

    // raylib's own padding around each glyph of an atlas.
    private const int GLYPH_PADDING = 4;

    private static readonly string[] PATTERNS = { "sans-serif", "sans-serif:bold", "sans-serif:italic", "sans-serif:bold:italic" };

    private readonly Font[] fonts = new Font[4];
    private readonly bool[] loaded = new bool[4];
    private readonly bool[] owned = new bool[4];
    private readonly bool[] fakeBold = new bool[4];
    private readonly Action<string> warn;
    private string? regularPath;

    /// <summary>Loads the regular and bold faces from <paramref name="prepared"/> (see <see cref="Prepare"/>).</summary>
    public FontLibrary(Action<string> warn, PreparedFonts prepared)
    {
        this.warn = warn;
        Finish(FontStyle.REGULAR, prepared.Regular.GetAwaiter().GetResult());
        Finish(FontStyle.BOLD, prepared.Bold.GetAwaiter().GetResult());
    }

    /// <summary>True when text is drawn with raylib's small built-in font.</summary>
    public bool IsFallback => !owned[0];

    /// <summary>Starts finding and rasterising the faces every screen uses; needs no window.</summary>
    public static PreparedFonts Prepare() => new(Task.Run(() => Rasterise(0)), Task.Run(() => Rasterise(1)));

    public Font Get(FontStyle style, out bool drawBoldTwice)
    {
        int i = (int)style & 3;
        if (!loaded[i])
        {
            Finish(style, Rasterise(i));
        }
        drawBoldTwice = fakeBold[i];
        return fonts[i];
    }

    /// <summary>The file of one style and its glyphs packed into an atlas image, made off the window's thread.</summary>
    private static unsafe FontAtlas Rasterise(int style)
    {
        string? path = SystemFonts.Find(PATTERNS[style], out string reason);
        if (path == null)
        {
            return new FontAtlas(null, reason, null, null, default, 0);
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FontAtlas(path, $"the font file \"{path}\" could not be read ({e.Message})", null, null, default, 0);
        }
        int count = LAST_CODEPOINT - FIRST_CODEPOINT + 1;
        int* codepoints = stackalloc int[count];
        for (int c = 0; c < count; c++)
        {
            codepoints[c] = FIRST_CODEPOINT + c;
        }
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, ATLAS_SIZE, codepoints, count, FontType.Default);
        }
        if (glyphs == null)
        {
            return new FontAtlas(path, $"the font file \"{path}\" could not be loaded", null, null, default, 0);
        }
        Rectangle* recs;
        Image image = Raylib.GenImageFontAtlas(glyphs, &recs, count, ATLAS_SIZE, GLYPH_PADDING, 0);
        // As raylib's own loader leaves them: each glyph's image cut from the atlas (slow: it copies the atlas each time).
        for (int g = 0; g < count; g++)
        {
            Raylib.UnloadImage(glyphs[g].Image);
            glyphs[g].Image = Raylib.ImageFromImage(image, recs[g]);
        }
        // Mipmaps made here rather than on the GPU: the software renderer's first mipmap build costs tens of milliseconds.
        Raylib.ImageMipmaps(&image);
        return new FontAtlas(path, string.Empty, glyphs, recs, image, count);
    }

    /// <summary>Turns an atlas into a font on the window's thread, or records why the style borrows another face.</summary>
    private unsafe void Finish(FontStyle style, FontAtlas atlas)
    {
        int i = (int)style & 3;
        loaded[i] = true;
        string? path = atlas.Path;
        string reason = atlas.Reason;
        if (i == 0)
        {
            regularPath = path;
        }
        bool usable = atlas.Glyphs != null;
        if (path != null && i != 0 && path == regularPath)
        {
            usable = false;
        }
        if (usable)
        {
            Font font = new()
            {
                BaseSize = ATLAS_SIZE,
                GlyphCount = atlas.Count,
                GlyphPadding = GLYPH_PADDING,
                Glyphs = atlas.Glyphs,
                Recs = atlas.Recs,
                Texture = Raylib.LoadTextureFromImage(atlas.Image),
            };
            Raylib.UnloadImage(atlas.Image);
            if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                if (font.Texture.Mipmaps <= 1)
                {
                    Raylib.GenTextureMipmaps(&font.Texture);
                }
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                fonts[i] = font;
                owned[i] = true;
                return;
            }
            Raylib.UnloadFont(font);
            reason = $"the font file \"{path}\" could not be loaded";
        }
        else
        {
            atlas.Discard();
        }
        if (i == 0)
        {
            warn($"[Renderer] : no system font ({reason}); using the built-in font");
            fonts[0] = Raylib.GetFontDefault();
            return;
        }
        // Borrow the regular face.
        fonts[i] = fonts[0];
        fakeBold[i] = (style & FontStyle.BOLD) != 0;
    }

    public void Unload()
    {
        for (int i = 0; i < fonts.Length; i++)
        {
            if (owned[i])
            {
                Raylib.UnloadFont(fonts[i]);
            }
            owned[i] = false;
            loaded[i] = false;
            fonts[i] = default;
        }
    }
}

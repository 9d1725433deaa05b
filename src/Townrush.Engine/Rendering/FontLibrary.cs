using System;
using Raylib_cs;
using Townrush.Engine.Platform;

namespace Townrush.Engine.Rendering;

/// <summary>
/// The fonts of the open window: the system's sans-serif face per style, found with fc-match and loaded once as a
/// 96 px atlas of the Latin-1 characters with mipmaps and trilinear filtering (crisp from about 24 to 96 px).
/// A style without its own file borrows the regular face (bold is then drawn twice, a pixel apart); without
/// any usable file raylib's built-in font is used.
/// </summary>
internal sealed class FontLibrary
{
    public const int ATLAS_SIZE = 96;
    private const int FIRST_CODEPOINT = 32;
    private const int LAST_CODEPOINT = 255;

    private static readonly string[] PATTERNS = { "sans-serif", "sans-serif:bold", "sans-serif:italic", "sans-serif:bold:italic" };

    private readonly Font[] fonts = new Font[4];
    private readonly bool[] loaded = new bool[4];
    private readonly bool[] owned = new bool[4];
    private readonly bool[] fakeBold = new bool[4];
    private readonly Action<string> warn;
    private string? regularPath;

    public FontLibrary(Action<string> warn)
    {
        this.warn = warn;
        Load(FontStyle.REGULAR);
        Load(FontStyle.BOLD);
    }

    /// <summary>True when text is drawn with raylib's small built-in font.</summary>
    public bool IsFallback => !owned[0];

    public Font Get(FontStyle style, out bool drawBoldTwice)
    {
        int i = (int)style & 3;
        if (!loaded[i])
        {
            Load(style);
        }
        drawBoldTwice = fakeBold[i];
        return fonts[i];
    }

    private unsafe void Load(FontStyle style)
    {
        int i = (int)style & 3;
        loaded[i] = true;
        string? path = SystemFonts.Find(PATTERNS[i], out string reason);
        if (i == 0)
        {
            regularPath = path;
        }
        if (path != null && i != 0 && path == regularPath)
        {
            path = null;
        }
        if (path != null)
        {
            int[] codepoints = new int[LAST_CODEPOINT - FIRST_CODEPOINT + 1];
            for (int c = 0; c < codepoints.Length; c++)
            {
                codepoints[c] = FIRST_CODEPOINT + c;
            }
            Font font = Raylib.LoadFontEx(path, ATLAS_SIZE, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(&font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                fonts[i] = font;
                owned[i] = true;
                return;
            }
            reason = $"the font file \"{path}\" could not be loaded";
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

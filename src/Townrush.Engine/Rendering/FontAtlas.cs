using Raylib_cs;

namespace Townrush.Engine.Rendering;

/// <summary>One face's glyphs and atlas image in raylib's memory, or the reason there are none.</summary>
internal readonly unsafe struct FontAtlas
{
    public FontAtlas(string? path, string reason, GlyphInfo* glyphs, Rectangle* recs, Image image, int count)
    {
        Path = path;
        Reason = reason;
        Glyphs = glyphs;
        Recs = recs;
        Image = image;
        Count = count;
    }

    public string? Path { get; }

    public string Reason { get; }

    public GlyphInfo* Glyphs { get; }

    public Rectangle* Recs { get; }

    public Image Image { get; }

    public int Count { get; }

    /// <summary>Frees what a window did not take.</summary>
    public void Discard()
    {
        if (Glyphs == null)
        {
            return;
        }
        Raylib.UnloadFontData(Glyphs, Count);
        Raylib.MemFree(Recs);
        Raylib.UnloadImage(Image);
    }
}

using System.Threading.Tasks;

namespace Townrush.Engine.Rendering;

/// <summary>The regular and bold faces being made on workers; <see cref="Discard"/> frees them when no window takes them.</summary>
internal sealed class PreparedFonts
{
    public PreparedFonts(Task<FontAtlas> regular, Task<FontAtlas> bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public Task<FontAtlas> Regular { get; }

    public Task<FontAtlas> Bold { get; }

    public void Discard()
    {
        Regular.GetAwaiter().GetResult().Discard();
        Bold.GetAwaiter().GetResult().Discard();
    }
}

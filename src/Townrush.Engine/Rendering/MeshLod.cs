using System;

namespace Townrush.Engine.Rendering;

/// <summary>
/// What a mesh is drawn as when it is small on screen: a low-detail mesh of the same shape, and, smaller still, one
/// cell of an impostor sheet baked from the mesh itself.
/// </summary>
public sealed class MeshLod
{
    public MeshLod(Mesh lowDetail, ImpostorSheet sheet, int sheetFrame)
    {
        ArgumentNullException.ThrowIfNull(lowDetail);
        ArgumentNullException.ThrowIfNull(sheet);
        if (sheetFrame < 0 || sheetFrame >= sheet.FrameCount)
        {
            throw new ArgumentOutOfRangeException(nameof(sheetFrame), $"Impostor frame {sheetFrame} is outside the sheet's {sheet.FrameCount} frames.");
        }
        LowDetail = lowDetail;
        Sheet = sheet;
        SheetFrame = sheetFrame;
    }

    public Mesh LowDetail { get; }

    public ImpostorSheet Sheet { get; }

    /// <summary>The sheet's column this mesh is baked into.</summary>
    public int SheetFrame { get; }
}

using System;
using System.IO;
using Raylib_cs;

namespace Townrush.Engine.Rendering;

/// <summary>
/// Saves what has been drawn so far into the current frame (or the last frame shown) as an image file.
/// raylib's own screenshot call drops the folder and writes into the working directory, so the screen is read
/// into an image and exported to the path instead.
/// </summary>
public static class Screenshot
{
    /// <summary>Writes a PNG (or any format raylib exports by extension) to <paramref name="path"/>, creating its folder.</summary>
    public static void Save(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!Window.IsOpen)
        {
            throw new InvalidOperationException($"Cannot save the screenshot '{path}': no window is open.");
        }
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // Shapes and text still queued in raylib's batch are not on screen yet.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                throw new IOException($"Cannot write the screenshot '{full}'.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

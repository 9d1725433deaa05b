using System;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.View;

/// <summary>One baked animation: its key and the meshes of its frames in playing order, shared by every unit that plays it.</summary>
public sealed class BakedAnimationSource : Component
{
    public string animationId = string.Empty;
    public Mesh[] frames = Array.Empty<Mesh>();

    public int TotalFrames => frames.Length;

    public Mesh GetFrame(int index) => frames[index];
}

namespace Townrush.Engine.Rendering;

/// <summary>A mesh's copy on the GPU, valid for the window (GL context) it was made in.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(Raylib_cs.Mesh handle, int generation)
    {
        Handle = handle;
        Generation = generation;
    }

    public Raylib_cs.Mesh Handle;

    public int Generation { get; }
}

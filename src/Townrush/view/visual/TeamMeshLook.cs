using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;

namespace Townrush.View.Visual;

/// <summary>Draws a team body: whatever team material and tint its <see cref="TeamRenderer"/> holds, the mesh wears.</summary>
public sealed class TeamMeshLook : Component
{
    public TeamRenderer? source;
    public MeshRenderer? target;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (source == null || target == null)
        {
            return;
        }
        target.Material = TeamMaterials.Get(source.material);
        target.Tint = ViewColors.ToColor(source.color);
    }
}

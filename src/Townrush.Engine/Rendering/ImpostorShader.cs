using System.Numerics;
using Raylib_cs;

namespace Townrush.Engine.Rendering;

/// <summary>
/// Draws impostors: a quad per instance turned to face the camera, showing its cell of the sheet in the instance
/// tint. Pixels outside the figure are discarded, so impostors write depth and need no sorting. The pictures are
/// baked at half brightness (lit colours can pass 1) and doubled here.
/// </summary>
internal sealed class ImpostorShader
{
    public const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec2 cellSize;

        out vec2 fragUv;
        out vec4 fragTint;

        void main()
        {
            vec3 centre = instanceTransform[0].xyz;
            vec2 halfSize = vec2(instanceTransform[1].x, instanceTransform[2].x);
            vec2 cell = instanceTransform[1].yz;
            fragTint = vec4(instanceTransform[0].w, instanceTransform[1].w, instanceTransform[2].w, instanceTransform[3].w);
            fragUv = cell + (vertexPosition.xy * 0.5 + 0.5) * cellSize;
            vec3 p = centre + cameraRight * (vertexPosition.x * halfSize.x) + cameraUp * (vertexPosition.y * halfSize.y);
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public const string FRAGMENT = """
        #version 330
        in vec2 fragUv;
        in vec4 fragTint;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragUv);
            if (texel.a < 0.5)
            {
                discard;
            }
            finalColor = vec4(texel.rgb * 2.0, 1.0) * fragTint * colDiffuse;
        }
        """;

    private readonly int locCameraRight;
    private readonly int locCameraUp;
    private readonly int locCellSize;
    private Raylib_cs.Material material;

    public unsafe ImpostorShader()
    {
        Shader shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new System.InvalidOperationException("The impostor shader did not compile or link; see raylib's log above.");
        }
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        locCameraRight = Raylib.GetShaderLocation(shader, "cameraRight");
        locCameraUp = Raylib.GetShaderLocation(shader, "cameraUp");
        locCellSize = Raylib.GetShaderLocation(shader, "cellSize");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>The material to draw <paramref name="sheet"/>'s impostors with, facing a camera with the given axes.</summary>
    public unsafe Raylib_cs.Material Prepare(ImpostorSheet sheet, Vector3 cameraRight, Vector3 cameraUp)
    {
        Shader shader = material.Shader;
        Vector2 cell = new(1f / sheet.FrameCount, 1f / sheet.Headings);
        Raylib.SetShaderValue(shader, locCameraRight, &cameraRight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locCameraUp, &cameraUp, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locCellSize, &cell, ShaderUniformDataType.Vec2);
        material.Maps[(int)MaterialMapIndex.Diffuse].Texture = sheet.target.Texture;
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Raylib_cs.Color(255, 255, 255, 255);
        return material;
    }

    public unsafe void Unload()
    {
        // The sheet textures belong to their sheets; give the default one back before the material is freed.
        material.Maps[(int)MaterialMapIndex.Diffuse].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.UnloadMaterial(material);
        material = default;
    }
}

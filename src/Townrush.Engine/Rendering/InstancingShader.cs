using Raylib_cs;

namespace Townrush.Engine.Rendering;

/// <summary>
/// The one shader every batch is drawn with. raylib's instanced draw needs the per-instance matrix at an
/// explicit attribute location (else the linker may put it on the vertex-colour slot and later draws come out
/// black), that location stored by hand in the MatrixModel slot, and no matModel uniform; each of these mistakes
/// draws nothing and reports nothing. The matrix's unused bottom row carries the instance tint.
/// </summary>
internal sealed class InstancingShader
{
    public const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform float useVertexColor;

        out vec3 fragNormal;
        out vec4 fragTint;

        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            fragNormal = mat3(model) * vertexNormal;
            fragTint = tint * mix(vec4(1.0), vertexColor, useVertexColor);
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FRAGMENT = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragTint;

        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float lit;

        out vec4 finalColor;

        void main()
        {
            vec4 base = colDiffuse * fragTint;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            // A little light from the sky side keeps faces turned away from the sun readable.
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = ambientColor * (0.75 + 0.25 * sky) + sunColor * diffuse;
            vec3 shaded = base.rgb * mix(vec3(1.0), light, lit);
            finalColor = vec4(shaded, base.a);
        }
        """;

    private readonly int locUseVertexColor;
    private readonly int locSunDirection;
    private readonly int locSunColor;
    private readonly int locAmbientColor;
    private readonly int locLit;
    private Raylib_cs.Material material;

    public unsafe InstancingShader()
    {
        Shader shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new System.InvalidOperationException("The instancing shader did not compile or link; see raylib's log above.");
        }
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        locUseVertexColor = Raylib.GetShaderLocation(shader, "useVertexColor");
        locSunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locAmbientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        locLit = Raylib.GetShaderLocation(shader, "lit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public Raylib_cs.Material RaylibMaterial => material;

    public unsafe void SetLight(System.Numerics.Vector3 sunDirection, Color sunColor, Color ambient)
    {
        Shader shader = material.Shader;
        System.Numerics.Vector3 sun = new(sunColor.R, sunColor.G, sunColor.B);
        System.Numerics.Vector3 amb = new(ambient.R, ambient.G, ambient.B);
        Raylib.SetShaderValue(shader, locSunDirection, &sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locSunColor, &sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbientColor, &amb, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the material state of a batch before its draw; colours come with the instances.</summary>
    public unsafe void Apply(bool lit, bool useVertexColors)
    {
        Shader shader = material.Shader;
        float litValue = lit ? 1f : 0f;
        float vertexColor = useVertexColors ? 1f : 0f;
        Raylib.SetShaderValue(shader, locLit, &litValue, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locUseVertexColor, &vertexColor, ShaderUniformDataType.Float);
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Raylib_cs.Color(255, 255, 255, 255);
    }

    public void Unload()
    {
        // Frees the shader and the map array; the default texture is left alone by raylib.
        Raylib.UnloadMaterial(material);
        material = default;
    }
}

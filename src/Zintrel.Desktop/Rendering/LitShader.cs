using System.Numerics;
using Raylib_cs;

namespace ZT.Desktop.Rendering;

/// <summary>The world's shader: vertex colour times material colour, one directional light and ambient.</summary>
/// <remarks>
/// Meshes carry one normal per face, so lighting them per pixel still gives flat low-poly facets.
/// If the driver rejects the shader the world is drawn unlit with raylib's default one instead.
/// </remarks>
internal sealed class LitShader
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float lit = max(dot(n, -lightDir), 0.0);
            vec4 base = fragColor * colDiffuse;
            finalColor = vec4(base.rgb * (ambient + lightColor * lit), base.a);
        }
        """;

    private Shader _shader;
    private int _lightDirLoc = -1, _lightColorLoc = -1, _ambientLoc = -1;

    /// <summary>The raylib material every mesh is drawn with; its diffuse colour is set per draw.</summary>
    public Material Material;

    public bool IsLit { get; private set; }

    public unsafe void Load()
    {
        Material = Raylib.LoadMaterialDefault();
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || !Raylib.IsShaderValid(_shader))
        {
            Raylib.TraceLog(TraceLogLevel.Warning, "zintrel: the lit shader did not compile; drawing the world unlit");
            return;
        }
        IsLit = true;
        Material.Shader = _shader;
        _lightDirLoc = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambient");
    }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        if (!IsLit) return;
        Raylib.SetShaderValue(_shader, _lightDirLoc, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    public unsafe void SetColor(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public unsafe void Unload()
    {
        if (Material.Maps == null) return;
        // UnloadMaterial would take a custom shader down with it; unload ours on its own
        Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(Material);
        Material = default;
        if (IsLit) Raylib.UnloadShader(_shader);
        IsLit = false;
    }
}

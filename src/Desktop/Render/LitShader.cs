using System.Numerics;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// The arena's lighting: one sun (direction and colour) plus a soft ambient, shaded per triangle so
/// primitives keep their low-poly facets, in a per-draw colour with alpha. Create it after the
/// window exists; draw inside BeginMode3D; dispose it before the window closes.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The facet normal comes from screen-space derivatives of the world position, so every mesh
    // shades flat whatever its vertex normals; the interpolated normal only says which side is out.
    // Ambient is a touch brighter on faces turned to the sky.
    private const string FragmentCode = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 facet = normalize(cross(dFdx(worldPosition), dFdy(worldPosition)));
            if (dot(facet, worldNormal) < 0.0) facet = -facet;
            float sun = max(dot(facet, -lightDirection), 0.0);
            vec3 ambient = ambientColor * (0.85 + 0.15 * facet.y);
            finalColor = vec4(colDiffuse.rgb * (ambient + lightColor * sun), colDiffuse.a);
        }
        """;

    private readonly Material _material;
    private readonly int _lightDirectionLoc;
    private readonly int _lightColorLoc;
    private readonly int _ambientColorLoc;

    public LitShader()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        // Raylib falls back to its default shader when ours fails to build; that is a bug here, not a setting.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit shader did not compile; see the raylib log above.");
        _lightDirectionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        _lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        _ambientColorLoc = Raylib.GetShaderLocation(shader, "ambientColor");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        // a warm sun from the front left and a cool sky fill, so lit tops reach about full colour
        SetLight(new Vector3(-0.4f, -1f, -0.3f), new Color(170, 160, 140, 255), new Color(120, 126, 142, 255));
    }

    /// <summary>Sets the sun (the direction its light travels, in world space) and the ambient colour.</summary>
    public void SetLight(Vector3 direction, Color light, Color ambient)
    {
        var shader = _material.Shader;
        Raylib.SetShaderValue(shader, _lightDirectionLoc, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _lightColorLoc, Rgb(light), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambientColorLoc, Rgb(ambient), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Draws a mesh with a transform in System.Numerics' convention (translation in M41..M43, as
    /// <see cref="Matrix4x4.CreateTranslation(Vector3)"/> makes it); raylib wants the transpose.
    /// </summary>
    public unsafe void Draw(Mesh mesh, Matrix4x4 transform, Color color, float alpha = 1f)
    {
        color.A = (byte)Math.Clamp(MathF.Round(color.A * alpha), 0f, 255f);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color; // raylib sends it as colDiffuse
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(transform));
    }

    public void Dispose() => Raylib.UnloadMaterial(_material); // also unloads our shader

    private static Vector3 Rgb(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}

using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The shapes' material: Lambert light from one direction plus a soft sky-to-ground ambient; unlit shapes take
/// their colour as it is. Raylib fills mvp, matNormal and colDiffuse itself.
/// </summary>
public sealed unsafe class ShapeShader : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one mesh in one draw: each copy's model matrix comes as a vertex attribute; normals take its inverse transpose.
    private const string InstancedVertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            if (unlit != 0) { finalColor = colDiffuse; return; }
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, -lightDir), 0.0);
            // Faces turned to the sky get a little more of the ambient than those turned to the ground.
            float sky = 0.8 + 0.2 * n.y;
            vec3 lit = colDiffuse.rgb * (ambient * sky + lightColor * lambert);
            finalColor = vec4(min(lit, vec3(1.0)), colDiffuse.a);
        }
        """;

    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _unlit;
    private int _unlitValue = -1;
    private Material _material;

    /// <param name="instanced">For <see cref="Raylib.DrawMeshInstanced"/>: the model matrices come per copy.</param>
    public ShapeShader(bool instanced = false)
    {
        var shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The shape shader did not compile (see the Raylib messages above)");
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public Material Material => _material;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(_material.Shader, _lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_material.Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_material.Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the colour and lighting of the next mesh drawn with <see cref="Material"/>.</summary>
    public void Prepare(Raylib_cs.Color color, bool unlit)
    {
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
        var u = unlit ? 1 : 0;
        if (u == _unlitValue) return;
        _unlitValue = u;
        Raylib.SetShaderValue(_material.Shader, _unlit, u, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        // The default material's texture belongs to Raylib; only the shader is ours.
        Raylib.UnloadShader(_material.Shader);
        Raylib.MemFree(_material.Maps);
    }
}

using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Which vertex data and which colouring a <see cref="ShapeShader"/> draws with.</summary>
public enum ShapeShading
{
    /// <summary>One mesh per draw.</summary>
    Single,
    /// <summary>Many copies of one mesh in one draw.</summary>
    Instanced,
    /// <summary>One mesh with a <see cref="SurfacePattern"/> worked out for every pixel (the ground).</summary>
    Patterned,
}

/// <summary>
/// The shapes' material: Lambert light from one direction plus a soft sky-to-ground ambient, faded into the camera's
/// fog by depth (per corner; a patterned ground per pixel); unlit shapes take their colour as it is, fogged too.
/// Raylib fills mvp, matModel, matNormal and colDiffuse itself.
/// </summary>
public sealed unsafe class ShapeShader : IDisposable
{
    // A shape's light and fog are worked out per corner and carried to its pixels as one colour: shapes are small
    // and their faces flat, so it looks the same, and no pixel repeats the sums.
    // Fog goes by depth from the camera, the clip position's w under a perspective.
    private const string VertexSource = Lighting + Fog +
        """

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 shade;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            shade = shaded(normalize((matNormal * vec4(vertexNormal, 0.0)).xyz), gl_Position.w);
        }
        """;

    // Each copy's model matrix comes as a vertex attribute; normals take its inverse transpose, which up to a factor is
    // the matrix of the columns' cross products (the factor's sign kept for mirrored copies; normalize drops the rest):
    // far less work per corner than inverting it, and a crowd is most of the corners drawn.
    private const string InstancedVertexSource = Lighting + Fog +
        """

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 shade;
        void main()
        {
            vec3 a = instanceTransform[0].xyz, b = instanceTransform[1].xyz, c = instanceTransform[2].xyz;
            vec3 bc = cross(b, c);
            vec3 n = sign(dot(a, bc)) * (mat3(bc, cross(c, a), cross(a, b)) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
            shade = shaded(normalize(n), gl_Position.w);
        }
        """;

    // The pattern is laid in world space: the position goes to every pixel. The light is worked out per corner: a
    // ground's faces are flat, so that is exact, and it spares every pixel of the ground its share.
    private const string PatternedVertexSource = Lighting +
        """

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 lightAt;
        out vec2 groundPos;
        void main()
        {
            lightAt = unlit != 0 ? vec3(1.0) : light(normalize((matNormal * vec4(vertexNormal, 0.0)).xyz));
            groundPos = (matModel * vec4(vertexPosition, 1.0)).xz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Lighting =
        """
        #version 330
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;
        vec3 light(vec3 n)
        {
            float lambert = max(dot(n, -lightDir), 0.0);
            // Faces turned to the sky get a little more of the ambient than those turned to the ground.
            float sky = 0.8 + 0.2 * n.y;
            return ambient * sky + lightColor * lambert;
        }
        """;

    private const string Fog =
        """

        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec3 fogRange; // start, 1 / depth, most
        vec3 fogged(vec3 c, float depth)
        {
            return mix(c, fogColor, fogRange.z * clamp((depth - fogRange.x) * fogRange.y, 0.0, 1.0));
        }
        vec3 shaded(vec3 n, float depth)
        {
            return fogged(unlit != 0 ? colDiffuse.rgb : min(colDiffuse.rgb * light(n), vec3(1.0)), depth);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 shade;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(shade, colDiffuse.a);
        }
        """;

    private const string PatternedFragmentSource = Lighting + Fog +
        """

        in vec3 lightAt;
        in vec2 groundPos;
        uniform vec3 patternColor;
        uniform vec4 pattern; // kind, 1 / cell size, amount, glow
        out vec4 finalColor;
        // Sums of waves, their grid bent by slower waves, so the repeats do not line up. A wave is a parabola
        // shaped like a sine (within 6 %): a software renderer works it out in a few steps for every pixel.
        float wave(float x)
        {
            float f = fract(x * 0.15915494 + 0.5) * 2.0 - 1.0;
            return 4.0 * f * (1.0 - abs(f));
        }
        float strength(vec2 p)
        {
            int kind = int(pattern.x);
            vec2 a = p * 6.2831853;
            if (kind == 0)
            {
                vec2 w = a + 1.1 * vec2(wave(a.y * 0.47 + 1.3), wave(a.x * 0.53 + 0.4));
                float n = wave(w.x) * wave(w.y * 1.21) + 0.6 * wave(w.x * 0.37 - w.y * 0.61 + 2.0) + 0.3 * wave((w.x + w.y) * 2.3);
                return smoothstep(-0.2, 0.9, n);
            }
            if (kind == 1)
            {
                vec2 w = a + 1.4 * vec2(wave(a.y * 0.31 + 0.7), wave(a.x * 0.23 + 1.9));
                float n = wave(w.y + 0.9 * wave(w.x * 0.45));
                return smoothstep(0.2, 1.0, n) * (0.5 + 0.5 * wave(w.x * 0.29 + w.y * 0.17));
            }
            if (kind == 2)
            {
                // Plates of uneven shape (a bent grid of offset rows) with seams between them; some seams fade out.
                vec2 q = p + 0.22 * vec2(wave(p.y * 6.9 + 0.4), wave(p.x * 5.3 + 1.7));
                q.x += 0.5 * floor(q.y);
                vec2 f = abs(fract(q) - 0.5);
                float seam = smoothstep(0.445, 0.49, max(f.x, f.y));
                return seam * smoothstep(-0.1, 0.5, wave(a.x * 0.23 + 0.4) * wave(a.y * 0.29 + 1.2) + 0.15);
            }
            vec2 q = p;
            q.x += 0.5 * floor(q.y);
            vec2 f = abs(fract(q) - 0.5);
            return smoothstep(0.36, 0.47, max(f.x, f.y));
        }
        void main()
        {
            vec3 l = lightAt;
            float t = strength(groundPos * pattern.y) * pattern.z;
            vec3 base = colDiffuse.rgb * l;
            vec3 over = mix(patternColor * l, patternColor, pattern.w);
            vec3 c = min(mix(base, over, t), vec3(1.0));
            finalColor = vec4(fogged(c, 1.0 / gl_FragCoord.w), colDiffuse.a);
        }
        """;

    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _unlit;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _patternColor;
    private readonly int _pattern;
    private int _unlitValue = -1;
    private Material _material;

    public ShapeShader(ShapeShading shading)
    {
        var (vertex, fragment) = shading switch
        {
            ShapeShading.Instanced => (InstancedVertexSource, FragmentSource),
            ShapeShading.Patterned => (PatternedVertexSource, PatternedFragmentSource),
            _ => (VertexSource, FragmentSource),
        };
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {shading} shape shader did not compile (see the Raylib messages above)");
        if (shading == ShapeShading.Instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        _patternColor = Raylib.GetShaderLocation(shader, "patternColor");
        _pattern = Raylib.GetShaderLocation(shader, "pattern");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    public Material Material => _material;

    /// <summary>The camera's sun, ambient and fog; once a frame.</summary>
    public void SetScene(CameraView cam)
    {
        var direction = cam.LightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(cam.LightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(_material.Shader, _lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_material.Shader, _lightColor, cam.LightColor.ToVector3(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_material.Shader, _ambient, cam.Ambient.ToVector3(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_material.Shader, _fogColor, cam.FogColor.ToVector3(), ShaderUniformDataType.Vec3);
        var range = new Vector3(cam.FogStart, 1f / MathF.Max(cam.FogDepth, 0.01f), Math.Clamp(cam.FogMost, 0f, 1f));
        Raylib.SetShaderValue(_material.Shader, _fogRange, range, ShaderUniformDataType.Vec3);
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

    /// <summary>Sets the pattern of the next mesh drawn with a <see cref="ShapeShading.Patterned"/> shader.</summary>
    public void PreparePattern(SurfacePattern pattern)
    {
        Raylib.SetShaderValue(_material.Shader, _patternColor, pattern.Color.ToVector3(), ShaderUniformDataType.Vec3);
        var values = new Vector4((int)pattern.Pattern, 1f / MathF.Max(pattern.CellSize, 0.05f), Math.Clamp(pattern.Amount, 0f, 1f),
            Math.Clamp(pattern.Glow, 0f, 1f));
        Raylib.SetShaderValue(_material.Shader, _pattern, values, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        // The default material's texture belongs to Raylib; only the shader is ours.
        Raylib.UnloadShader(_material.Shader);
        Raylib.MemFree(_material.Maps);
    }
}

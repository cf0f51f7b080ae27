using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Rendering;
using Raylib_cs;
using Material = Chute.Engine.Rendering.Material;

namespace Chute.Desktop.Rendering;

/// <summary>
/// The one shader every opaque mesh is drawn with: a directional light and a sky-tinted ambient term, per-renderer
/// colour times vertex colour, and linear distance fog; unlit materials skip light and fog.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;     // x: 1 where the triangle is flat-shaded

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 baseColor;
        uniform int useVertexColor;
        uniform int unlit;
        uniform vec3 lightDir;      // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        uniform int fogOn;
        uniform vec2 fogRange;      // start, end

        // Lit per vertex: the game's meshes are flat-shaded quads, so this matches per-pixel light, and software GL
        // (test machines without a GPU) spends its time on pixels. A flat triangle takes its light from its last
        // vertex, which carries the face's normal and colour; a smooth one blends its vertices' light.
        flat out vec4 flatColor;
        flat out float flatShaded;
        out vec4 smoothColor;
        out float fogAmount;

        void main()
        {
            vec4 albedo = useVertexColor == 1 ? baseColor * vertexColor : baseColor;
            vec3 worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec4 litColor;
            if (unlit == 1)
            {
                litColor = albedo;
                fogAmount = 0.0;
            }
            else
            {
                vec3 n = normalize(mat3(matNormal) * vertexNormal);
                float diffuse = max(dot(n, -lightDir), 0.0);
                // Faces turned up catch more of the sky than faces turned down.
                vec3 sky = ambient * (0.8 + 0.2 * n.y);
                litColor = vec4(albedo.rgb * (sky + lightColor * diffuse), albedo.a);
                float d = distance(worldPos, cameraPos);
                fogAmount = fogOn == 1 ? clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
            }
            flatColor = litColor;
            smoothColor = litColor;
            flatShaded = vertexTexCoord.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        flat in vec4 flatColor;
        flat in float flatShaded;
        in vec4 smoothColor;
        in float fogAmount;

        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec4 litColor = flatShaded > 0.5 ? flatColor : smoothColor;
            finalColor = vec4(mix(litColor.rgb, fogColor, fogAmount), litColor.a);
        }
        """;

    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));

    private readonly Shader _shader;
    private readonly int _mvp, _model, _normal, _baseColor, _useVertexColor, _unlit;
    private readonly int _lightDir, _lightColor, _ambient, _cameraPos, _fogOn, _fogColor, _fogRange;

    public LitShader(Log log)
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            log.Error("The scene shader did not compile; meshes are drawn without lighting.");
        _mvp = Location("mvp");
        _model = Location("matModel");
        _normal = Location("matNormal");
        _baseColor = Location("baseColor");
        _useVertexColor = Location("useVertexColor");
        _unlit = Location("unlit");
        _lightDir = Location("lightDir");
        _lightColor = Location("lightColor");
        _ambient = Location("ambient");
        _cameraPos = Location("cameraPos");
        _fogOn = Location("fogOn");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
    }

    private int Location(string uniform) => Raylib.GetShaderLocation(_shader, uniform);

    /// <summary>Binds the shader and sets what is the same for every mesh this frame.</summary>
    public void Begin(World world, in CameraView view)
    {
        Rlgl.EnableShader(_shader.Id);
        var light = world.FindObjectOfType<Light>();
        Vector3 dir = DefaultLightDirection;
        Vector3 lightColor = Vector3.One;
        if (light != null && light.isActiveAndEnabled)
        {
            var f = light.transform.forward;
            if (f.LengthSquared() > 1e-8f) dir = Vector3.Normalize(f);
            lightColor = new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
        }
        var rs = world.RenderSettings;
        SetVec3(_lightDir, dir);
        SetVec3(_lightColor, lightColor);
        SetVec3(_ambient, new Vector3(rs.ambientLight.r, rs.ambientLight.g, rs.ambientLight.b));
        SetVec3(_cameraPos, view.Position);
        SetInt(_fogOn, rs.fog ? 1 : 0);
        SetVec3(_fogColor, new Vector3(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b));
        var range = new Vector2(rs.fogStartDistance, rs.fogEndDistance);
        Rlgl.SetUniform(_fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
    }

    /// <summary>Sets one renderer's pose and look.</summary>
    public void SetObject(in Matrix4x4 model, in Matrix4x4 viewProjection, Material material)
    {
        Rlgl.SetUniformMatrix(_mvp, GlFrame.ToRaylib(model * viewProjection));
        Rlgl.SetUniformMatrix(_model, GlFrame.ToRaylib(model));
        // Normals take the inverse transpose, so a squashed object keeps its normals at right angles to its faces.
        Matrix4x4 normal = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        Rlgl.SetUniformMatrix(_normal, GlFrame.ToRaylib(normal));
        var c = material.color.ToVector4();
        Rlgl.SetUniform(_baseColor, &c, (int)ShaderUniformDataType.Vec4, 1);
        SetInt(_useVertexColor, material.useVertexColors ? 1 : 0);
        SetInt(_unlit, material.unlit ? 1 : 0);
    }

    public static void End() => Rlgl.DisableShader();

    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetInt(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    public void Dispose() => Raylib.UnloadShader(_shader);
}

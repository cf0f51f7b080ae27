/*
 * Compiles the mesh shader, keeps its uniform locations and gathers copies of a mesh for instanced
 * drawing. Begin comes first in a frame, because it binds the program that later uniform writes go
 * to. For each group, SetMaterial empties the count, AddInstance fills slots in a CPU array, and
 * UploadInstances sends the filled part and returns how many copies to draw. End unbinds the
 * program once the groups are drawn.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Rendering;
using Raylib_cs;
using Color = Chute.Engine.Rendering.Color;

namespace Chute.Desktop.Rendering;

/// <summary>
/// The one shader every opaque mesh is drawn with: a directional light and a sky-tinted ambient term, per-renderer
/// colour times vertex colour, and linear distance fog; unlit materials skip light and fog.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>Copies of one mesh drawn by one call: their poses and colours go up together as one uniform array.</summary>
    public const int MaxInstances = 24;

    // Per copy: the model matrix's four rows, the normal matrix's first three and the colour.
    private const int VectorsPerInstance = 8;

    /// <summary>
    /// The array length 192 and the stride 8 are written out here, so they must change together
    /// with MaxInstances and VectorsPerInstance. GLSL's mat4 and mat3 constructors take columns;
    /// giving them the engine's rows transposes the matrices, which is why the vector stands on the
    /// right. Fog is linear between the two distances: with a range of 50 to 150, a vertex 100 away
    /// gets 0.5. The 0.001 floor avoids dividing by zero when start and end are equal.
    /// </summary>
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;     // x: 1 where the triangle is flat-shaded

        uniform mat4 viewProjection;
        uniform vec4 instances[192]; // MaxInstances × 8: model rows 0-3, normal rows 0-2, colour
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
            int at = gl_InstanceID * 8;
            // The engine's row-vector matrices: a point times the rows gives its world position.
            mat4 model = mat4(instances[at], instances[at + 1], instances[at + 2], instances[at + 3]);
            mat3 normalMatrix = mat3(instances[at + 4].xyz, instances[at + 5].xyz, instances[at + 6].xyz);
            vec4 baseColor = instances[at + 7];
            vec4 albedo = useVertexColor == 1 ? baseColor * vertexColor : baseColor;
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec4 litColor;
            if (unlit == 1)
            {
                litColor = albedo;
                fogAmount = 0.0;
            }
            else
            {
                vec3 n = normalize(normalMatrix * vertexNormal);
                float diffuse = max(dot(n, -lightDir), 0.0);
                // Faces turned up catch more of the sky than faces turned down.
                vec3 sky = ambient * (0.8 + 0.2 * n.y);
                litColor = vec4(albedo.rgb * (sky + lightColor * diffuse), albedo.a);
                float d = distance(world.xyz, cameraPos);
                fogAmount = fogOn == 1 ? clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
            }
            flatColor = litColor;
            smoothColor = litColor;
            flatShaded = vertexTexCoord.x;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// The flag is 0 or 1, so 0.5 separates the two cases. Fog is mixed in after lighting and
    /// changes only the colour; alpha passes through.
    /// </summary>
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

    /// <summary>
    /// Used when the world has no active light, or when the light's forward vector is too short to
    /// normalise. It points mostly downwards, as the direction in which light travels.
    /// </summary>
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));

    private readonly Shader _shader;
    /// <summary>
    /// Looked up once in the constructor. A uniform the program lacks has location -1, and OpenGL
    /// ignores writes to it.
    /// </summary>
    private readonly int _viewProjection, _instances, _useVertexColor, _unlit;
    /// <summary>
    /// Reused for every group. Slots beyond the current count may hold older copies, but they are
    /// not uploaded.
    /// </summary>
    private readonly Vector4[] _instanceData = new Vector4[MaxInstances * VectorsPerInstance];
    private int _instanceCount;
    private readonly int _lightDir, _lightColor, _ambient, _cameraPos, _fogOn, _fogColor, _fogRange;

    public LitShader(Log log)
    {
        // Raylib can hand back its default shader when compilation fails, so both that id and 0
        // count as failure. Construction carries on after the log entry.
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            log.Error("The scene shader did not compile; meshes are drawn without lighting.");
        _viewProjection = Location("viewProjection");
        _instances = Location("instances");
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
        // Must precede the uniform writes below, which act on the program currently bound.
        Rlgl.EnableShader(_shader.Id);
        var light = world.FindObjectOfType<Light>();
        Vector3 dir = DefaultLightDirection;
        Vector3 lightColor = Vector3.One;
        // Without an active light the scene still gets a white light of full strength from the
        // default direction.
        if (light != null && light.isActiveAndEnabled)
        {
            var f = light.transform.forward;
            if (f.LengthSquared() > 1e-8f) dir = Vector3.Normalize(f);
            // Intensity is folded into the colour here, so the shader needs no separate uniform
            // for it and components may exceed 1.
            lightColor = new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
        }
        var rs = world.RenderSettings;
        SetVec3(_lightDir, dir);
        SetVec3(_lightColor, lightColor);
        SetVec3(_ambient, new Vector3(rs.ambientLight.r, rs.ambientLight.g, rs.ambientLight.b));
        SetVec3(_cameraPos, view.Position);
        // The shader multiplies with the vector on the right, so the row-vector matrix is
        // converted first.
        Rlgl.SetUniformMatrix(_viewProjection, GlFrame.ToRaylib(view.ViewProjection));
        SetInt(_fogOn, rs.fog ? 1 : 0);
        SetVec3(_fogColor, new Vector3(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b));
        // Sent even when fog is off; the shader reads it only if fogOn is 1.
        var range = new Vector2(rs.fogStartDistance, rs.fogEndDistance);
        Rlgl.SetUniform(_fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
    }

    /// <summary>Sets what one group of copies shares: whether it is lit and reads vertex colours. Starts an empty group.</summary>
    public void SetMaterial(bool unlit, bool useVertexColors)
    {
        // Both flags are uniforms, so they hold for the whole group; copies needing other settings
        // belong in another group.
        SetInt(_useVertexColor, useVertexColors ? 1 : 0);
        SetInt(_unlit, unlit ? 1 : 0);
        // Copies added but not yet uploaded are dropped here, so a group must be uploaded and
        // drawn before the next begins.
        _instanceCount = 0;
    }

    /// <summary>Copies in the group so far; it is full at <see cref="MaxInstances"/>.</summary>
    public int InstanceCount => _instanceCount;

    /// <summary>Adds one copy: its pose and colour.</summary>
    public void AddInstance(in Matrix4x4 model, Color color)
    {
        // Each copy takes eight consecutive vectors: the third one, added when the count is 2,
        // starts at 16. The caller must upload once the count reaches MaxInstances, because the
        // array has no room for a further copy.
        int at = _instanceCount++ * VectorsPerInstance;
        var d = _instanceData;
        d[at] = new Vector4(model.M11, model.M12, model.M13, model.M14);
        d[at + 1] = new Vector4(model.M21, model.M22, model.M23, model.M24);
        d[at + 2] = new Vector4(model.M31, model.M32, model.M33, model.M34);
        d[at + 3] = new Vector4(model.M41, model.M42, model.M43, model.M44);
        // Normals take the inverse transpose, so a squashed object keeps its normals at right angles to its faces.
        var normal = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        // Only the 3×3 part matters for directions, so the fourth component is padding. A model
        // scaled by 2 along x gives a first row of 0.5, 0, 0. A model that can't be inverted, such
        // as one with a zero scale, uses its own rows instead.
        d[at + 4] = new Vector4(normal.M11, normal.M12, normal.M13, 0f);
        d[at + 5] = new Vector4(normal.M21, normal.M22, normal.M23, 0f);
        d[at + 6] = new Vector4(normal.M31, normal.M32, normal.M33, 0f);
        d[at + 7] = color.ToVector4();
    }

    /// <summary>Sends the group's copies up (one upload for all of them) and empties it.</summary>
    public int UploadInstances()
    {
        int count = _instanceCount;
        // An empty group makes no upload and returns 0.
        if (count > 0)
        {
            // The array is pinned so the garbage collector can't move it while its pointer is in
            // use. Only filled slots are sent: three copies make 24 vectors.
            fixed (Vector4* data = _instanceData)
                Rlgl.SetUniform(_instances, data, (int)ShaderUniformDataType.Vec4, count * VectorsPerInstance);
        }
        _instanceCount = 0;
        // The count was saved before the reset, so the caller can pass it as the instance count;
        // gl_InstanceID then stays within the slots just sent.
        return count;
    }

    public static void End() => Rlgl.DisableShader();

    /// <summary>
    /// The value is a by-value parameter on the stack, so its address can be taken without pinning.
    /// </summary>
    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetInt(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    /// <summary>
    /// Needs the GL context still alive, as it deletes the program there.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(_shader);
}

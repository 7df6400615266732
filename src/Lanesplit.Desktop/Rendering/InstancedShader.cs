/*
 * Draws many copies of an untextured mesh through one GLSL program, lighting each vertex and
 * fogging each pixel. The constructor compiles the program and looks up its uniforms once; Begin
 * then uploads the frame's values and leaves the program bound for the instanced draws that
 * follow. What differs between copies arrives through vertex attributes at the constant locations,
 * which have to equal the layout numbers in the vertex source.
 */
using System.Numerics;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// The world shader's untextured material for many copies of one mesh in one draw: each copy's world matrix, normal
/// matrix, colour and unlit flag come from per-instance attributes instead of uniforms set before each draw.
/// </summary>
internal sealed unsafe class InstancedShader : IDisposable
{
    /// <summary>
    /// A mat4 attribute fills four consecutive locations and a mat3 three, so the model takes 6 to
    /// 9 and the normal matrix 10 to 12, leaving 13 for the colour.
    /// </summary>
    public const int ModelLocation = 6;
    public const int NormalLocation = 10;
    public const int ColorLocation = 13;
    public const int UnlitLocation = 14;

    /// <summary>
    /// Shading works in whole 0..255 steps: a channel of 200 on an upward face lit from straight
    /// above gets k = 1.06 and becomes 212, while a level light-averted side gets 0.5 and 100. An
    /// unlit flag of 1 skips both the shading and the tint.
    /// </summary>
    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 6) in mat4 instanceModel;
        layout(location = 10) in mat3 instanceNormal;
        layout(location = 13) in vec4 instanceColor;
        layout(location = 14) in float instanceUnlit;
        uniform mat4 viewProjection;
        uniform vec3 lightDirection;
        uniform vec3 lightTint;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            vec3 n = normalize(instanceNormal * vertexNormal);
            float k = 0.5 + 0.46 * max(0.0, dot(n, lightDirection)) + 0.1 * n.y;
            vec3 c = floor(instanceColor.rgb * 255.0 + 0.5);
            vec3 shaded = floor(clamp(c * k, 0.0, 255.0)) / 255.0 * lightTint;
            fragColor = vec4(mix(shaded, instanceColor.rgb, instanceUnlit), instanceColor.a);
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Fog eases in along a smooth curve: a quarter of the way through the range it mixes in about
    /// 0.16 of the fog colour. The 0.001 floor avoids dividing by zero when both ends of the range
    /// coincide.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform vec3 eye;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float fog = clamp((distance(fragPosition, eye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog * fog * (3.0 - 2.0 * fog)), fragColor.a);
        }
        """;

    private readonly Shader shader;
    private readonly int viewProjectionLocation;
    private readonly int eyeLocation;
    private readonly int fogColorLocation;
    private readonly int fogRangeLocation;
    private readonly int lightLocation;
    private readonly int tintLocation;

    public InstancedShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // A failed compile can yield raylib's default shader, which passes the validity check, so
        // the id is compared too.
        IsValid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        viewProjectionLocation = Raylib.GetShaderLocation(shader, "viewProjection");
        eyeLocation = Raylib.GetShaderLocation(shader, "eye");
        fogColorLocation = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLocation = Raylib.GetShaderLocation(shader, "fogRange");
        lightLocation = Raylib.GetShaderLocation(shader, "lightDirection");
        tintLocation = Raylib.GetShaderLocation(shader, "lightTint");
    }

    /// <summary>
    /// Begin does not look at this, so a caller checks it before drawing.
    /// </summary>
    public bool IsValid { get; }

    /// <summary>Binds the program with what stays the same for a frame; the view-projection in row-vector form.</summary>
    public void Begin(in Matrix4x4 viewProjection, Vector3 eye, Vector3 fogColor, Vector2 fogRange, Vector3 light, Vector3 tint)
    {
        // The vertex source multiplies the matrix by a column vector, hence the transpose of the
        // row-vector form.
        Raylib.SetShaderValueMatrix(shader, viewProjectionLocation, Matrix4x4.Transpose(viewProjection));
        Raylib.SetShaderValue(shader, eyeLocation, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColorLocation, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogRangeLocation, &fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, lightLocation, &light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, tintLocation, &tint, ShaderUniformDataType.Vec3);
        Rlgl.EnableShader(shader.Id);
    }

    public void Dispose()
    {
        // After a failed compile the handle may be raylib's shared default, which is not this
        // object's to unload.
        if (IsValid) Raylib.UnloadShader(shader);
    }
}

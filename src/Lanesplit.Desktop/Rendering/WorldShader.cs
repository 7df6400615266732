using System.Numerics;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>The batch shader of the 3D pass: vertex colours (already face-shaded), texture, distance fog per pixel.</summary>
internal sealed unsafe class WorldShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 eye;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float fog = clamp((distance(fragPosition, eye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(texel.rgb, fogColor, fog * fog * (3.0 - 2.0 * fog)), texel.a);
        }
        """;

    private readonly Shader shader;
    private readonly int eyeLocation;
    private readonly int fogColorLocation;
    private readonly int fogRangeLocation;

    public WorldShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsValid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        eyeLocation = Raylib.GetShaderLocation(shader, "eye");
        fogColorLocation = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLocation = Raylib.GetShaderLocation(shader, "fogRange");
    }

    public bool IsValid { get; }

    public void Begin(Vector3 eye, Vector3 fogColor, Vector2 fogRange)
    {
        if (!IsValid) return;
        Raylib.SetShaderValue(shader, eyeLocation, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColorLocation, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogRangeLocation, &fogRange, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(shader);
    }

    public void End()
    {
        if (IsValid) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(shader);
    }
}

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
            vec4 texel = TEXEL * colDiffuse * fragColor;
            float fog = clamp((distance(fragPosition, eye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(texel.rgb, fogColor, fog * fog * (3.0 - 2.0 * fog)), texel.a);
        }
        """;

    private readonly Variant textured = new(Fragment.Replace("TEXEL", "texture(texture0, fragTexCoord)"));

    // Most of the picture is untextured: a texture read per pixel of the default white texture is wasted fill.
    private readonly Variant plain = new(Fragment.Replace("TEXEL", "vec4(1.0)"));

    public bool IsValid => textured.IsValid && plain.IsValid;

    /// <summary>Starts the 3D pass with the untextured variant.</summary>
    public void Begin(Vector3 eye, Vector3 fogColor, Vector2 fogRange)
    {
        if (!IsValid) return;
        textured.Set(eye, fogColor, fogRange);
        plain.Set(eye, fogColor, fogRange);
        Raylib.BeginShaderMode(plain.Shader);
    }

    /// <summary>From here on meshes may carry a texture.</summary>
    public void UseTextured()
    {
        if (IsValid) Raylib.BeginShaderMode(textured.Shader);
    }

    public void End()
    {
        if (IsValid) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        textured.Dispose();
        plain.Dispose();
    }

    private sealed class Variant : IDisposable
    {
        private readonly int eyeLocation;
        private readonly int fogColorLocation;
        private readonly int fogRangeLocation;

        public Variant(string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
            IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
            eyeLocation = Raylib.GetShaderLocation(Shader, "eye");
            fogColorLocation = Raylib.GetShaderLocation(Shader, "fogColor");
            fogRangeLocation = Raylib.GetShaderLocation(Shader, "fogRange");
        }

        public Shader Shader { get; }

        public bool IsValid { get; }

        public void Set(Vector3 eye, Vector3 fogColor, Vector2 fogRange)
        {
            Raylib.SetShaderValue(Shader, eyeLocation, &eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogColorLocation, &fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogRangeLocation, &fogRange, ShaderUniformDataType.Vec2);
        }

        public void Dispose()
        {
            if (IsValid) Raylib.UnloadShader(Shader);
        }
    }
}

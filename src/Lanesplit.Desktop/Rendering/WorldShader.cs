using System.Numerics;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// The 3D pass's materials: a mesh from GPU buffers through its world matrix, shaded per face by one light (to whole
/// colour steps, as a byte colour would be), texture, distance fog per pixel.
/// </summary>
internal sealed unsafe class WorldShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 normalMatrix;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightTint;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            vec3 n = normalize(mat3(normalMatrix) * vertexNormal);
            float k = 0.5 + 0.46 * max(0.0, dot(n, lightDirection)) + 0.1 * n.y;
            vec3 c = floor(colDiffuse.rgb * 255.0 + 0.5);
            vec3 shaded = floor(clamp(c * k, 0.0, 255.0)) / 255.0 * lightTint;
            fragTexCoord = vertexTexCoord;
            fragColor = vec4(mix(shaded, colDiffuse.rgb, unlit), colDiffuse.a);
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec3 eye;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = TEXEL * fragColor;
            float fog = clamp((distance(fragPosition, eye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(texel.rgb, fogColor, fog * fog * (3.0 - 2.0 * fog)), texel.a);
        }
        """;

    private readonly Variant textured = new(Fragment.Replace("TEXEL", "texture(texture0, fragTexCoord)"));

    // Most of the picture is untextured: a texture read per pixel of the default white texture is wasted fill.
    private readonly Variant plain = new(Fragment.Replace("TEXEL", "vec4(1.0)"));

    public bool IsValid => textured.IsValid && plain.IsValid;

    /// <summary>Sets what stays the same for a frame's 3D pass; the tint is the hour's daylight on lit surfaces.</summary>
    public void Begin(Vector3 eye, Vector3 fogColor, Vector2 fogRange, Vector3 lightDirection, Vector3 lightTint)
    {
        textured.Set(eye, fogColor, fogRange, lightDirection, lightTint);
        plain.Set(eye, fogColor, fogRange, lightDirection, lightTint);
    }

    /// <summary>
    /// Draws a mesh through its world matrix; the normal matrix takes face normals to world space (scale undone, then
    /// rotated), in the same row-vector convention.
    /// </summary>
    public void Draw(Mesh mesh, in Matrix4x4 world, in Matrix4x4 normal, Raylib_cs.Color color, bool unlit, Texture2D? texture)
    {
        var variant = texture is null ? plain : textured;
        variant.Prepare(Matrix4x4.Transpose(normal), color, unlit, texture);
        Raylib.DrawMesh(mesh, variant.Material, Matrix4x4.Transpose(world));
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
        private readonly int lightLocation;
        private readonly int tintLocation;
        private readonly int normalLocation;
        private readonly int unlitLocation;
        private readonly Material material;
        private float lastUnlit = -1;

        public Variant(string fragment)
        {
            var shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
            IsValid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
            eyeLocation = Raylib.GetShaderLocation(shader, "eye");
            fogColorLocation = Raylib.GetShaderLocation(shader, "fogColor");
            fogRangeLocation = Raylib.GetShaderLocation(shader, "fogRange");
            lightLocation = Raylib.GetShaderLocation(shader, "lightDirection");
            tintLocation = Raylib.GetShaderLocation(shader, "lightTint");
            normalLocation = Raylib.GetShaderLocation(shader, "normalMatrix");
            unlitLocation = Raylib.GetShaderLocation(shader, "unlit");
            material = Raylib.LoadMaterialDefault();
            // Without the shader raylib's own draws the meshes, flat and without fog.
            if (IsValid) material.Shader = shader;
            material.Maps[(int)MaterialMapIndex.Diffuse].Texture = default;
        }

        public Material Material => material;

        public bool IsValid { get; }

        public void Set(Vector3 eye, Vector3 fogColor, Vector2 fogRange, Vector3 light, Vector3 tint)
        {
            if (!IsValid) return;
            var shader = material.Shader;
            Raylib.SetShaderValue(shader, eyeLocation, &eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fogColorLocation, &fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fogRangeLocation, &fogRange, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, lightLocation, &light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, tintLocation, &tint, ShaderUniformDataType.Vec3);
        }

        public void Prepare(in Matrix4x4 normal, Raylib_cs.Color color, bool unlit, Texture2D? texture)
        {
            var map = &material.Maps[(int)MaterialMapIndex.Diffuse];
            map->Color = color;
            map->Texture = texture ?? default;
            if (!IsValid) return;
            Raylib.SetShaderValueMatrix(material.Shader, normalLocation, normal);
            var flag = unlit ? 1f : 0f;
            if (flag == lastUnlit) return;
            lastUnlit = flag;
            Raylib.SetShaderValue(material.Shader, unlitLocation, &flag, ShaderUniformDataType.Float);
        }

        public void Dispose()
        {
            if (IsValid) Raylib.UnloadShader(material.Shader);
            // The maps only: the textures belong to the texture cache.
            Raylib.MemFree(material.Maps);
        }
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// The 3D pass's materials: a unit mesh through a copy's world matrix, shaded per face by one light (to whole colour
/// steps, as a byte colour would be), texture, distance fog per pixel. A copy's matrices, colour and unlit flag are
/// vertex attributes: per instance in a batch, or set as the attributes' constant values for a draw of one. The clip
/// matrix is model, view and projection multiplied on the CPU in raylib's own order, so every face gets the depth
/// it had when each mesh was its own draw: parts that touch (a lamp on a car's back) keep which one shows. The fog's
/// distance comes back from the clip position (the view is rigid), so a copy needs no world matrix of its own.
/// </summary>
internal sealed unsafe partial class WorldShader : IDisposable
{
    public const int ClipLocation = 3;
    public const int NormalLocation = 7;
    public const int ColorLocation = 10;
    public const int UnlitLocation = 11;

    private const int FirstVertexConvention = 0x8E4D;

    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in mat4 instanceClip;
        layout(location = 7) in mat3 instanceNormal;
        layout(location = 10) in vec4 instanceColor;
        layout(location = 11) in float instanceUnlit;
        uniform vec2 viewScale;
        uniform vec3 lightDirection;
        uniform vec3 lightTint;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        out vec3 fragView;
        void main()
        {
            vec3 n = normalize(instanceNormal * vertexNormal);
            float k = 0.5 + 0.46 * max(0.0, dot(n, lightDirection)) + 0.1 * n.y;
            vec3 c = floor(instanceColor.rgb * 255.0 + 0.5);
            vec3 shaded = floor(clamp(c * k, 0.0, 255.0)) / 255.0 * lightTint;
            fragTexCoord = vertexTexCoord;
            fragColor = vec4(mix(shaded, instanceColor.rgb, instanceUnlit), instanceColor.a);
            gl_Position = instanceClip * vec4(vertexPosition, 1.0);
            fragView = vec3(gl_Position.xy * viewScale, gl_Position.w);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        in vec3 fragView;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = TEXEL * fragColor;
            float fog = clamp((length(fragView) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(texel.rgb, fogColor, fog * fog * (3.0 - 2.0 * fog)), texel.a);
        }
        """;

    // The sky's gradient in its vertex colours alone, without raylib's texture read of a white pixel.
    private readonly FlatShader sky = new();

    private readonly Variant textured = new(Fragment.Replace("TEXEL", "texture(texture0, fragTexCoord)"));

    // Most of the picture is untextured: a texture read per pixel of the default white texture is wasted fill.
    private readonly Variant plain = new(Fragment.Replace("TEXEL", "vec4(1.0)"));

    // Without the shaders raylib's own draws the meshes, flat and without fog.
    private readonly Material fallback = Raylib.LoadMaterialDefault();

    public bool IsValid => textured.IsValid && plain.IsValid;

    /// <summary>
    /// Takes a face's light from each triangle's first corner, so the corners a mesh's faces meet at can be stored
    /// once (<see cref="UnitMesh.UploadShared"/>). False where the driver could not be asked: then a triangle's
    /// last corner gives it, which every corner of the full meshes can.
    /// </summary>
    public static bool LightFromFirstCorner()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            ProvokingVertex(FirstVertexConvention);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>A vertical gradient from the top row down; through raylib's default shader where the sky's did not compile.</summary>
    public void DrawSky(int width, int rows, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        sky.Begin();
        Raylib.DrawRectangleGradientV(0, 0, width, rows, top, bottom);
        sky.End();
    }

    /// <summary>
    /// Sets what stays the same for a frame's 3D pass: the view scale turns clip x and y back into view space (one
    /// over the projection's x and y factors); the tint is the hour's daylight on lit surfaces.
    /// </summary>
    public void Begin(Vector2 viewScale, Vector3 fogColor, Vector2 fogRange, Vector3 lightDirection, Vector3 lightTint)
    {
        textured.Set(viewScale, fogColor, fogRange, lightDirection, lightTint);
        plain.Set(viewScale, fogColor, fogRange, lightDirection, lightTint);
    }

    /// <summary>Binds the material for the draws that follow.</summary>
    public void Use(Texture2D? texture)
    {
        if (texture is not { } t)
        {
            Rlgl.EnableShader(plain.Id);
            return;
        }
        Rlgl.EnableShader(textured.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(t.Id);
    }

    /// <summary>The copy a draw without per-instance attributes shows: the attributes' constant values.</summary>
    public static void SetCopy(in Instance copy)
    {
        var m = copy.Clip;
        SetDefault(ClipLocation, new Vector4(m.M11, m.M12, m.M13, m.M14));
        SetDefault(ClipLocation + 1, new Vector4(m.M21, m.M22, m.M23, m.M24));
        SetDefault(ClipLocation + 2, new Vector4(m.M31, m.M32, m.M33, m.M34));
        SetDefault(ClipLocation + 3, new Vector4(m.M41, m.M42, m.M43, m.M44));
        SetDefault(NormalLocation, copy.Normal0);
        SetDefault(NormalLocation + 1, copy.Normal1);
        SetDefault(NormalLocation + 2, copy.Normal2);
        SetDefault(ColorLocation, copy.Color);
        var unlit = copy.Unlit;
        Rlgl.SetVertexAttributeDefault(UnlitLocation, &unlit, (int)ShaderAttributeDataType.Float, 1);
    }

    /// <summary>Raylib's own flat material, for a machine where the shaders did not compile.</summary>
    public void DrawFallback(Mesh mesh, in Matrix4x4 world, Raylib_cs.Color color, Texture2D? texture)
    {
        var map = &fallback.Maps[(int)MaterialMapIndex.Diffuse];
        map->Color = color;
        map->Texture = texture ?? default;
        Raylib.DrawMesh(mesh, fallback, Matrix4x4.Transpose(world));
    }

    private static void SetDefault(int location, Vector4 value) => Rlgl.SetVertexAttributeDefault(location, &value, (int)ShaderAttributeDataType.Vec4, 4);

    private static void SetDefault(int location, Vector3 value) => Rlgl.SetVertexAttributeDefault(location, &value, (int)ShaderAttributeDataType.Vec3, 3);

    public void Dispose()
    {
        sky.Dispose();
        textured.Dispose();
        plain.Dispose();
        // The maps only: the textures belong to the texture cache.
        Raylib.MemFree(fallback.Maps);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glProvokingVertex")]
    private static partial void ProvokingVertex(int convention);

    private sealed class Variant : IDisposable
    {
        private readonly Shader shader;
        private readonly int viewScaleLocation;
        private readonly int fogColorLocation;
        private readonly int fogRangeLocation;
        private readonly int lightLocation;
        private readonly int tintLocation;

        public Variant(string fragment)
        {
            shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
            IsValid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
            viewScaleLocation = Raylib.GetShaderLocation(shader, "viewScale");
            fogColorLocation = Raylib.GetShaderLocation(shader, "fogColor");
            fogRangeLocation = Raylib.GetShaderLocation(shader, "fogRange");
            lightLocation = Raylib.GetShaderLocation(shader, "lightDirection");
            tintLocation = Raylib.GetShaderLocation(shader, "lightTint");
        }

        public bool IsValid { get; }

        public uint Id => shader.Id;

        public void Set(Vector2 viewScale, Vector3 fogColor, Vector2 fogRange, Vector3 light, Vector3 tint)
        {
            if (!IsValid) return;
            Raylib.SetShaderValue(shader, viewScaleLocation, &viewScale, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, fogColorLocation, &fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fogRangeLocation, &fogRange, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, lightLocation, &light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, tintLocation, &tint, ShaderUniformDataType.Vec3);
        }

        public void Dispose()
        {
            if (IsValid) Raylib.UnloadShader(shader);
        }
    }
}

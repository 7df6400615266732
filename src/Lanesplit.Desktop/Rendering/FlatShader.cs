using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// The vertex colour alone, through raylib's own vertex shader, for the sky's gradient and the UI's plain shapes:
/// raylib's default shader would read a white texel for every pixel they cover, which under software GL is most of
/// their fill. Where it does not compile, Begin and End leave raylib's default in place.
/// </summary>
internal sealed class FlatShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader shader = Raylib.LoadShaderFromMemory(null, Fragment);

    // Raylib hands back its default shader for one that did not compile.
    public bool IsValid { get; }

    public FlatShader() => IsValid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();

    public void Begin()
    {
        if (IsValid) Raylib.BeginShaderMode(shader);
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

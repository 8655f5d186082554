using Raylib_cs;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// The one shader of the frame: every quad may carry a white flash and a darkening in its vertex normal
/// (x = flash, y = darkening, z = 1; see <see cref="Vellowmere.Desktop.Quads"/>). Everything else the
/// library draws sends (0, 0, 1) and comes out exactly as the default shader would draw it.
/// </summary>
public sealed class PieceShader : IDisposable
{
    private Shader _shader;
    private bool _loaded;

    public bool IsLoaded => _loaded;

    /// <summary>Compiles the shader; call after the window exists.</summary>
    public void Load()
    {
        if (_loaded) return;
        _shader = Raylib.LoadShaderFromMemory(PieceShaderSource.Vertex, PieceShaderSource.Fragment);
        _loaded = true;
    }

    public void Begin() => Raylib.BeginShaderMode(_shader);

    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (!_loaded) return;
        if (Raylib.IsWindowReady()) Raylib.UnloadShader(_shader);
        _loaded = false;
    }
}

/// <summary>GLSL 330 source of the piece shader.</summary>
public static class PieceShaderSource
{
    // Flash values run up to 16 during an appearance, hence the clamp; darkened pieces keep 35 % so they stay readable.
    // The flash and darkening fold into a scale and an offset per vertex, so a pixel costs one multiply-add more
    // than the library's own shader: colour = texel × scale + offset.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec2 fragTexCoord;
        out vec4 fragScale;
        out vec3 fragOffset;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            // The library normalises normals: the z = 1 component gives the scale back.
            vec2 material = vertexNormal.xy / max(vertexNormal.z, 1e-4);
            float flash = clamp(material.x, 0.0, 1.0);
            float brightness = 0.35 + 0.65 * clamp(1.0 - material.y, 0.0, 1.0);
            vec4 tint = vertexColor * colDiffuse;
            fragScale = vec4(tint.rgb * (1.0 - flash) * brightness, tint.a);
            fragOffset = vec3(flash * brightness);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragScale;
        in vec3 fragOffset;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(texel.rgb * fragScale.rgb + fragOffset, texel.a * fragScale.a);
        }
        """;
}

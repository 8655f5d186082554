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
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragMaterial;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // The library normalises normals: the z = 1 component gives the scale back.
            fragMaterial = vertexNormal.xy / max(vertexNormal.z, 1e-4);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Flash values run up to 16 during an appearance, hence the clamp; darkened pieces keep 35 % so they stay readable.
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragMaterial;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            c.rgb = mix(c.rgb, vec3(1.0), clamp(fragMaterial.x, 0.0, 1.0));
            c.rgb *= 0.35 + 0.65 * clamp(1.0 - fragMaterial.y, 0.0, 1.0);
            finalColor = c;
        }
        """;
}

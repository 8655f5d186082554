using Raylib_cs;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// Draws pieces with a white flash and a darkening, the two per-piece material values.
/// Begin/Set/End are called every frame and do not allocate.
/// </summary>
public sealed class PieceShader : IDisposable
{
    private Shader _shader;
    private int _locFlash = -1, _locBrightness = -1;
    private float _flash = float.NaN, _brightness = float.NaN;
    private bool _loaded;

    public bool IsLoaded => _loaded;

    /// <summary>Compiles the shader; call after the window exists.</summary>
    public void Load()
    {
        if (_loaded) return;
        _shader = Raylib.LoadShaderFromMemory(PieceShaderSource.Vertex, PieceShaderSource.Fragment);
        _locFlash = Raylib.GetShaderLocation(_shader, "flashAmt");
        _locBrightness = Raylib.GetShaderLocation(_shader, "brightnessAmt");
        _loaded = true;
        _flash = float.NaN;
        _brightness = float.NaN;
    }

    /// <summary>Starts drawing with the shader and sets both values.</summary>
    public void Begin(float flashAmt, float brightnessAmt)
    {
        Raylib.BeginShaderMode(_shader);
        // BeginShaderMode flushes only when the shader changes, so force the values in.
        _flash = float.NaN;
        Set(flashAmt, brightnessAmt);
    }

    /// <summary>Changes the values inside an active <see cref="Begin"/>; pieces drawn so far keep theirs.</summary>
    public void Set(float flashAmt, float brightnessAmt)
    {
        if (flashAmt == _flash && brightnessAmt == _brightness) return;
        // Uniforms apply to the whole pending batch, so draw what is queued before changing them.
        Rlgl.DrawRenderBatchActive();
        _flash = flashAmt;
        _brightness = brightnessAmt;
        Raylib.SetShaderValue(_shader, _locFlash, flashAmt, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locBrightness, brightnessAmt, ShaderUniformDataType.Float);
    }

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
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Flash values run up to 16 during an appearance, hence the clamp; darkened pieces keep 35 % so they stay readable.
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float flashAmt;
        uniform float brightnessAmt;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            c.rgb = mix(c.rgb, vec3(1.0), clamp(flashAmt, 0.0, 1.0));
            c.rgb *= 0.35 + 0.65 * clamp(brightnessAmt, 0.0, 1.0);
            finalColor = c;
        }
        """;
}

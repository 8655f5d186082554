using Raylib_cs;

namespace Vellowmere.Desktop;

/// <summary>
/// The plainest shaders: a picture's texel as it stands (<see cref="Picture"/>) and a vertex colour as it stands
/// (<see cref="Colour"/>), nothing multiplied in. llvmpipe recognises quads drawn with them into blue-first targets
/// (unblended, alpha- or premultiplied-blended) and takes its 8-bit "linear" path: the shaking frame's
/// composition (a whole-window premultiplied picture, the vignette's bands) costs ~1–2 ms instead of ~7 through
/// the library's default shader, which multiplies texture, colour and tint in floats.
/// </summary>
public sealed class CopyShaders : IDisposable
{
    private const string PictureVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        uniform mat4 mvp;
        void main() { fragTexCoord = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string PictureFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private const string ColourVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string ColourFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private Shader picture, colour;
    private bool loaded;

    public Shader Picture { get { Load(); return picture; } }

    public Shader Colour { get { Load(); return colour; } }

    /// <summary>Compiles both shaders (once; the window must exist).</summary>
    public void Load()
    {
        if (loaded) return;
        picture = Raylib.LoadShaderFromMemory(PictureVertex, PictureFragment);
        colour = Raylib.LoadShaderFromMemory(ColourVertex, ColourFragment);
        loaded = true;
    }

    public void Dispose()
    {
        if (!loaded) return;
        if (Raylib.IsWindowReady()) { Raylib.UnloadShader(picture); Raylib.UnloadShader(colour); }
        loaded = false;
    }
}

using System.Numerics;
using Raylib_cs;

namespace Vellowmere.Desktop;

/// <summary>
/// Puts a shaking frame together in one pass over the window: the backdrop, the shaken picture over it at
/// the shake's offset (both read texel for texel, so no pixel is resampled; the shaken one is premultiplied),
/// then the vignette's four edge gradients and the white flash, worked out per pixel as their drawn quads
/// would blend them. Nothing is blended into the frame: each pixel is written once, instead of a blended
/// copy and the overlays' passes after it.
/// </summary>
public sealed class ShakenComposite : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // The vignette's bands are the gradients of SceneRenderer.DrawVignette, in its order (top, bottom, left,
    // right), their alpha interpolated at pixel centres as the rasteriser does; then the flash over everything.
    private const string Fragment = """
        #version 330
        uniform sampler2D texture0;
        uniform sampler2D backdrop;
        uniform vec2 shift;
        uniform vec2 size;
        uniform vec3 vignette;
        uniform float flash;
        uniform float flipY;
        out vec4 finalColor;
        const vec3 edge = vec3(60.0, 10.0, 0.0) / 255.0;
        void main()
        {
            // Pixel centres counted from the top row, as the pictures are laid out.
            vec2 at = vec2(gl_FragCoord.x, flipY > 0.0 ? size.y - gl_FragCoord.y : gl_FragCoord.y);
            ivec2 p = ivec2(at);
            vec4 s = texelFetch(texture0, p - ivec2(shift), 0);
            vec3 c = s.rgb;
            if (s.a < 1.0) c += (1.0 - s.a) * texelFetch(backdrop, p, 0).rgb;
            if (vignette.x > 0.0)
            {
                c = mix(c, edge, vignette.x * clamp(1.0 - at.y / vignette.z, 0.0, 1.0));
                c = mix(c, edge, vignette.x * clamp((at.y - (size.y - vignette.z)) / vignette.z, 0.0, 1.0));
                c = mix(c, edge, vignette.x * clamp(1.0 - at.x / vignette.y, 0.0, 1.0));
                c = mix(c, edge, vignette.x * clamp((at.x - (size.x - vignette.y)) / vignette.y, 0.0, 1.0));
            }
            finalColor = vec4(mix(c, vec3(1.0), flash), 1.0);
        }
        """;

    private Shader shader;
    private bool loaded;
    private int backdropLocation, shiftLocation, sizeLocation, vignetteLocation, flashLocation, flipLocation;

    /// <summary>
    /// Draws the frame's <paramref name="dest"/> (the whole window, in window units, <paramref name="pixels"/> in
    /// pixels; into the <paramref name="window"/>, whose rows count from the bottom, or a kept picture): the shaken picture read <paramref name="shiftX"/>, <paramref name="shiftY"/> pixels back (its offset
    /// less its margin) over <paramref name="backdrop"/>; a vignette of edge alpha <paramref name="vignetteAlpha"/>
    /// (0–255, below 0 none) in bands <paramref name="bandPixels"/> wide; a flash of alpha <paramref name="flashAlpha"/>.
    /// </summary>
    public void Draw(Texture2D shaken, Texture2D backdrop, int shiftX, int shiftY, Rectangle dest, Vector2 pixels, bool window,
        int vignetteAlpha, Vector2 bandPixels, int flashAlpha)
    {
        Load();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValueTexture(shader, backdropLocation, backdrop);
        Raylib.SetShaderValue(shader, shiftLocation, new Vector2(shiftX, shiftY), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, sizeLocation, pixels, ShaderUniformDataType.Vec2);
        var vignette = vignetteAlpha >= 0 && bandPixels.X > 0f && bandPixels.Y > 0f ? new Vector3(vignetteAlpha / 255f, bandPixels.X, bandPixels.Y) : Vector3.Zero;
        Raylib.SetShaderValue(shader, vignetteLocation, vignette, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, flashLocation, flashAlpha > 0 ? flashAlpha / 255f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, flipLocation, window ? 1f : 0f, ShaderUniformDataType.Float);
        // Every pixel is written whole: no blending to read the frame back for.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(shaken, new Rectangle(0, 0, shaken.Width, shaken.Height), dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    /// <summary>Compiles the shader (once; the window must exist).</summary>
    public void Load()
    {
        if (loaded) return;
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        backdropLocation = Raylib.GetShaderLocation(shader, "backdrop");
        shiftLocation = Raylib.GetShaderLocation(shader, "shift");
        sizeLocation = Raylib.GetShaderLocation(shader, "size");
        vignetteLocation = Raylib.GetShaderLocation(shader, "vignette");
        flashLocation = Raylib.GetShaderLocation(shader, "flash");
        flipLocation = Raylib.GetShaderLocation(shader, "flipY");
        loaded = true;
    }

    public void Dispose()
    {
        if (!loaded) return;
        if (Raylib.IsWindowReady()) Raylib.UnloadShader(shader);
        loaded = false;
    }
}

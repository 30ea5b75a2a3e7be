using System.Numerics;
using Pellmora.Desktop.Host;
using Raylib_cs;

namespace Pellmora.Desktop.Rendering;

/// <summary>
/// Shows the canvas render texture in the window, letterboxed. When the window shows the canvas
/// smaller than it is, a small shader averages four bilinear samples spread over each window
/// pixel's footprint, so text and card edges stay smooth without building mipmaps every frame.
/// </summary>
public sealed class CanvasPresenter : IDisposable
{
    private const string DownscaleShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 footprint;
        out vec4 finalColor;
        void main()
        {
            vec2 d = footprint * 0.25;
            vec4 c = texture(texture0, fragTexCoord + vec2(-d.x, -d.y))
                   + texture(texture0, fragTexCoord + vec2( d.x, -d.y))
                   + texture(texture0, fragTexCoord + vec2(-d.x,  d.y))
                   + texture(texture0, fragTexCoord + vec2( d.x,  d.y));
            finalColor = c * 0.25 * colDiffuse * fragColor;
        }
        """;

    private readonly Shader _shader;
    private readonly int _footprintLoc = -1;
    private readonly bool _hasShader;

    public CanvasPresenter()
    {
        _shader = Raylib.LoadShaderFromMemory(null, DownscaleShader);
        _hasShader = Raylib.IsShaderValid(_shader);
        if (_hasShader) _footprintLoc = Raylib.GetShaderLocation(_shader, "footprint");
    }

    public void Present(RenderTexture2D canvas, Letterbox box)
    {
        var tex = canvas.Texture;
        var (x, y, w, h) = box.Destination;
        var src = new Rectangle(0, 0, tex.Width, -tex.Height);
        var dst = new Rectangle(x, y, w, h);
        bool shrink = _hasShader && box.Scale < 0.95f;
        if (shrink)
        {
            // One window pixel covers 1 / scale canvas pixels; in texture coordinates that is this much.
            var footprint = new Vector2(1f / (box.Scale * tex.Width), 1f / (box.Scale * tex.Height));
            Raylib.SetShaderValue(_shader, _footprintLoc, footprint, ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(_shader);
        }
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, Color.White);
        if (shrink) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_hasShader) Raylib.UnloadShader(_shader);
    }
}

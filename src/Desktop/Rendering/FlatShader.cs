using Raylib_cs;

namespace Stuntline.Desktop.Rendering;

/// <summary>
/// Draws raylib's 2D shapes in their vertex colours without sampling a texture, and cuts a panel's round corners out of
/// a plain quad (see <see cref="Stuntline.Desktop.Ui.SpritePainter"/>); falls back to raylib's own shader.
/// </summary>
public sealed class FlatShader : IDisposable
{
    /// <summary>
    /// A panel's quarter gives each corner its place from the middle of that quarter's round corner, in corner radii,
    /// as its texture coordinate, moved by <see cref="Stuntline.Desktop.Ui.SpritePainter.CornerMark"/>: beyond 1 from
    /// it, outwards on both axes, lies what the corner cuts away. Other shapes have texture coordinates of 0 to 1 (the
    /// window library's one white pixel), far below the mark, and nothing of them is cut.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        out vec2 fromCorner;
        void main()
        {
            fragColor = vertexColor;
            fromCorner = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fromCorner;
        out vec4 finalColor;
        void main()
        {
            if (fromCorner.x > 2048.0)
            {
                vec2 beyond = max(fromCorner - 4096.0, 0.0);
                if (dot(beyond, beyond) > 1.0) discard;
            }
            finalColor = fragColor;
        }
        """;

    private readonly Shader _shader;
    private readonly bool _valid;

    public FlatShader()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _valid = _shader.Id != 0 && Raylib.IsShaderValid(_shader);
    }

    /// <summary>Shapes drawn from now on go through the flat shader; true when it is in use (and cuts corners).</summary>
    public bool Begin()
    {
        if (!_valid) return false;
        Raylib.BeginShaderMode(_shader);
        return true;
    }

    /// <summary>Back to raylib's shader, for textures and text; always false, for the caller's flag.</summary>
    public bool End()
    {
        Raylib.EndShaderMode();
        return false;
    }

    public void Dispose()
    {
        if (_valid) Raylib.UnloadShader(_shader);
    }
}

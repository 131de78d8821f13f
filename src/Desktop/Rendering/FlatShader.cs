using Raylib_cs;

namespace Stuntline.Desktop.Rendering;

/// <summary>Draws raylib's 2D shapes in their vertex colours without sampling a texture; falls back to raylib's own shader.</summary>
public sealed class FlatShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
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

    /// <summary>Shapes drawn from now on go through the flat shader; true when it is in use.</summary>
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

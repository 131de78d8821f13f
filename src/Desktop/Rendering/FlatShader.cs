using Raylib_cs;

namespace Stuntline.Desktop.Rendering;

/// <summary>Draws raylib's 2D shapes in their vertex colours without sampling a texture; falls back to raylib's own shader.</summary>
public sealed class FlatShader : IDisposable
{
    private readonly Shader _shader;
    private readonly bool _valid;

    public FlatShader()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.ColourVertex, Shaders.CornerColourFragment);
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

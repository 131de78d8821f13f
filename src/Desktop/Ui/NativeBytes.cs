using System.Runtime.InteropServices;

namespace Stuntline.Desktop.Ui;

/// <summary>
/// Bytes held outside the collector's heap, given back the moment they are disposed. For the font's pictures of several
/// MB that live only until they are on the graphics card: as arrays they would be large objects, which only a full
/// collection frees, and the window's first seconds would carry them all.
/// </summary>
public sealed unsafe class NativeBytes : IDisposable
{
    private byte* _bytes;

    public NativeBytes(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
        Length = length;
    }

    public int Length { get; }

    public byte* Pointer => _bytes != null ? _bytes : throw new ObjectDisposedException(nameof(NativeBytes));

    public Span<byte> Span => new(Pointer, Length);

    public void Dispose()
    {
        if (_bytes == null) return;
        NativeMemory.Free(_bytes);
        _bytes = null;
    }
}

/*
 * Packs and unpacks numbers back to back in little-endian order, without padding or type tags.
 * Each typed method goes through its class's Take, which claims the next n bytes and moves the
 * position on. Reads must therefore repeat the sequence of types that was written.
 */
using System.Buffers.Binary;

namespace Silverback.Platform.Navigation;

/// <summary>Little-endian writer into a growable byte array (the uncompressed body of a saved mesh).</summary>
internal sealed class PayloadWriter
{
    private byte[] _buffer = new byte[1 << 16];
    private int _length;

    public ReadOnlySpan<byte> Written => new(_buffer, 0, _length);

    private Span<byte> Take(int n)
    {
        // Grows to double the size, or to the need if that is larger: 65534 bytes used plus 4
        // turns 65536 into 131072. Resizing replaces the array, so a span obtained earlier no
        // longer sees later writes.
        if (_length + n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_length + n, _buffer.Length * 2));
        var span = new Span<byte>(_buffer, _length, n);
        _length += n;
        return span;
    }

    public void Byte(byte v) => Take(1)[0] = v;
    public void UInt16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
    public void Int32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
    public void UInt64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);
    public void Single(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
}

/// <summary>Little-endian reader over a byte array; reading past the end throws <see cref="EndOfStreamException"/>.</summary>
internal sealed class PayloadReader
{
    private readonly byte[] _buffer;
    private readonly int _length;
    private int _position;

    public PayloadReader(byte[] buffer, int length)
    {
        _buffer = buffer;
        _length = length;
    }

    public bool AtEnd => _position == _length;

    private ReadOnlySpan<byte> Take(int n)
    {
        // Checked before the position moves, against the filled length and not the array size: 4
        // bytes at 10 of 12 throws.
        if (_position + n > _length) throw new EndOfStreamException($"needed {n} more bytes at {_position} of {_length}");
        var span = new ReadOnlySpan<byte>(_buffer, _position, n);
        _position += n;
        return span;
    }

    public byte Byte() => Take(1)[0];
    public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
}

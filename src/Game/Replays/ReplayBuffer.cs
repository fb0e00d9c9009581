namespace Silkfall.Game.Replays;

/// <summary>
/// A growing byte buffer with the few encodings replays use. Made big enough up front that a long run
/// never grows it mid-play; growing doubles it, so even a marathon grows it a handful of times.
/// </summary>
public sealed class ReplayBuffer(int capacity = ReplayBuffer.DEFAULT_CAPACITY)
{
    /// <summary>About an hour of play at 120 frames a second with a finger on the screen.</summary>
    public const int DEFAULT_CAPACITY = 1 << 22;

    private byte[] bytes = new byte[Math.Max(capacity, 16)];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void WriteByte(byte value)
    {
        Ensure(1);
        bytes[Length++] = value;
    }

    public void WriteVarint(ulong value)
    {
        Ensure(10);
        while (value >= 0x80)
        {
            bytes[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        bytes[Length++] = (byte)value;
    }

    public void WriteSigned(long value) => WriteVarint((ulong)((value << 1) ^ (value >> 63)));

    public void WriteFloat(float value)
    {
        Ensure(4);
        System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(Length), value);
        Length += 4;
    }

    public void WriteString(string value)
    {
        var count = System.Text.Encoding.UTF8.GetByteCount(value);
        WriteVarint((ulong)count);
        Ensure(count);
        Length += System.Text.Encoding.UTF8.GetBytes(value, bytes.AsSpan(Length));
    }

    public void WriteBytes(ReadOnlySpan<byte> data)
    {
        Ensure(data.Length);
        data.CopyTo(bytes.AsSpan(Length));
        Length += data.Length;
    }

    public byte[] ToArray() => Written.ToArray();

    private void Ensure(int more)
    {
        if (Length + more > bytes.Length)
        {
            Array.Resize(ref bytes, Math.Max(bytes.Length * 2, Length + more));
        }
    }
}

/// <summary>
/// Reads what <see cref="ReplayBuffer"/> wrote, checking every size against what is left before it reads
/// or allocates anything: a damaged file stops the reader, never the game.
/// </summary>
public ref struct ReplayReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> data = data;

    public int Position { get; private set; }

    public readonly int Remaining => data.Length - Position;

    public bool TryByte(out byte value)
    {
        if (Remaining < 1)
        {
            value = 0;
            return false;
        }

        value = data[Position++];
        return true;
    }

    public bool TryVarint(out ulong value)
    {
        value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (!TryByte(out var b))
            {
                return false;
            }

            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return true;
            }
        }

        return false;
    }

    public bool TrySigned(out long value)
    {
        if (!TryVarint(out var raw))
        {
            value = 0;
            return false;
        }

        value = (long)(raw >> 1) ^ -(long)(raw & 1);
        return true;
    }

    public bool TryInt(out int value)
    {
        value = 0;
        if (!TrySigned(out var wide) || wide < int.MinValue || wide > int.MaxValue)
        {
            return false;
        }

        value = (int)wide;
        return true;
    }

    public bool TryFloat(out float value)
    {
        if (Remaining < 4)
        {
            value = 0f;
            return false;
        }

        value = System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(data.Slice(Position, 4));
        Position += 4;
        return true;
    }

    /// <summary>A string of at most <paramref name="maxBytes"/> bytes of UTF-8.</summary>
    public bool TryString(int maxBytes, out string value)
    {
        value = string.Empty;
        if (!TryVarint(out var count) || count > (ulong)maxBytes || count > (ulong)Remaining)
        {
            return false;
        }

        value = System.Text.Encoding.UTF8.GetString(data.Slice(Position, (int)count));
        Position += (int)count;
        return true;
    }

    public bool TrySkip(int count)
    {
        if (count < 0 || count > Remaining)
        {
            return false;
        }

        Position += count;
        return true;
    }

    public ReadOnlySpan<byte> Rest() => data[Position..];
}

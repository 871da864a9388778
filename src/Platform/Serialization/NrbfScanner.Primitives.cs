/*
 * Moves the scanner's position _pos over the smallest parts of the stream without decoding their
 * values, apart from the integers and lengths that steer the scan. Need is the common guard: it
 * compares a size with the bytes left before _end, and ReadByte, ReadInt32 and the skipping
 * methods rely on it or on an equal test of their own. Arrays also add to EstimatedCost.
 */
using System.Buffers.Binary;

namespace Tollmere.Platform.Serialization;

/// <summary>Reading and skipping the scanner's smallest pieces: bytes, integers, strings and primitive values and
/// arrays, each checked against the bytes that are really there.</summary>
internal sealed partial class NrbfScanner
{
    private void SkipPrimitiveArray(PrimitiveKind prim, long count)
    {
        if (!Primitives.IsValid(prim) || prim is PrimitiveKind.Null or PrimitiveKind.String)
            throw Fail($"Primitive type {(int)prim} is not valid for an array", _pos - 1);
        int size = Primitives.FixedSize(prim);
        if (size > 0)
        {
            // Multiplied as a long, so a large claimed count cannot wrap. The test below also
            // ensures that the result fits the int cast.
            long bytes = count * size;
            if (bytes > _end - _pos) throw Fail($"The array claims {count} elements of {size} bytes but only {_end - _pos} bytes follow");
            _pos += (int)bytes;
            // Charges a quarter more than the raw bytes: 1,000 bytes cost 1,250.
            EstimatedCost += bytes + bytes / 4;
            return;
        }
        // chars and decimals have variable widths; each takes at least one byte
        if (count > _end - _pos) throw Fail($"The array claims {count} elements but only {_end - _pos} bytes follow");
        // Widths differ, so the elements must be walked one at a time to find the end.
        for (long i = 0; i < count; i++) SkipPrimitive(prim);
        EstimatedCost += count * (prim == PrimitiveKind.Decimal ? 16 : 2);
    }

    private void SkipPrimitive(PrimitiveKind prim)
    {
        switch (prim)
        {
            case PrimitiveKind.Char:
                SkipUtf8Char();
                return;
            // A decimal is stored as length-prefixed text, so it is skipped like a string.
            case PrimitiveKind.Decimal:
            case PrimitiveKind.String:
                SkipString();
                return;
        }
        int size = Primitives.FixedSize(prim);
        if (size < 0 || prim == PrimitiveKind.Null) throw Fail($"Primitive type {(int)prim} is not valid here");
        Need(size);
        _pos += size;
    }

    private void SkipUtf8Char()
    {
        Need(1);
        byte b = _buf[_pos];
        // The lead byte gives the width: 0xE2 means 3 bytes. A byte from 0x80 to 0xBF counts as
        // one.
        int n = b < 0x80 ? 1 : b >= 0xF0 ? 4 : b >= 0xE0 ? 3 : b >= 0xC0 ? 2 : 1;
        Need(n);
        _pos += n;
    }

    /// <summary>Skips a length-prefixed UTF-8 string; returns its byte length.</summary>
    private int SkipString()
    {
        int at = _pos;
        int len = 0, shift = 0;
        while (true)
        {
            byte b = ReadByte();
            // The length comes in groups of 7 bits, low group first: 0xAC 0x02 is 44 + 2 * 128 =
            // 300. A fifth byte may add only 3 bits, which keeps the length within a non-negative
            // int and ends the loop.
            if (shift == 28 && b > 0x07) throw Fail("A string length is malformed", at);
            len |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
            shift += 7;
        }
        if (len < 0 || len > _end - _pos) throw Fail($"A string claims {len} bytes but only {_end - _pos} follow", at);
        _pos += len;
        return len;
    }

    private void Need(int n)
    {
        // Subtracting from _end avoids the overflow that _pos + n could have.
        if (_end - _pos < n) throw Fail("The data ends early (truncated)");
    }

    private byte ReadByte()
    {
        Need(1);
        return _buf[_pos++];
    }

    private int ReadInt32()
    {
        Need(4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(_pos));
        _pos += 4;
        return v;
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// Sums up what a frame asks to draw, call by call, so that two frames can be told apart without looking at their
/// pixels: the window host lets the game idle while the sum stays the same. Not a cryptographic hash; a collision
/// only makes the next change show at the idle rate.
/// </summary>
internal struct FrameDigest
{
    private ulong _h;

    public void Reset() => _h = 14695981039346656037UL;

    public readonly ulong Value => _h;

    public void Add(ulong v) => _h = (_h ^ v) * 1099511628211UL ^ (_h >> 31);
    public void Add(int a, int b) => Add((ulong)(uint)a << 32 | (uint)b);
    public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));
    public void Add(Vector2 v) => Add((ulong)BitConverter.SingleToUInt32Bits(v.X) << 32 | BitConverter.SingleToUInt32Bits(v.Y));
    public void Add(Color c) { Add((ulong)BitConverter.SingleToUInt32Bits(c.R) << 32 | BitConverter.SingleToUInt32Bits(c.G)); Add((ulong)BitConverter.SingleToUInt32Bits(c.B) << 32 | BitConverter.SingleToUInt32Bits(c.A)); }
    public void Add(Matrix3x2 m) { Add(m.M11); Add(m.M12); Add(m.M21); Add(m.M22); Add(m.M31); Add(m.M32); }
    public void AddIdentity(object o) => Add((ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o));

    /// <summary>Four lanes, so a long list costs about a nanosecond a vertex.</summary>
    public void Add(ReadOnlySpan<Vertex2> vertices)
    {
        var words = MemoryMarshal.Cast<Vertex2, ulong>(vertices);
        ulong a = 0x9E3779B97F4A7C15UL, b = 0xC2B2AE3D27D4EB4FUL, c = 0x165667B19E3779F9UL, d = 0x27D4EB2F165667C5UL;
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = BitOperations.RotateLeft(a ^ words[i] * 0x9E3779B97F4A7C15UL, 27) * 0xC2B2AE3D27D4EB4FUL;
            b = BitOperations.RotateLeft(b ^ words[i + 1] * 0x9E3779B97F4A7C15UL, 27) * 0xC2B2AE3D27D4EB4FUL;
            c = BitOperations.RotateLeft(c ^ words[i + 2] * 0x9E3779B97F4A7C15UL, 27) * 0xC2B2AE3D27D4EB4FUL;
            d = BitOperations.RotateLeft(d ^ words[i + 3] * 0x9E3779B97F4A7C15UL, 27) * 0xC2B2AE3D27D4EB4FUL;
        }
        for (; i < words.Length; i++) a = BitOperations.RotateLeft(a ^ words[i] * 0x9E3779B97F4A7C15UL, 27) * 0xC2B2AE3D27D4EB4FUL;
        Add((ulong)vertices.Length);
        Add(a); Add(b); Add(c); Add(d);
    }
}

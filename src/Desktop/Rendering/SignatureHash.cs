/*
 * Folds values one at a time into a running state, so the same values in a different order
 * generally give a different result. Every overload ends in the ulong one.
 */
using System.Numerics;

namespace BubbleBazaar.Desktop;

/// <summary>A running 64-bit hash of drawing inputs (not for security: only to notice that something changed).</summary>
public struct SignatureHash
{
    ulong h;
    bool started;

    public readonly ulong Value => h;

    public void Add(ulong x)
    {
        // Seeds on first use because a default struct skips constructors; Value stays 0 until
        // something is added.
        if (!started) { h = 14695981039346656037UL; started = true; }
        h = ((h ^ x) * 1099511628211UL) ^ (h >> 29);
    }

    /// <summary>
    /// Going through uint avoids sign extension: -1 adds 0xFFFFFFFF.
    /// </summary>
    public void Add(int x) => Add((ulong)(uint)x);
    public void Add(float x) => Add((ulong)BitConverter.SingleToUInt32Bits(x));
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Engine.Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }
}

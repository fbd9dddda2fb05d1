using System.Text;
using Microsoft.Xna.Framework.Graphics;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Packs GLSL vertex and fragment shaders into MonoGame's binary effect format (version 11, OpenGL
/// profile: the layout MonoGame.Framework 3.8.6 reads), so <c>new Effect(device, bytes)</c> can load a
/// shader of our own without the content pipeline. Parameters are vec4s, 4x4 matrices and 2D textures;
/// a constant buffer is a GLSL <c>uniform vec4 NAME[N]</c> array holding its parameters in the order given.
/// </summary>
public sealed class EffectPacker
{
    public enum Kind { Vector4, Matrix, Texture2D }

    readonly List<(string name, Kind kind)> parameters = new();
    readonly List<(string name, int[] parameters)> buffers = new();
    readonly List<Shader> shaders = new();
    readonly List<(string name, int vertex, int pixel)> techniques = new();

    public sealed record Attribute(string Name, VertexElementUsage Usage, int Index);

    /// <summary>A fragment shader's 2D sampler, bound to texture slot <paramref name="Slot"/>.</summary>
    public sealed record Sampler(string Name, int Slot, int Parameter);

    sealed record Shader(bool Vertex, string Entry, string Glsl, int[] Buffers, Sampler[] Samplers, Attribute[] Attributes);

    public int Parameter(string name, Kind kind)
    {
        parameters.Add((name, kind));
        return parameters.Count - 1;
    }

    public int ConstantBuffer(string glslName, params int[] members)
    {
        foreach (var p in members)
            if (parameters[p].kind == Kind.Texture2D) throw new ArgumentException($"'{parameters[p].name}' is a texture, not a constant");
        buffers.Add((glslName, members));
        return buffers.Count - 1;
    }

    /// <summary>Size of a constant buffer in vec4 slots (the length its GLSL array must have).</summary>
    public int Slots(int buffer) => buffers[buffer].parameters.Sum(p => parameters[p].kind == Kind.Matrix ? 4 : 1);

    public int VertexShader(string entry, string glsl, int[] buffers, params Attribute[] attributes)
    {
        shaders.Add(new Shader(true, entry, glsl, buffers, Array.Empty<Sampler>(), attributes));
        return shaders.Count - 1;
    }

    public int PixelShader(string entry, string glsl, int[] buffers, params Sampler[] samplers)
    {
        shaders.Add(new Shader(false, entry, glsl, buffers, samplers, Array.Empty<Attribute>()));
        return shaders.Count - 1;
    }

    public void Technique(string name, int vertexShader, int pixelShader) => techniques.Add((name, vertexShader, pixelShader));

    public byte[] Pack()
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(buffers.Count);
            foreach (var (name, members) in buffers)
            {
                w.Write(name);
                w.Write((short)(16 * members.Sum(p => parameters[p].kind == Kind.Matrix ? 4 : 1)));
                w.Write(members.Length);
                int offset = 0;
                foreach (var p in members)
                {
                    w.Write(p);
                    w.Write((ushort)offset);
                    offset += parameters[p].kind == Kind.Matrix ? 64 : 16;
                }
            }

            w.Write(shaders.Count);
            foreach (var s in shaders)
            {
                w.Write(s.Vertex);
                w.Write("bubble-bazaar");   // source file and entry point: only named in compile errors
                w.Write(s.Entry);
                var code = Encoding.ASCII.GetBytes(s.Glsl);
                w.Write(code.Length);
                w.Write(code);
                w.Write((byte)s.Samplers.Length);
                foreach (var sm in s.Samplers)
                {
                    w.Write((byte)0);            // 2D
                    w.Write((byte)sm.Slot);      // texture slot
                    w.Write((byte)sm.Slot);      // sampler slot
                    w.Write(false);              // no state of its own: the device's sampler state applies
                    w.Write(sm.Name);
                    w.Write((byte)sm.Parameter);
                }
                w.Write((byte)s.Buffers.Length);
                foreach (var b in s.Buffers) w.Write((byte)b);
                w.Write((byte)s.Attributes.Length);
                foreach (var a in s.Attributes)
                {
                    w.Write(a.Name);
                    w.Write((byte)a.Usage);
                    w.Write((byte)a.Index);
                    w.Write((short)0);
                }
            }

            w.Write(parameters.Count);
            foreach (var (name, kind) in parameters)
            {
                // Class (scalar 0, vector 1, matrix 2, object 3) and type (single 3, texture2D 7).
                w.Write((byte)(kind switch { Kind.Vector4 => 1, Kind.Matrix => 2, _ => 3 }));
                w.Write((byte)(kind == Kind.Texture2D ? 7 : 3));
                w.Write(name);
                w.Write("");                 // semantic
                w.Write(0);                  // annotations
                w.Write((byte)(kind switch { Kind.Vector4 => 1, Kind.Matrix => 4, _ => 0 }));
                w.Write((byte)(kind == Kind.Texture2D ? 0 : 4));
                w.Write(0);                  // array elements
                w.Write(0);                  // struct members
                if (kind != Kind.Texture2D) w.Write(new byte[kind == Kind.Matrix ? 64 : 16]);
            }

            w.Write(techniques.Count);
            foreach (var (name, vs, ps) in techniques)
            {
                w.Write(name);
                w.Write(0);                  // annotations
                w.Write(1);                  // one pass
                w.Write("P0");
                w.Write(0);
                w.Write(vs);
                w.Write(ps);
                w.Write(false);              // blend, depth and rasterizer states: the device's apply
                w.Write(false);
                w.Write(false);
            }
        }

        var bytes = body.ToArray();
        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file))
        {
            w.Write(Encoding.ASCII.GetBytes("MGFX"));
            w.Write((byte)11);
            w.Write((byte)0);                // OpenGL
            // The runtime caches effects per device under this key: distinct contents need distinct keys.
            w.Write(Hash(bytes));
            w.Write(bytes);
            w.Write(Encoding.ASCII.GetBytes("MGFX"));
        }
        return file.ToArray();
    }

    static int Hash(byte[] data)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (var b in data) h = (h ^ b) * 16777619;
            return (int)h;
        }
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Rendering;

namespace Silkfall.Desktop.Drawing;

/// <summary>
/// Compiled shaders by the name materials give. A shader that is not registered, or does not compile,
/// is reported once and drawn with raylib's default shader.
/// </summary>
internal sealed class ShaderCache : IDisposable
{
    public const string TimeUniform = "_Time";

    private readonly Dictionary<string, Entry?> byName = new(StringComparer.Ordinal);

    /// <summary>The compiled shader called <paramref name="name"/>, or null to use the default one.</summary>
    public Entry? Get(World world, string name)
    {
        if (!byName.TryGetValue(name, out var entry))
        {
            entry = Load(world, name);
            byName[name] = entry;
        }

        return entry;
    }

    public void Dispose()
    {
        foreach (var entry in byName.Values)
        {
            if (entry != null)
            {
                Raylib.UnloadShader(entry.Shader);
            }
        }

        byName.Clear();
    }

    private static unsafe Entry? Load(World world, string name)
    {
        var path = ShaderSource.PathOf(name);
        if (!world.Resources.Contains(path) || world.Resources.Load<ShaderSource>(path) is not { } source)
        {
            Log.Warning($"Shader '{name}' is not registered; drawing with the default shader");
            return null;
        }

        var vertex = Marshal.StringToCoTaskMemUTF8(source.Vertex);
        var fragment = Marshal.StringToCoTaskMemUTF8(source.Fragment);
        Shader shader;
        try
        {
            shader = Raylib.LoadShaderFromMemory((sbyte*)vertex, (sbyte*)fragment);
        }
        finally
        {
            Marshal.FreeCoTaskMem(vertex);
            Marshal.FreeCoTaskMem(fragment);
        }

        // raylib answers a failed compile with its own default shader and calls it valid: compare ids.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader '{name}' failed to compile; drawing with the default shader");
            return null;
        }

        return new Entry(name, shader);
    }

    /// <summary>One compiled shader and the uniform locations asked of it so far.</summary>
    internal sealed class Entry(string name, Shader shader)
    {
        private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

        public string Name { get; } = name;

        public Shader Shader { get; } = shader;

        /// <summary>Sets every value of <paramref name="block"/> whose name the shader declares.</summary>
        public unsafe void Apply(MaterialPropertyBlock block)
        {
            for (var i = 0; i < block.Count; i++)
            {
                var location = Location(block.NameAt(i));
                if (location < 0)
                {
                    continue;
                }

                var value = block.ValueAt(i);
                if (block.KindAt(i) == MaterialPropertyKind.Float)
                {
                    Raylib.SetShaderValue(Shader, location, &value.X, ShaderUniformDataType.Float);
                }
                else
                {
                    Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec4);
                }
            }
        }

        public unsafe void SetFloat(string uniform, float value)
        {
            var location = Location(uniform);
            if (location >= 0)
            {
                Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
            }
        }

        private int Location(string uniform)
        {
            if (!locations.TryGetValue(uniform, out var location))
            {
                location = Raylib.GetShaderLocation(Shader, uniform);
                locations[uniform] = location;
            }

            return location;
        }
    }
}

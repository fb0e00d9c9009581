using System.Numerics;

namespace Silkfall.Engine.Rendering;

/// <summary>
/// A shader by name with its default property values. The host compiles the shader source the game
/// registered under <see cref="Shader"/>; properties become uniforms of the same names.
/// </summary>
public sealed class Material
{
    public Material(string name, string shader, Texture? texture = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(shader);
        Name = name;
        Shader = shader;
        Texture = texture;
    }

    public string Name { get; }

    public string Shader { get; }

    public Texture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    public MaterialPropertyBlock Defaults { get; } = new();

    public Material Copy(string name)
    {
        var copy = new Material(name, Shader, Texture) { Color = Color };
        Defaults.CopyTo(copy.Defaults);
        return copy;
    }

    public override string ToString() => $"Material '{Name}' ({Shader})";
}

/// <summary>Named float, vector and colour values, set without allocating once a name is known.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly List<string> names = [];
    private readonly List<Vector4> values = [];
    private readonly List<MaterialPropertyKind> kinds = [];

    public int Count => names.Count;

    public string NameAt(int index) => names[index];

    public Vector4 ValueAt(int index) => values[index];

    public MaterialPropertyKind KindAt(int index) => kinds[index];

    public void SetFloat(string name, float value) => Set(name, new Vector4(value, 0, 0, 0), MaterialPropertyKind.Float);

    public void SetVector(string name, Vector4 value) => Set(name, value, MaterialPropertyKind.Vector);

    public void SetColor(string name, Color value) => Set(name, new Vector4(value.R, value.G, value.B, value.A), MaterialPropertyKind.Color);

    public float GetFloat(string name, float fallback = 0f)
    {
        var i = names.IndexOf(name);
        return i < 0 ? fallback : values[i].X;
    }

    public Vector4 GetVector(string name)
    {
        var i = names.IndexOf(name);
        return i < 0 ? Vector4.Zero : values[i];
    }

    public bool Has(string name) => names.Contains(name);

    public void Clear()
    {
        names.Clear();
        values.Clear();
        kinds.Clear();
    }

    public void CopyTo(MaterialPropertyBlock other)
    {
        for (var i = 0; i < names.Count; i++)
        {
            other.Set(names[i], values[i], kinds[i]);
        }
    }

    private void Set(string name, Vector4 value, MaterialPropertyKind kind)
    {
        var i = names.IndexOf(name);
        if (i < 0)
        {
            names.Add(name);
            values.Add(value);
            kinds.Add(kind);
        }
        else
        {
            values[i] = value;
            kinds[i] = kind;
        }
    }
}

/// <summary>The type of a shader property, which decides the uniform it is set as.</summary>
public enum MaterialPropertyKind
{
    Float,
    Vector,
    Color,
}

namespace Silkfall.Engine.Rendering;

/// <summary>
/// GLSL (#version 330) for a <see cref="Material.Shader"/> name, registered in the world's resources
/// under <see cref="PathOf"/>. A null vertex stage uses the host's default one, which hands the fragment
/// stage <c>fragTexCoord</c> and <c>fragColor</c>; the host also sets <c>texture0</c>, <c>colDiffuse</c>
/// (the material colour), <c>_Time</c> (seconds) and one uniform per material property, by name.
/// </summary>
public sealed record ShaderSource(string Name, string? Vertex, string Fragment)
{
    public static string PathOf(string shaderName) => "Shaders/" + shaderName;
}

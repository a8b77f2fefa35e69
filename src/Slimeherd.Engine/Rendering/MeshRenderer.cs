namespace Slimeherd.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, tinted by <see cref="Renderer.Color"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Optional texture, sampled with the mesh's texture coordinates.</summary>
    public Texture? Texture { get; set; }

    internal MeshFilter? Filter => GetComponent<MeshFilter>();

    public Mesh? Mesh => GetComponent<MeshFilter>()?.Mesh;
}

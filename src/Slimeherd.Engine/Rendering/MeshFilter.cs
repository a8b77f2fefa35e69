using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Rendering;

/// <summary>Holds the mesh that the object's mesh renderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh Mesh { get; set; } = new();
}

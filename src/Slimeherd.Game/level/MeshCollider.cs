using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>
/// A collider shaped like a 3D mesh. The game plays in a 2D physics world, so this only keeps the mesh
/// as data, for tools and tests; nothing collides with it.
/// </summary>
public sealed class MeshCollider : Component
{
    public Mesh? sharedMesh;
}

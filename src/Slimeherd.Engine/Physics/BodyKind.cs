namespace Slimeherd.Engine.Physics;

public enum BodyKind
{
    /// <summary>Moved by forces, impulses and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or a move-to; pushes dynamic bodies.</summary>
    Kinematic,
    /// <summary>Does not move unless the object is moved.</summary>
    Static,
}

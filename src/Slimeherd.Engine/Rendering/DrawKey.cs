namespace Slimeherd.Engine.Rendering;

/// <summary>Where something comes in the drawing order: far to near, then by sorting order, then by age.</summary>
internal readonly record struct DrawKey(float Z, int Order, long Id) : IComparable<DrawKey>
{
    public int CompareTo(DrawKey other)
    {
        int c = other.Z.CompareTo(Z);
        if (c != 0) return c;
        c = Order.CompareTo(other.Order);
        return c != 0 ? c : Id.CompareTo(other.Id);
    }
}

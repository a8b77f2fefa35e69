namespace Slimeherd.Engine.Core;

/// <summary>How a curve answers for times outside its keys.</summary>
public enum CurveWrap
{
    /// <summary>Hold the first or last key's value.</summary>
    Clamp,
    /// <summary>Repeat the curve.</summary>
    Loop,
    /// <summary>Go back and forth.</summary>
    PingPong,
    /// <summary>Continue along the end key's tangent.</summary>
    Extend,
}

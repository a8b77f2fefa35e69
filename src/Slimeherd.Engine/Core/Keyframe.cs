namespace Slimeherd.Engine.Core;

/// <summary>One key of a <see cref="Curve"/>: a value at a time with its incoming and outgoing slopes.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

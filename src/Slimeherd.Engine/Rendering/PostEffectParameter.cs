namespace Slimeherd.Engine.Rendering;

/// <summary>A value of a screen effect's settings with the flag that says whether the profile sets it.</summary>
public sealed class PostEffectParameter<T>(T value, bool overrideState = true)
{
    public T value = value;
    public bool overrideState = overrideState;

    /// <summary>Sets the value and marks it as set.</summary>
    public void Override(T newValue)
    {
        value = newValue;
        overrideState = true;
    }

    public static implicit operator T(PostEffectParameter<T> parameter) => parameter.value;
}

namespace Slimeherd.Engine.Core;

/// <summary>
/// A part that a pooled template may build its copy from again instead of making a new one: its
/// <see cref="ResetToNew"/> puts every field back as a new part of its kind has it, so the template's
/// builder then sets it up exactly as it sets up a new one.
/// </summary>
public interface IRenewable
{
    void ResetToNew();
}

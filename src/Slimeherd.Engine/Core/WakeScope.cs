namespace Slimeherd.Engine.Core;

/// <summary>
/// Holds back wake calls while a graph of objects is being built; disposing it wakes the whole graph.
/// A struct, so the templates instantiated every frame do not each leave one behind as garbage.
/// </summary>
public readonly struct WakeScope : IDisposable
{
    private readonly Runtime? runtime;

    internal WakeScope(Runtime runtime) => this.runtime = runtime;

    public void Dispose() => runtime?.ResumeWake();
}

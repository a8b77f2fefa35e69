using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>A marker that keeps the object carrying it unique: a later copy (its scene loaded again) removes its own object.</summary>
public sealed class Manager : Behaviour
{
    public static Manager? Instance => Runtime.Current?.Services.Get<Manager>();

    public override void Awake() => Runtime.Services.Register(this);

    public override void OnDestroy() => Runtime.Services.Unregister(this);
}

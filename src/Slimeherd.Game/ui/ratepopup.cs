using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

#pragma warning disable CS8981 // the scenes know this hook by its lower-case name
/// <summary>A scene's hook that asks the rate-this-game prompt to show itself on its first frame.</summary>
public sealed class ratepopup : Behaviour
{
    public override void Start() => RatingPrompt.Instance?.Show();

    public override void Update()
    {
    }
}
#pragma warning restore CS8981

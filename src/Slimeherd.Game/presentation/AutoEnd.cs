using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game;

/// <summary>Removes a particle effect's object once its particles have all died out.</summary>
public sealed class AutoEnd : Behaviour, IRenewable
{
    public ParticleSystem? ps;

    public void ResetToNew() => ps = null;

    public override void Start() => ps = GetComponent<ParticleSystem>();

    public override void Update()
    {
        if (ps != null && !ps.IsAlive(withChildren: true)) Object.Destroy();
    }
}

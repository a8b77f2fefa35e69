using System.Security.Cryptography;
using System.Text;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// Names the build of the simulation: the game's, the engine's and the physics library's compiled code.
/// Builds are deterministic, so the same source and compiler give the same id, and any change to the
/// code that runs a run gives another; a replay is only played by the build that made it.
/// </summary>
public static class BuildId
{
    public static string Current { get; } = Compute();

    private static string Compute()
    {
        var ids = new StringBuilder();
        foreach (var type in new[] { typeof(Flock), typeof(Runtime), typeof(nkast.Aether.Physics2D.Dynamics.World) })
            ids.Append(type.Assembly.ManifestModule.ModuleVersionId.ToString("N")).Append(';');
        var hash = SHA256.HashData(Encoding.ASCII.GetBytes(ids.ToString()));
        return Convert.ToHexStringLower(hash.AsSpan(0, 8));
    }
}

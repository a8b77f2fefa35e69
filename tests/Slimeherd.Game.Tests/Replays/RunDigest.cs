/*
 * Folds the state of a running game into one 64-bit hash, so that two runs can be compared tick by
 * tick without storing their states. The raw bits of the numbers are hashed, so a tiny drift in a
 * position changes the digest. The order of the Add calls and of the bodies found counts too.
 */
using System.IO.Hashing;
using System.Runtime.InteropServices;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;

namespace Slimeherd.Game.Tests.Replays;

/// <summary>A fingerprint of everything a run's outcome hangs on: every body's place, turn and speed, the pointer's point, the camera, the score.</summary>
public static class RunDigest
{
    public static ulong Of(Runtime runtime)
    {
        var hash = new XxHash64();
        var flock = runtime.Find<Flock>();
        // A missing flock, pickup or camera adds nothing to the hash, so a digest can be taken at
        // such a moment too.
        if (flock != null)
        {
            Add(hash, flock.score, flock.eats, flock.multi, flock.birds.Count, flock.continues);
            Add(hash, flock.Transform.Position.X, flock.Transform.Position.Y);
            if (flock.pickup != null) Add(hash, flock.pickup.Position.X, flock.pickup.Position.Y);
        }
        if (runtime.Render.MainCamera is { } camera)
            Add(hash, camera.Transform.Position.X, camera.Transform.Position.Y, camera.OrthographicSize);
        foreach (var body in runtime.FindAll<RigidBody>())
            Add(hash, body.Position.X, body.Position.Y, body.Velocity.X, body.Velocity.Y, body.Transform.Angle);
        return hash.GetCurrentHashAsUInt64();
    }

    private static void Add(XxHash64 hash, params float[] values) => hash.Append(MemoryMarshal.AsBytes(values.AsSpan()));

    private static void Add(XxHash64 hash, params int[] values) => hash.Append(MemoryMarshal.AsBytes(values.AsSpan()));
}

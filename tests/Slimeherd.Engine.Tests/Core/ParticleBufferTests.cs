/*
 * Checks that a particle system made after another was destroyed shows none of the earlier one's
 * particles. Both bursts come from one helper, at different positions, so a leftover would betray
 * itself by count or by place.
 */
using System.Numerics;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Engine.Tests.Core;

public class ParticleBufferTests
{
    private static ParticleSystem Burst(HeadlessHost host, Vector3 at, int count)
    {
        var obj = host.Runtime.CreateObject("burst");
        obj.Transform.Position = at;
        var ps = obj.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        // With no speed and a life of 5 s, particles stay where they were emitted and outlast the
        // few frames run here.
        ps.SpeedMin = ps.SpeedMax = 0f;
        ps.LifetimeMin = ps.LifetimeMax = 5f;
        ps.MaxParticles = 1000;
        ps.Emit(count);
        return ps;
    }

    [Theory]
    [InlineData(10)]
    [InlineData(200)] // grew past the first buffer before it went back
    public void A_system_made_after_another_was_destroyed_starts_with_only_its_own_particles(int firstCount)
    {
        using var host = new HeadlessHost();
        var first = Burst(host, new Vector3(5f, 5f, 0f), firstCount);
        Assert.Equal(firstCount, first.ParticleCount);
        first.Object.Destroy();
        // Destruction takes effect at the end of a frame, so this step must come before the
        // asserts and the second burst.
        host.Step();

        Assert.Equal(0, first.ParticleCount);
        Assert.False(first.IsAlive());
        var second = Burst(host, new Vector3(-2f, 1f, 0f), 3);
        Assert.Equal(3, second.ParticleCount);
        foreach (var p in second.Particles) Assert.Equal(new Vector2(-2f, 1f), p.Position);
        host.Step();
        Assert.Equal(3, second.ParticleCount);
        Assert.Equal(1, host.Runtime.Render.ParticleSystemCount);
    }
}

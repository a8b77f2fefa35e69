using System.Numerics;
using System.Text;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Tests.Speed;

public class PooledCopiesTests
{
    /// <summary>
    /// A crowd fed to a monster (splats, droplets, rings, "GULP!" texts, pops and their sounds, many a second),
    /// with the effects and sounds built again from destroyed ones or always made new; a digest after each frame
    /// of everything drawn, in drawing order, and of every sound object.
    /// </summary>
    private static (List<string> Digests, int Reused) Run(bool pooled, int frames = 420)
    {
        using var arena = new ArenaHost(seed: 31);
        arena.Runtime.PoolsCopies = pooled;
        var flock = arena.Flock;
        flock.monster!.Object.SetActive(true);
        flock.warnedMonster = true;
        for (int i = 0; i < 3; i++) flock.DoSpawn();
        for (int i = 1; i < 150; i++)
        {
            float a = i * 2.39996f, r = 0.33f * MathF.Sqrt(i);
            flock.AddBird(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a) * 0.6f, 0f));
        }
        var seen = new Dictionary<SceneObject, long>(ReferenceEqualityComparer.Instance);
        int reused = 0;
        var drawn = new List<Renderer>();
        var digests = new List<string>();
        arena.Step();
        int n = 0;
        foreach (var monster in arena.Runtime.FindAll<Slime>())
            monster.Transform.Position = new Vector3(n % 2 == 0 ? -6f : 6f, n++ < 2 ? 3f : -3f, Slime.SpawnDepth);
        for (int f = 0; f < frames; f++)
        {
            arena.PointAt(new Vector3(8f * MathF.Sin(f * 0.02f), 3f * MathF.Sin(f * 0.05f), 0f));
            if (f % 30 == 10) arena.Host.Input.Click();
            if (f % 20 == 0) flock.AddBird(flock.GetPointInLevel());
            arena.Step();
            arena.Runtime.Render.CollectVisible(drawn);
            var sb = new StringBuilder().Append(flock.birds.Count).Append(' ').Append(flock.score).Append(" |");
            foreach (var r in drawn)
            {
                var p = r.Transform.Position;
                sb.Append(r.Object.Id).Append(r.Object.Name).Append(',').Append(BitConverter.SingleToInt32Bits(p.X)).Append(',')
                  .Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',').Append(r.Color.a);
                if (r is ParticleSystem ps) sb.Append(",n").Append(ps.ParticleCount).Append(',').Append(Digest(ps));
                if (r is TextRenderer text) sb.Append(",t").Append(text.Text);
                sb.Append(';');
                reused += Seen(seen, r.Object);
            }
            sb.Append(" | sounds");
            foreach (var sound in arena.Runtime.FindAll<SoundEffect>())
            {
                sb.Append(sound.Object.Id).Append(sound.Object.Name).Append(BitConverter.SingleToInt32Bits(sound.audioSource.Pitch)).Append(';');
                reused += Seen(seen, sound.Object);
            }
            digests.Add(sb.ToString());
        }
        return (digests, reused);
    }

    /// <summary>1 when the object was seen before under another number: it was built again.</summary>
    private static int Seen(Dictionary<SceneObject, long> seen, SceneObject obj)
    {
        bool again = seen.TryGetValue(obj, out long id) && id != obj.Id;
        seen[obj] = obj.Id;
        return again ? 1 : 0;
    }

    private static int Digest(ParticleSystem ps)
    {
        int hash = 17;
        foreach (var p in ps.Particles)
            hash = hash * 31 + BitConverter.SingleToInt32Bits(p.Position.X) * 7 + BitConverter.SingleToInt32Bits(p.Size);
        return hash;
    }

    [Fact]
    public void Effects_and_sounds_built_again_from_destroyed_ones_come_out_as_new_ones_frame_for_frame()
    {
        var (plain, plainReused) = Run(pooled: false);
        var (pooled, reused) = Run(pooled: true);
        Assert.Equal(0, plainReused);
        Assert.True(reused > 100, $"only {reused} objects were built again");
        Assert.Contains(plain, d => d.Contains("GULP!") && d.Contains("Splat") && d.Contains("Pop"));
        for (int i = 0; i < plain.Count; i++)
            Assert.True(plain[i] == pooled[i], $"the pooled copies parted from new ones at frame {i}:\n{plain[i]}\n{pooled[i]}");
    }
}

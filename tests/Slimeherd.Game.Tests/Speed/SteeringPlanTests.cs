using System.Numerics;
using System.Text;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Tests.Speed;

public class SteeringPlanTests
{
    /// <summary>
    /// A crowd with monsters and boosts, steered one slime at a time or by the tick's plan on some threads, giving a
    /// digest of every slime's bits after each frame.
    /// </summary>
    private static List<string> Run(bool plan, int threads, bool joinMidTick, bool grid, int frames = 200)
    {
        using var arena = new ArenaHost(seed: 23, simulationThreads: threads);
        var flock = arena.Flock;
        flock.useSteeringPlan = plan;
        flock.useNeighbourGrid = grid;
        flock.monster!.Object.SetActive(true);
        for (int i = 1; i < 400; i++)
        {
            float a = i * 2.39996f, r = 0.33f * MathF.Sqrt(i);
            flock.AddBird(new Vector3(-4f + r * MathF.Cos(a), r * MathF.Sin(a) * 0.6f, 0f));
        }
        // Made after the slimes, so it updates among them: a slime that joins then is one the rest must see.
        if (joinMidTick) arena.Runtime.CreateObject("Late Joiner").AddComponent<LateJoiner>().flock = flock;
        var digests = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            arena.PointAt(new Vector3(10f * MathF.Sin(f * 0.03f), 5f * MathF.Sin(f * 0.041f), 0f));
            if (f % 40 == 15) arena.Host.Input.Click();
            arena.Step();
            if (plan && threads > 1 && f == 0) Assert.True(flock.SteeringChunks > 1, "the plan did not spread over threads");
            var sb = new StringBuilder();
            foreach (var bird in flock.birds)
            {
                var p = bird.Transform.Position;
                var v = bird.body!.Velocity;
                sb.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',')
                  .Append(BitConverter.SingleToInt32Bits(v.X)).Append(',').Append(BitConverter.SingleToInt32Bits(v.Y)).Append(',')
                  .Append(BitConverter.SingleToInt32Bits(bird.Transform.Angle)).Append(';');
            }
            digests.Add($"{flock.birds.Count} {flock.score} | {sb}");
        }
        return digests;
    }

    /// <summary>Adds a slime in the middle of the slimes' updates every few frames.</summary>
    private sealed class LateJoiner : Behaviour
    {
        public Flock? flock;

        public override void Update()
        {
            if (flock != null && Time.FrameCount % 7 == 0) flock.AddBird(new Vector3(2f, 1f, 0f));
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_plan_steers_a_crowd_to_the_same_bits_as_each_slime_alone_on_one_thread_and_on_four(bool joinMidTick, bool grid)
    {
        var plain = Run(plan: false, threads: 1, joinMidTick, grid);
        var one = Run(plan: true, threads: 1, joinMidTick, grid);
        var four = Run(plan: true, threads: 4, joinMidTick, grid);
        Assert.True(plain[^1].Split('|')[0] != "0 0 ", "the crowd was gone before the end");
        for (int i = 0; i < plain.Count; i++)
        {
            Assert.True(plain[i] == one[i], $"the plan on one thread parted from the plain steering at frame {i}");
            Assert.True(plain[i] == four[i], $"the plan on four threads parted from the plain steering at frame {i}");
        }
    }
}

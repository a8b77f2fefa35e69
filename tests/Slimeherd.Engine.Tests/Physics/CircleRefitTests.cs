/*
 * Runs two copies of one crowd of balls side by side, one refitting its circles and one rebuilding
 * them, and demands identical results after every frame. Scene builds the crowd from fixed
 * formulas without random numbers, so the switch is the only difference between the copies. Its
 * Frame method resizes the circles, steps the host and returns the outcome as text, which the test
 * compares.
 */
using System.Numerics;
using System.Text;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Tests.Core;
using Vector2 = System.Numerics.Vector2;

namespace Slimeherd.Engine.Tests.Physics;

/// <summary>
/// Circles that grow and shrink every frame (a new slime swelling in, a dropping shrinking away) keep their fixtures
/// and take the new sizes; the world must move exactly as when every change makes new fixtures.
/// </summary>
public class CircleRefitTests
{
    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly List<RigidBody> Bodies = new();
        public readonly List<Probe> Probes = new();
        private readonly List<Slimeherd.Engine.Core.Transform> breathing = new();

        public Scene(bool refit)
        {
            var physics = Host.Runtime.Physics;
            // Set before any collider exists, so the whole life of the scene runs under the chosen
            // way.
            physics.RefitsCircles = refit;
            // Balls are dealt over layers 3, 4 and 5 in turn, so this makes some pairs pass
            // through each other and brings layer filtering into the comparison.
            physics.SetLayerCollision(3, 4, false);
            for (int i = 0; i < 24; i++)
            {
                float a = i * 2.39996f, r = 0.5f * MathF.Sqrt(i);
                var obj = Host.Runtime.CreateObject($"ball {i}");
                obj.Layer = 3 + i % 3;
                obj.Transform.Position = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
                var rb = obj.AddComponent<RigidBody>();
                var circle = obj.AddComponent<CircleCollider>();
                circle.Radius = 0.35f;
                circle.IsTrigger = i % 7 == 6;
                // Off-centre circles must have their offset follow the scale as well as their
                // radius.
                if (i % 5 == 0) circle.Offset = new Vector2(0.1f, -0.05f);
                Probes.Add(obj.AddComponent<Probe>());
                Bodies.Add(rb);
                if (i % 2 == 0) breathing.Add(obj.Transform);
            }
            var post = Host.Runtime.CreateObject("still post");
            post.Transform.Position = new Vector3(2f, 0f, 0f);
            // The post has no rigid body, so a resized collider that does not move by itself is
            // covered too.
            post.AddComponent<CircleCollider>().Radius = 0.6f;
            breathing.Add(post.Transform);
            Host.Step();
            // The vertical part is never zero, as i % 4 - 1.5 gives -1.5, -0.5, 0.5 or 1.5, so
            // every ball starts out moving.
            for (int i = 0; i < Bodies.Count; i++) Bodies[i].Velocity = new Vector2(i % 3 - 1, i % 4 - 1.5f) * 0.8f;
        }

        public string Frame(int frame)
        {
            for (int i = 0; i < breathing.Count; i++)
            {
                // The scale swings between 0.6 and 1.4, taking a ball's radius of 0.35 from 0.21
                // to 0.49. Adding i puts the circles out of step, so some grow while others
                // shrink. It depends on the frame number alone, which keeps both scenes alike.
                float s = 1f + 0.4f * MathF.Sin(frame * 0.11f + i);
                breathing[i].LocalScale = new Vector3(s, s, 1f);
            }
            Host.Step();
            var sb = new StringBuilder();
            foreach (var rb in Bodies)
            {
                var p = rb.Transform.Position;
                // Raw bits show a difference in the very last place, which a tolerance would let
                // through until it had grown over later frames.
                sb.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',')
                  .Append(BitConverter.SingleToInt32Bits(rb.Velocity.X)).Append(',').Append(BitConverter.SingleToInt32Bits(rb.Velocity.Y)).Append(',')
                  .Append(BitConverter.SingleToInt32Bits(rb.AngularVelocity)).Append(';');
            }
            foreach (var probe in Probes) sb.Append(probe.contacts.Count).Append('/').Append(probe.triggers.Count).Append(' ');
            return sb.ToString();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Circles_refitted_every_frame_move_as_circles_rebuilt_every_frame()
    {
        using var refitted = new Scene(refit: true);
        using var rebuilt = new Scene(refit: false);
        for (int frame = 0; frame < 300; frame++)
            Assert.True(refitted.Frame(frame) == rebuilt.Frame(frame), $"the refitted circles parted from rebuilt ones at frame {frame}");
        // Equal results would prove little if nothing had met, so these two checks require real
        // contacts and trigger entries. Looking at one scene is enough, since the counts were part
        // of the text compared in each frame.
        Assert.True(refitted.Probes.Sum(p => p.contacts.Count) > 50, "the balls hardly touched");
        Assert.True(refitted.Probes.Sum(p => p.triggers.Count) > 0, "nothing crossed a trigger");
    }
}

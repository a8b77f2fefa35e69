using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Engine.Hosting;

/// <summary>
/// Measures what a display of a given refresh shows of a body gliding at constant speed through the real
/// physics: how evenly it steps from frame to frame when drawn as each tick left it and when drawn between
/// ticks, and how much later the drawing between ticks shows the motion.
/// </summary>
public static class DrawnMotion
{
    /// <summary>World units a second: a brisk slime.</summary>
    public const float Speed = 6f;

    public static DrawnMotionFigures Measure(double refreshHz, int frames)
    {
        using var host = new HeadlessHost();
        var obj = host.Runtime.CreateObject("glider");
        var body = obj.AddComponent<RigidBody>();
        obj.AddComponent<CircleCollider>().Radius = 0.5f;
        var sprite = obj.AddComponent<SpriteRenderer>();
        body.Drag = 0f;
        host.Step();
        body.Velocity = new Vector2(Speed, 0f);
        host.Run(3);

        var display = new DisplayCadence(host, refreshHz);
        // Until its first tick the display has nothing remembered to draw from: a moment of start-up, not motion.
        while (display.Ticks < 2) display.NextFrame();
        var asTicked = new List<float>();
        var between = new List<float>();
        double mostAdded = 0, addedSum = 0;
        float perTick = Speed * GameClock.TickSeconds;
        for (int f = 0; f < frames; f++)
        {
            display.NextFrame();
            float now = obj.Transform.Position.X;
            float drawn = host.Runtime.Render.Interpolation.WorldOf(sprite).M41;
            asTicked.Add(now);
            between.Add(drawn);
            double added = (now - drawn) / perTick;
            mostAdded = Math.Max(mostAdded, added);
            addedSum += added;
        }
        return new DrawnMotionFigures(refreshHz, StepSpread(asTicked), StepSpread(between), mostAdded, addedSum / frames);
    }

    /// <summary>(largest step − smallest step) / mean step over the frames, the first frame's step left out.</summary>
    public static double StepSpread(IReadOnlyList<float> positions)
    {
        double least = double.MaxValue, most = double.MinValue, sum = 0;
        int steps = 0;
        for (int i = 2; i < positions.Count; i++)
        {
            double step = positions[i] - positions[i - 1];
            least = Math.Min(least, step);
            most = Math.Max(most, step);
            sum += step;
            steps++;
        }
        return steps == 0 || sum <= 0 ? 0 : (most - least) / (sum / steps);
    }
}

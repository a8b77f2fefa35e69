/*
 * Checks two hazard components, Mover and Lurker, on a bare headless host instead of a full arena.
 * Each test creates its objects, fills in the component's public fields before the first Step, and
 * then reads the position, colour or scale that stepping produced.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Tests.Run;

public class HazardTests
{
    [Theory]
    [InlineData(false, -2f, 2f)]
    [InlineData(true, 0f, 2f)]
    public void A_mover_swings_along_its_direction_and_folds_to_one_side_when_asked(bool noNegatives, float low, float high)
    {
        using var host = new HeadlessHost();
        var obj = host.Runtime.CreateObject("mover");
        obj.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        var mover = obj.AddComponent<Mover>();
        mover.direction = new Vector3(0f, 2f, 0f);
        mover.noNegatives = noNegatives;
        float min = float.MaxValue, max = float.MinValue;
        int atStart = 0;
        // At 60 steps a second, 378 steps last 6.3 s, just over 2π (about 6.283 s).
        for (int i = 0; i < 378; i++) // one period of 2π seconds
        {
            host.Step();
            float y = obj.Transform.LocalPosition.Y - 1f;
            // Step 0 is left out because the mover has barely left its start. A sine swing of
            // height 2 moves about 0.033 a step there, so a pass adds one or two counts; a curve
            // that eased to rest at the start would exceed six.
            if (i > 0 && MathF.Abs(y) < 0.02f) atStart++;
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
            Assert.Equal(1f, obj.Transform.LocalPosition.X);
        }
        Assert.Equal(low, min, 1);
        Assert.Equal(high, max, 1);
        Assert.InRange(atStart, 1, 6);
    }

    [Fact]
    public void About_half_the_lurkers_blush_in_the_other_colour_and_all_get_a_size()
    {
        using var host = new HeadlessHost(seed: 3);
        var lurkers = new List<Lurker>();
        var blushes = new List<SpriteRenderer>();
        for (int i = 0; i < 200; i++)
        {
            var obj = host.Runtime.CreateObject("lurker");
            var blush = host.Runtime.CreateObject("blush", obj.Transform).AddComponent<SpriteRenderer>();
            var lurker = obj.AddComponent<Lurker>();
            lurker.blushes.Add(blush);
            lurker.altColor = new Color(1f, 0.8f, 0f);
            lurkers.Add(lurker);
            blushes.Add(blush);
        }
        host.Step();
        int alt = blushes.Count(b => b.Color == new Color(1f, 0.8f, 0f));
        // The expected count is 100 with a standard deviation of about 7, so the range leaves some
        // four deviations either way.
        Assert.InRange(alt, 70, 130);
        Assert.All(lurkers, l => Assert.InRange(l.Transform.LocalScale.X, 0.75f, 1.2f));
    }
}

/*
 * Checks where things are drawn when a frame falls between two ticks. The order is the same
 * throughout: Remember stores the state before a tick, Step runs the tick, and Fraction then says
 * how far the drawing has come from the remembered state (0) to the new one (1). After that the
 * tests ask the interpolation for a sprite's matrix, a mesh's points, the camera's view, a panel's
 * rectangle or a particle's position. What jumps, appears or changes its number of points must be
 * drawn as the tick left it.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;

namespace Slimeherd.Engine.Tests.Core;

public class DrawInterpolationTests
{
    /// <summary>Moves, turns and grows its object by the same amount every tick.</summary>
    private sealed class Glide : Behaviour
    {
        public Vector3 step;
        public float turn;
        /// <summary>
        /// Runs after the move and the turn of the same Update, so a jump made here comes on top of
        /// the ordinary step.
        /// </summary>
        public Action? duringTick;

        public override void Update()
        {
            Transform.Position += step;
            Transform.Angle += turn;
            duringTick?.Invoke();
        }
    }

    /// <summary>
    /// The host is handed over open, and the caller has to dispose it. After the one step here the
    /// object stands at one step and one turn from where it was made.
    /// </summary>
    private static (HeadlessHost Host, SpriteRenderer Sprite, Glide Glide) Gliding(Vector3 step, float turn = 0f)
    {
        var host = new HeadlessHost();
        var obj = host.Runtime.CreateObject("glider");
        var sprite = obj.AddComponent<SpriteRenderer>();
        var glide = obj.AddComponent<Glide>();
        glide.step = step;
        glide.turn = turn;
        host.Step(); // it starts, and moves once
        return (host, sprite, glide);
    }

    /// <summary>Remembers, runs one tick and draws at <paramref name="fraction"/>.</summary>
    private static void TickAndDrawAt(HeadlessHost host, float fraction)
    {
        // Has to come before the step; afterwards the old state would be gone and there would be
        // nothing to draw between.
        host.Runtime.Render.Interpolation.Remember();
        host.Step();
        host.Runtime.Render.Interpolation.Fraction = fraction;
    }

    [Fact]
    public void A_moving_turning_sprite_is_drawn_between_its_last_two_ticks_at_its_own_size()
    {
        var (host, sprite, _) = Gliding(new Vector3(0.3f, -0.1f, 0f), turn: 20f);
        using var _h = host;
        var between = host.Runtime.Render.Interpolation;
        Assert.Equal(sprite.Transform.LocalToWorld, between.WorldOf(sprite)); // nothing remembered: as the tick left it

        var before = sprite.Transform.Position;
        TickAndDrawAt(host, 0.25f);
        var drawn = between.WorldOf(sprite);
        var expected = before + (sprite.Transform.Position - before) * 0.25f;
        Assert.Equal(expected.X, drawn.M41, 5);
        Assert.Equal(expected.Y, drawn.M42, 5);
        float drawnAngle = MathF.Atan2(drawn.M12, drawn.M11) * GameMath.Rad2Deg;
        Assert.Equal(25.0, drawnAngle, 0.1); // a quarter of the way from 20 to 40 degrees
        // The matrix's first row keeps its length of 1 only if the angle is blended. Blending the
        // two matrices number by number, 20 degrees apart, would shrink it to about 0.989 here.
        Assert.Equal(1f, new Vector2(drawn.M11, drawn.M12).Length(), 4);

        between.Fraction = 1f;
        Assert.Equal(sprite.Transform.LocalToWorld, between.WorldOf(sprite));
    }

    public static TheoryData<string> PutDownByCode => new() { "marked", "parent marked", "jumped", "re-enabled", "new" };

    [Theory]
    [MemberData(nameof(PutDownByCode))]
    public void What_is_put_down_by_code_is_drawn_where_it_is_not_smeared_across_the_jump(string how)
    {
        var (host, sprite, glide) = Gliding(new Vector3(0.2f, 0f, 0f));
        using var _h = host;
        var holder = host.Runtime.CreateObject("holder");
        // Put under the holder before anything is remembered, so that in the case of the marked
        // parent the sprite is carried along by the parent's jump and is not marked itself.
        sprite.Transform.SetParent(holder.Transform);
        var target = sprite;
        // The plain jump is not marked, so its distance alone, one unit over JumpDistance, has to
        // give it away. The case called new gets its action further down, because it also changes
        // which sprite is checked.
        glide.duringTick = how switch
        {
            "marked" => () => { sprite.Transform.Position += new Vector3(1f, 0f, 0f); sprite.Transform.MarkTeleported(); },
            "parent marked" => () => { holder.Transform.Position += new Vector3(1f, 0f, 0f); holder.Transform.MarkTeleported(); },
            "jumped" => () => sprite.Transform.Position += new Vector3(DrawInterpolation.JumpDistance + 1f, 0f, 0f),
            "re-enabled" => () => { sprite.Object.SetActive(false); sprite.Object.SetActive(true); }, // a pooled object taken again
            _ => null,
        };
        if (how == "new")
        {
            // Made during the tick and placed away from where it was made: it was never drawn anywhere before.
            glide.duringTick = () =>
            {
                var made = host.Runtime.CreateObject("new");
                target = made.AddComponent<SpriteRenderer>();
                made.Transform.Position = new Vector3(2f, 0f, 0f);
                // Clears itself so that a further tick would not make a second object. The
                // assignment to target above is seen by the check at the end, since the lambda
                // shares the variable.
                glide.duringTick = null;
            };
        }

        TickAndDrawAt(host, 0.5f);
        // At a fraction of 0.5 a blended sprite would stand half a jump behind, so equality with
        // its own matrix shows that nothing was blended.
        Assert.Equal(target.Transform.LocalToWorld, host.Runtime.Render.Interpolation.WorldOf(target));
    }

    [Fact]
    public void A_ring_rebuilt_every_tick_is_drawn_from_its_points_between_ticks_and_as_it_is_when_it_changes_size()
    {
        using var host = new HeadlessHost();
        var obj = host.Runtime.CreateObject("ring");
        var mesh = obj.AddComponent<MeshFilter>().Mesh;
        var body = obj.AddComponent<MeshRenderer>();
        var outline = obj.AddComponent<LineRenderer>();
        var points = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) };
        mesh.Vertices = points;
        outline.SetPositions(points);
        host.Step();
        var between = host.Runtime.Render.Interpolation;

        between.Remember();
        // Rebuilt in place, as a monster rebuilds its body from its nodes each tick.
        for (int i = 0; i < points.Length; i++) points[i] += new Vector3(0.4f, 0.2f, 0f);
        // The same array is changed and handed in again, so the midpoints below come out only if
        // the earlier values were kept apart from it.
        mesh.Vertices = points;
        outline.SetPositions(points);
        host.Step();
        between.Fraction = 0.5f;
        // Half of the move of (0.4, 0.2) is added to each of the first points: (1, 0) becomes
        // (1.2, 0.1).
        var expected = new[] { new Vector3(0.2f, 0.1f, 0), new Vector3(1.2f, 0.1f, 0), new Vector3(0.2f, 1.1f, 0) };
        Assert.Equal(expected, between.PointsOf(body, mesh.Vertices).ToArray());
        Assert.Equal(expected, between.PointsOf(outline, outline.Positions).ToArray());

        var grown = new[] { points[0], points[1], points[2], new Vector3(1, 1, 0) };
        mesh.Vertices = grown;
        // Four points cannot be paired with the three remembered ones, so they are drawn as they
        // are, although the fraction is still 0.5.
        Assert.Equal(grown, between.PointsOf(body, mesh.Vertices).ToArray());
    }

    [Fact]
    public void The_camera_and_a_sliding_panel_glide_between_ticks_and_a_panel_shown_again_does_not()
    {
        using var host = new HeadlessHost();
        var cameraObject = host.Runtime.CreateObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        var canvas = host.Runtime.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var panel = host.Runtime.CreateObject("panel", canvas.Transform);
        var rect = panel.AddComponent<RectTransform>();
        panel.AddComponent<UIImage>();
        host.Step();
        var between = host.Runtime.Render.Interpolation;

        between.Remember();
        cameraObject.Transform.Position = new Vector3(1f, 0.5f, -10f);
        camera.OrthographicSize = 12f;
        rect.AnchoredPosition = new Vector2(100f, 0f);
        host.Step();
        between.Fraction = 0.5f;
        var (position, size) = between.ViewOf(camera);
        // The camera was remembered at the origin with size 10, so halfway to (1, 0.5, -10) and 12
        // lie (0.5, 0.25, -5) and 11.
        Assert.Equal(new Vector3(0.5f, 0.25f, -5f), position);
        Assert.Equal(11f, size);
        Assert.True(UILayout.TryGetCanvasRect(panel, out var now, out _));
        Assert.True(between.TryGetCanvasRect(panel, out var drawn, out _));
        Assert.Equal(now.X - 50f, drawn.X, 3);

        between.Remember();
        // Switched off and on after Remember, so the position of 100 remembered for the panel no
        // longer counts and it is drawn at 200, not at 150.
        panel.SetActive(false);
        panel.SetActive(true);
        rect.AnchoredPosition = new Vector2(200f, 0f);
        host.Step();
        Assert.True(UILayout.TryGetCanvasRect(panel, out now, out _));
        Assert.True(between.TryGetCanvasRect(panel, out drawn, out _));
        Assert.Equal(now.X, drawn.X, 3);
    }

    [Fact]
    public void A_particle_is_drawn_back_along_its_last_step_and_not_at_all_back_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        var obj = host.Runtime.CreateObject("sparks");
        var sparks = obj.AddComponent<ParticleSystem>();
        sparks.Bursts.Add(new ParticleBurst(0f, 1));
        sparks.SpeedMin = 6f;
        sparks.SpeedMax = 6f;
        sparks.LifetimeMin = 5f;
        sparks.LifetimeMax = 5f;
        sparks.Play();
        host.Run(3);
        var between = host.Runtime.Render.Interpolation;
        between.Fraction = 0.25f;
        var spark = sparks.Particles[0];
        var drawn = between.PositionOf(sparks, spark);
        // At a fraction of 0.25 three quarters of the tick are still to come, so the particle is
        // drawn that much of a step back along its velocity.
        Assert.Equal(spark.Position - spark.Velocity * (GameClock.TickSeconds * 0.75f), drawn);

        // With time stopped the step leaves the particle where it is but does not clear its
        // velocity; drawing it back along that would shift a particle that stands still.
        host.Runtime.Clock.TimeScale = 0f;
        host.Step();
        Assert.Equal(sparks.Particles[0].Position, between.PositionOf(sparks, sparks.Particles[0]));
    }
}

/*
 * Checks how danger is shown in a running arena: arrows and announcements for monsters, flying
 * texts that merge or stack, draw order, and the colour palette. Each test builds its own
 * ArenaHost, changes something, steps the arena and then reads the components. The step matters,
 * because arrows, texts and colours are brought up to date in it. HudManager.Instance and
 * EffectManager.Instance are read only after the host is built. Two helpers wake the first monster
 * and put it at a known place.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Tests.Presentation;

public class ReadableDangerTests
{
    /// <summary>
    /// The flock holds its first monster from the start, but inactive. Activating it and stepping
    /// once wakes it, which also sets off its announcement.
    /// </summary>
    private static Slime WakeFirstMonster(ArenaHost arena)
    {
        var monster = arena.Flock.monster!;
        monster.Object.SetActive(true);
        arena.Step();
        return monster;
    }

    /// <summary>
    /// Moves the monster as a whole: each rigid body gets the same shift, so the soft shape stays
    /// as it was. The depth is zeroed on both sides of the subtraction, so no body changes its Z.
    /// </summary>
    private static void MoveMonster(ArenaHost arena, Slime monster, Vector2 to)
    {
        // Without a target the monster has nothing to head for during the steps below.
        monster.target = null;
        var shift = new Vector3(to, 0f) - (monster.Middle with { Z = 0f });
        foreach (var body in monster.Object.GetComponentsInChildren<Engine.Physics.RigidBody>())
        {
            body.Transform.Position += shift;
            // Speed left from before the move would carry the bodies away from the chosen place.
            body.Velocity = Vector2.Zero;
        }
        arena.Run(2);
    }

    [Fact]
    public void A_monster_out_of_view_shows_as_an_arrow_at_the_screen_edge_pointing_at_it_and_none_once_it_is_in_view()
    {
        using var arena = new ArenaHost();
        var radar = arena.Runtime.Find<MonsterRadar>()!;
        var monster = WakeFirstMonster(arena);
        var canvas = Engine.UI.UILayout.CanvasOf(radar.Object)!;
        var size = new Vector2(canvas.Rect.Width, canvas.Rect.Height);

        MoveMonster(arena, monster, new Vector2(60f, 30f));
        Assert.Equal(1, radar.ShownArrows);
        var arrow = radar.Arrows[0];
        var at = arrow.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition;
        // The arrow sits where its direction first meets the margin, so one of the two edges is
        // enough.
        bool onAnEdge = MathF.Abs(at.X - (size.X - MonsterRadar.EdgeMargin)) < 1f || MathF.Abs(at.Y - (size.Y - MonsterRadar.EdgeMargin)) < 1f;
        Assert.True(onAnEdge, $"the arrow sits at {at}, on the right or top edge of a {size} canvas");
        // The viewport runs from 0 to 1 on both axes whatever the shape of the screen, so the
        // offset from the centre is scaled by the canvas size before the angle is taken. On a
        // canvas twice as wide as high, equal offsets mean about 27 degrees, not 45.
        var toMonster = arena.Runtime.Render.MainCamera!.WorldToViewportPoint(monster.Middle).XY() - new Vector2(0.5f, 0.5f);
        float expected = MathF.Atan2(toMonster.Y * size.Y, toMonster.X * size.X) * GameMath.Rad2Deg;
        Assert.Equal(expected, arrow.Transform.LocalAngle, 1);

        MoveMonster(arena, monster, new Vector2(-45f, 0f));
        Assert.Equal(1, radar.ShownArrows);
        Assert.Equal(MonsterRadar.EdgeMargin, radar.Arrows[0].GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition.X, 1);
        // Straight left may come out as 180 or -180, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(radar.Arrows[0].Transform.LocalAngle), 1);

        // Half in view is in view: no arrow.
        var camera = arena.Runtime.Render.MainCamera!;
        // An orthographic camera shows its size times its aspect to either side. The monster's
        // middle is put half its reach beyond that, so part of its body still shows.
        float edge = camera.OrthographicSize * camera.Aspect;
        MoveMonster(arena, monster, new Vector2(edge + monster.Reach * 0.5f, 0f));
        Assert.Equal(0, radar.ShownArrows);
        Assert.False(radar.Arrows[0].Enabled);
    }

    [Fact]
    public void A_further_monster_is_announced_a_second_before_it_comes_and_the_first_as_it_wakes()
    {
        using var arena = new ArenaHost();
        var radar = arena.Runtime.Find<MonsterRadar>()!;
        var hud = HudManager.Instance!;
        int monsters = arena.Runtime.FindAll<Monster>().Count;

        // Spawning only announces at first: the monster count is unchanged until the second is
        // over.
        arena.Flock.SpawnMonster();
        arena.Step();
        Assert.Equal(1, radar.Announcements);
        Assert.Equal(MonsterRadar.ComingMessage, hud.infoDisplay!.Text);
        Assert.Equal(monsters, arena.Runtime.FindAll<Monster>().Count);
        // The step above and these 0.9 s stay short of one second; the next 0.2 s go past it, and
        // the monster's arrival must not be announced again.
        arena.RunSeconds(0.9f);
        Assert.Equal(monsters, arena.Runtime.FindAll<Monster>().Count);
        arena.RunSeconds(0.2f);
        Assert.Equal(monsters + 1, arena.Runtime.FindAll<Monster>().Count);
        Assert.Equal(1, radar.Announcements);

        // Waits out the gap between announcements, so that the waking monster gets one of its own.
        arena.RunSeconds(MonsterRadar.AnnounceGap);
        WakeFirstMonster(arena);
        Assert.Equal(2, radar.Announcements);
    }

    [Fact]
    public void Flying_texts_with_the_same_words_merge_and_others_stack_above()
    {
        using var arena = new ArenaHost();
        var effects = EffectManager.Instance!;
        var at = new Vector3(2f, 1f, 0f);
        effects.AddEffect(3, at);
        arena.Step();
        // One text is a step old and slightly to the side, the other is new at the first place.
        // Both must join the text already flying, giving one object with a count of 3.
        effects.AddEffect(3, at + new Vector3(0.3f, 0.2f, 0f));
        effects.AddEffect(3, at);
        arena.Step();
        var gulp = Assert.Single(arena.Runtime.FindAll<FlyingText>());
        Assert.Equal(3, gulp.Count);
        Assert.Equal("GULP! x3", gulp.text!.Text);
        Assert.InRange(gulp.alpha, 0.95f, 1f);

        // Built by hand at the very place of the first text but with other words, so it may not
        // merge and has to make room.
        var other = arena.Runtime.CreateObject("Other Text");
        other.Transform.Position = gulp.Transform.Position;
        other.AddComponent<TextRenderer>().Text = "+1";
        other.AddComponent<FlyingText>();
        arena.Step();
        Assert.Equal(2, arena.Runtime.FindAll<FlyingText>().Count);
        Assert.True(other.Transform.Position.Y >= gulp.Transform.Position.Y + FlyingText.LineHeight * 0.5f,
            $"the other text moved above ({other.Transform.Position.Y} against {gulp.Transform.Position.Y})");

        // Long enough for both texts to fade out and remove themselves.
        arena.RunSeconds(2.5f);
        Assert.Empty(arena.Runtime.FindAll<FlyingText>());
    }

    [Fact]
    public void A_gulp_over_a_monster_is_drawn_in_front_of_it()
    {
        using var arena = new ArenaHost();
        var monster = WakeFirstMonster(arena);
        // Where a swallowed slime was: over the monster, at the slime's own depth.
        var swallowedAt = monster.Middle with { Z = arena.Runtime.Find<Bird>()!.Transform.Position.Z };
        var text = EffectManager.Instance!.AddEffect(3, swallowedAt)!.GetComponent<TextRenderer>()!;
        arena.Step();

        var drawn = new List<Renderer>();
        // The list comes in drawing order, so a higher index is drawn later and lies in front.
        arena.Runtime.Render.CollectVisible(drawn);
        int textAt = drawn.IndexOf(text);
        int lastOfMonster = drawn.FindLastIndex(r => IsWithin(r.Transform, monster.Transform));
        // The first condition is needed because a monster with no visible part gives -1, which any
        // text index would beat.
        Assert.True(lastOfMonster >= 0 && textAt > lastOfMonster, $"the text is drawn at {textAt}, the monster's last part at {lastOfMonster}");
    }

    /// <summary>
    /// Walks up the parents from the part; the whole counts as within itself.
    /// </summary>
    private static bool IsWithin(Transform? part, Transform whole)
    {
        for (; part != null; part = part.Parent) if (part == whole) return true;
        return false;
    }

    [Fact]
    public void The_arena_takes_the_chosen_colours_at_once_and_the_monster_wears_spikes()
    {
        using var arena = new ArenaHost();
        var monster = WakeFirstMonster(arena);
        arena.Run(3);
        var body = monster.meshFilter!.Object.GetComponent<MeshRenderer>()!;
        var lurker = arena.Runtime.Find<Lurker>()!.Object.GetComponentsInChildren<SpriteRenderer>().First(s => s.Object.Name == "Body");
        Assert.Equal(ArenaPalette.All[0].MonsterBody, body.Color);
        var standardLurker = lurker.Sprite;

        // The setting changes while the arena runs, and a single step must be enough to recolour
        // what already exists. The lurker shows it by another sprite, the monster by its colour.
        GameOptions.Colours.Set(arena.Runtime.Settings, ArenaPalette.Deuteranopia);
        arena.Step();
        Assert.Equal(ArenaPalette.All[ArenaPalette.Deuteranopia].MonsterBody, body.Color);
        Assert.NotSame(standardLurker, lurker.Sprite);

        var spikes = monster.Object.GetComponentsInChildren<MonsterSpikes>().Single();
        Assert.Equal(Slime.RingPoints / MonsterSpikes.Every, spikes.SpikeCount);
        var ring = monster.outline!.Positions;
        // The mean of the outline points serves as the middle, and the furthest point from it as
        // the reach.
        var middle = ring.Aggregate(Vector3.Zero, (a, b) => a + b) / ring.Length;
        float outlineReach = ring.Max(p => Vector2.Distance(p.XY(), middle.XY()));
        // Each spike has three vertices with its tip second, so the tips are at 1, 4, 7 and so on.
        var tips = spikes.Object.GetComponent<MeshFilter>()!.Mesh!.Vertices.Where((_, i) => i % 3 == 1);
        // The body is soft and its outline no exact circle, hence the factor. With a reach of 3, a
        // tip must lie more than 2.9 from the middle.
        Assert.All(tips, tip => Assert.True(Vector2.Distance(tip.XY(), middle.XY()) > outlineReach * 0.9f + 0.2f, "a spike points outward"));
    }
}

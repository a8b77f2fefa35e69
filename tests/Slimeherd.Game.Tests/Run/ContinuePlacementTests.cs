/*
 * Tests where a continued run puts its new slime and how the group behaves right after. MonsterAt
 * first parks an awake monster at a known place, then EndRunAndContinue removes the slimes, waits
 * for the game over panel and calls GiveReward with the pointer at a chosen point. The tests then
 * measure the new slime against the monster, the walls and the pointer.
 */
using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Tests.Run;

public class ContinuePlacementTests
{
    /// <summary>The first monster, awake and brought to rest at <paramref name="at"/> in the arena.</summary>
    private static Slime MonsterAt(ArenaHost arena, Vector3 at)
    {
        // The monster is led by a bait object, since it walks to its target instead of being
        // placed. Eight seconds bring it there, and two more without a target let it come to rest.
        // The assertion stops the test early if it got stuck on the way.
        var monster = arena.Flock.monster!;
        monster.Object.SetActive(true);
        var bait = arena.Runtime.CreateObject("Bait");
        bait.Transform.Position = at;
        monster.target = bait.Transform;
        arena.RunSeconds(8f);
        monster.target = null;
        arena.RunSeconds(2f);
        Assert.True(Vector2.Distance(monster.Middle.XY(), at.XY()) < 2.5f, $"the monster rests near {at}: {monster.Middle}");
        return monster;
    }

    /// <summary>Ends the run, rests the pointer over <paramref name="pointer"/> and continues; the pointer's world point.</summary>
    private static Vector3 EndRunAndContinue(ArenaHost arena, Vector3 pointer)
    {
        var flock = arena.Flock;
        // ToArray is needed because RemoveBird takes slimes out of the list being walked.
        foreach (var bird in flock.birds.ToArray())
        {
            flock.RemoveBird(bird);
            bird.Object.Destroy();
        }
        // The game over call comes one second after the last slime is removed, so 1.1 seconds is
        // just past it.
        arena.RunSeconds(1.1f);
        Assert.True(flock.GameOverPanel!.ActiveSelf);
        arena.PointAt(pointer);
        // The flock takes up the pointer's world point during a step, so without this one the
        // position read next would be out of date.
        arena.Step();
        var pointed = flock.Transform.Position;
        flock.GiveReward();
        return pointed;
    }

    /// <summary>
    /// NaN marks a pointer that depends on where the monster comes to rest, which is known only
    /// once the test runs.
    /// </summary>
    public static IEnumerable<object[]> Pointers => new[]
    {
        new object[] { "free and far from the monster", new Vector2(-14f, 6f), true },
        new object[] { "just beside the monster's body", new Vector2(float.NaN, 0f), false },
        new object[] { "on a rock", new Vector2(-10.5f, 3.2f), false },
        new object[] { "outside the walls", new Vector2(0f, 13f), false },
    };

    [Theory]
    [MemberData(nameof(Pointers))]
    public void The_continue_places_its_slime_at_the_pointer_only_where_it_is_safe(string where, Vector2 pointer, bool atPointer)
    {
        using var arena = new ArenaHost();
        var monster = MonsterAt(arena, new Vector3(6f, 0f, 0f));
        if (float.IsNaN(pointer.X)) pointer = monster.Middle.XY() + new Vector2(monster.Reach + 1.5f, 0f); // outside it, but within a lunge

        var pointed = EndRunAndContinue(arena, new Vector3(pointer, 0f));

        var slime = Assert.Single(arena.Flock.birds).Transform.Position;
        // Compared with the flag both ways: a free pointer must be used, and a bad one must not
        // be.
        Assert.Equal(atPointer, Vector2.Distance(slime.XY(), pointed.XY()) < 0.01f);
        float clearance = Vector2.Distance(slime.XY(), monster.Middle.XY()) - monster.Reach;
        Assert.True(clearance > Flock.ContinueMargin, $"pointer {where}: the slime at {slime} is {clearance:0.0} outside the monster's body");
        var physics = arena.Runtime.Physics;
        // A ray straight up from a point inside the walls meets them an odd number of times, from
        // outside an even number, zero included.
        int wallHits = physics.RaycastAll(slime.XY(), Vector2.UnitY, Flock.InsideRayLength, arena.Flock.wallMask).Count;
        Assert.True(wallHits % 2 == 1, $"pointer {where}: the slime at {slime} is inside the walls");
        Assert.Null(physics.OverlapCircle(slime.XY(), Flock.FreeRadius, arena.Flock.wallMask));
    }

    [Fact]
    public void The_continued_group_waits_for_the_pointer_to_move_instead_of_running_into_the_monster_under_it()
    {
        using var arena = new ArenaHost();
        var monster = MonsterAt(arena, new Vector3(6f, 0f, 0f));
        var overMonster = monster.Middle with { Z = 0f };
        EndRunAndContinue(arena, overMonster);
        var bird = Assert.Single(arena.Flock.birds);
        var start = bird.Transform.Position;

        arena.RunSeconds(1.5f); // the hand still rests where the Continue button was
        Assert.False(bird.Object.IsDestroyed, "the continue is not lost while the player has not moved yet");
        Assert.True(Vector2.Distance(bird.Transform.Position.XY(), start.XY()) < 2f, "the slime stays where it appeared");

        // The target lies on the other side from the slime, so there is enough way to go for the 3
        // units of progress asked below.
        var away = start.X < 0f ? new Vector3(15f, 6f, 0f) : new Vector3(-15f, -6f, 0f); // across the arena from the slime
        for (int i = 0; i < 90; i++)
        {
            arena.PointAt(away);
            arena.Step();
        }
        Assert.True(Vector2.Distance(arena.Flock.Transform.Position.XY(), away.XY()) < 0.1f, "a moved pointer leads the group again");
        Assert.True(Vector2.Distance(bird.Transform.Position.XY(), away.XY()) < Vector2.Distance(start.XY(), away.XY()) - 3f, "the slime heads for it");
    }
}

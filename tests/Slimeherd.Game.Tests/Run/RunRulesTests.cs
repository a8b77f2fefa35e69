/*
 * Plays the rules of a run in an arena: scoring, boosting, droppings, effects, and the monsters
 * that swallow slimes. FeedPickup, WakeMonster and Swallow bring about one event each by placing
 * objects on top of each other and stepping until the physics reports the contact. They assert
 * that the event happened, so a test can rely on it and check only the consequences. The score
 * tests share one rule: a pickup is worth multiplier × slimes × pickups eaten so far, times a
 * factor that grows with the number of monsters.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Tests.Run;

public class RunRulesTests
{
    /// <summary>
    /// Puts the pickup onto a slime and runs until it has been eaten. The other slimes are first moved
    /// apart, so only the eater touches it (two slimes entering it in one step would both eat).
    /// </summary>
    private static void FeedPickup(ArenaHost arena, Bird eater)
    {
        arena.Run(3); // let the physics see the pickup where the last meal sent it
        int spot = 0;
        // The others are parked in a row at y = -7, three units apart from x = -15: -15, -12, -9
        // and so on.
        foreach (var other in arena.Flock.birds)
            if (other != eater) other.Transform.Position = new Vector3(-15f + 3f * spot++, -7f, 0f);
        int eats = arena.Flock.eats;
        arena.Flock.pickup!.Position = eater.Transform.Position;
        // The loop ends as soon as the count rises, so one call never feeds twice. The limit of
        // ten steps turns a missed contact into a failed assertion instead of an endless loop.
        for (int i = 0; i < 10 && arena.Flock.eats == eats; i++) arena.Step();
        Assert.Equal(eats + 1, arena.Flock.eats);
    }

    /// <summary>Wakes the first monster and waits until its ring of nodes exists.</summary>
    private static Slime WakeMonster(ArenaHost arena)
    {
        var monster = arena.Flock.monster!;
        // The monster starts inactive and has no nodes until it has been active for some steps, so
        // Swallow needs this call first.
        monster.Object.SetActive(true);
        arena.Run(3);
        Assert.True(monster.Nodes.Count > 0);
        return monster;
    }

    /// <summary>Drops a slime onto a monster's node and runs until it has been swallowed.</summary>
    private static void Swallow(ArenaHost arena, Bird bird, Slime monster)
    {
        // Any contact with a node is enough, so the first one serves.
        var node = monster.Nodes[0];
        bird.Transform.Position = new Vector3(node.Position.X, node.Position.Y, 0f);
        for (int i = 0; i < 10 && !bird.Object.IsDestroyed; i++) arena.Step();
        Assert.True(bird.Object.IsDestroyed, "the slime was swallowed");
    }

    /// <summary>Counts the trigger areas a body enters.</summary>
    private sealed class TriggerCounter : Behaviour
    {
        public readonly List<Engine.Physics.Collider> entered = new();

        public override void OnTriggerEnter(Engine.Physics.Collider other) => entered.Add(other);
    }

    /// <summary>
    /// The body polygon has to answer overlap queries without raising trigger events. The test
    /// places one small body on it and asks both ways: the query must list the polygon, and the
    /// body's own counter must not.
    /// </summary>
    [Fact]
    public void A_monsters_body_area_is_found_by_overlap_tests_but_touches_nothing()
    {
        using var arena = new ArenaHost();
        var monster = WakeMonster(arena);
        var middle = monster.controlNode!.Transform.Position.XY();
        var visitor = arena.Runtime.CreateObject("visitor");
        visitor.Transform.Position = new Vector3(middle.X + 0.9f, middle.Y, 0f);
        visitor.AddComponent<Engine.Physics.RigidBody>();
        visitor.AddComponent<Engine.Physics.CircleCollider>().Radius = 0.2f;
        var counter = visitor.AddComponent<TriggerCounter>();
        // A few steps give the physics time to report any contact before its absence is checked.
        arena.Run(5);

        var found = new List<Engine.Physics.Collider>();
        arena.Runtime.Physics.OverlapCircleAll(visitor.Transform.Position.XY(), 0.2f, Engine.Physics.LayerMask.Everything, found);
        Assert.Contains(monster.polyCollider!, found);
        Assert.DoesNotContain(monster.polyCollider!, counter.entered);
    }

    [Fact]
    public void The_first_pickups_score_the_cubes_and_wake_the_monster_after_the_third()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        var eater = flock.birds[0];
        // The pointer is put on the eater so that steering does not pull it away from the pickup.
        arena.PointAt(eater.Transform.Position);
        var added = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int before = flock.score;
            FeedPickup(arena, eater);
            added.Add(flock.score - before);
            // The index starts at 0, so the monster must be asleep after pickups one and two and
            // awake from the third on.
            Assert.Equal(i >= 2, flock.monster!.Object.ActiveSelf);
        }
        // Multiplier, slime count and pickup count all start at 1 and grow by one per pickup, so
        // the nth is worth n × n × n: the second gives 2 × 2 × 2 = 8, and the four add up to 100.
        Assert.Equal(new[] { 1, 8, 27, 64 }, added);
        Assert.Equal(100, flock.score);
        Assert.Equal(5, flock.birds.Count);
        Assert.Equal("+64", flock.scoreAddText!.Text);
        // The text shows the multiplier that the last pickup was scored with, while the field
        // already holds the one for the next.
        Assert.Equal("x4", flock.multiText!.Text);
        Assert.Equal(5, flock.multi);
        Assert.True(flock.warnedMonster);
        Assert.True(eater.canBoost);
    }

    [Fact]
    public void The_added_points_pop_up_and_vanish_a_second_after_the_last_pickup()
    {
        using var arena = new ArenaHost();
        var text = arena.Flock.scoreAddText!.Transform;
        FeedPickup(arena, arena.Flock.birds[0]);
        arena.RunSeconds(0.5f);
        Assert.Equal(1f, text.LocalScale.X, 3);
        // This makes 1.3 s since the pickup, enough for the one-second display and the shrinking
        // after it.
        arena.RunSeconds(0.8f);
        Assert.Equal(0f, text.LocalScale.X, 3);
    }

    [Fact]
    public void A_lost_slime_resets_the_multiplier_and_the_monster_counts_it_once()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        var eater = flock.birds[0];
        arena.PointAt(eater.Transform.Position);
        FeedPickup(arena, eater);
        FeedPickup(arena, eater);
        Assert.Equal(3, flock.multi);
        var monster = WakeMonster(arena);
        // The last slime is taken because the eater is the first and is needed again below. Two
        // pickups made three slimes, so two remain after the loss.
        var victim = flock.birds[^1];
        Swallow(arena, victim, monster);
        Assert.Equal(1, flock.multi);
        Assert.Equal("x1", flock.multiText!.Text);
        Assert.DoesNotContain(victim, flock.birds);
        // The victim can touch several nodes of the ring, yet its id may be listed just once.
        Assert.Equal(new[] { victim.id }, monster.eaten);
        Assert.True(AudioManager.Instance!.curMusic.Pitch < 1f, "the music bends down");
        int before = flock.score;
        FeedPickup(arena, eater);
        Assert.Equal(1 * 2 * 3 * 1, flock.score - before); // multiplier 1, two slimes, third pickup
        Assert.Equal("x1", flock.multiText.Text);
    }

    [Fact]
    public void Two_monsters_make_every_pickup_worth_four_times_as_much()
    {
        using var arena = new ArenaHost();
        // The first pickup would be worth 1 × 1 × 1 = 1, so the score of 4 is the monster factor
        // alone.
        arena.Flock.monsterCount = 2;
        FeedPickup(arena, arena.Flock.birds[0]);
        Assert.Equal(4, arena.Flock.score);
    }

    [Fact]
    public void A_click_boosts_every_ready_slime_once_and_a_second_click_boosts_nobody()
    {
        using var arena = new ArenaHost(stillCamera: false);
        var flock = arena.Flock;
        flock.AddBird(new Vector3(5f, 0f, 0f));
        arena.PointAt(new Vector3(0f, -5f, 0f));
        arena.Run(20);
        // Droppings are counted against this number, so two boosting slimes must add exactly two.
        int poopsBefore = arena.Runtime.FindAll<Poop>().Count;
        arena.Host.Step(i => i.Click());
        Assert.All(flock.birds, b => Assert.False(b.canBoost));
        Assert.All(flock.birds, b => Assert.True(b.speedMod > 1.9f));
        Assert.Equal(poopsBefore + 2, arena.Runtime.FindAll<Poop>().Count);
        Assert.True(AudioManager.Instance!.curMusic.Pitch > 1.19f);
        var lens = flock.effectCamera!.ld!;

        // Half a second lets the raised pitch start to sink. A second boost would lift it again,
        // so a lower value after the next click shows that nothing was boosted.
        arena.Run(30);
        float pitch = AudioManager.Instance.curMusic.Pitch;
        arena.Host.Step(i => i.Click(1));
        Assert.Equal(poopsBefore + 2, arena.Runtime.FindAll<Poop>().Count);
        Assert.True(AudioManager.Instance.curMusic.Pitch < pitch, "no pitch jump when nobody can boost");
        Assert.Equal(0f, flock.effectCamera.bulgeSpeed); // BaseEffect(0): the lens stays flat
        arena.Step();
        Assert.Equal(0f, lens.intensity.value);
    }

    [Fact]
    public void Clicks_do_nothing_once_the_run_is_over_or_when_the_interface_took_them()
    {
        using var arena = new ArenaHost();
        var bird = arena.Flock.birds[0];
        var middle = new Vector2(640, 360);
        arena.Host.Input.PointerPosition = middle;
        arena.Flock.dead = true;
        arena.Host.Step(i => i.Click());
        Assert.True(bird.canBoost, "no boost once the run is over");

        // The run is made live again so that the panel is the only thing left that can stop the
        // click.
        arena.Flock.dead = false;
        var canvas = arena.Runtime.CreateObject("Panel Canvas").AddComponent<Engine.UI.Canvas>();
        var panel = arena.Runtime.CreateObject("Panel", canvas.Transform);
        panel.AddComponent<Engine.UI.RectTransform>().SizeDelta = new Vector2(400, 400);
        panel.AddComponent<Engine.UI.UIImage>().RaycastTarget = true;
        arena.Host.Step(i => i.Click());
        Assert.True(bird.canBoost, "a click on the panel is the panel's, not a boost");

        // The panel is 400 wide, so it reaches 200 from its middle; 400 to the right is well
        // outside it.
        arena.Host.Input.PointerPosition = middle + new Vector2(400, 0); // beside the panel, over the arena
        arena.Host.Step(i => i.Click());
        Assert.False(bird.canBoost, "a click on the arena boosts");
    }

    [Fact]
    public void A_resting_slime_drops_its_dropping_in_place()
    {
        using var arena = new ArenaHost();
        var bird = arena.Flock.birds[0];
        bird.body!.Velocity = Vector2.Zero;
        // Boost is called directly and no step follows, so the dropping's position and velocity
        // can be compared exactly.
        bird.Boost();
        var poop = arena.Runtime.FindAll<Poop>().Single();
        Assert.Equal(Vector2.Zero, poop.GetComponent<Engine.Physics.RigidBody>()!.Velocity);
        Assert.Equal(bird.Transform.Position.XY(), poop.Transform.Position.XY());
        Assert.InRange(poop.Transform.LocalScale.X, 0.8f, 1f);
    }

    [Fact]
    public void The_twenty_sixth_slime_a_monster_eats_calls_a_further_monster_and_triples_the_limit()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        var monster = WakeMonster(arena);
        // Twenty-five entries fill the list up to the limit without crossing it. The next slime
        // swallowed is the 26th, which raises the limit from 25 to 75.
        for (int i = 0; i < 25; i++) monster.eaten.Add($"earlier-{i}");
        flock.AddBird(new Vector3(-5f, 0f, 0f));
        arena.Step();
        Swallow(arena, flock.birds[^1], monster);
        Assert.Equal(75, flock.eatLimit);
        // The list starts again from empty; the same slime touching further nodes in that step may be noted again.
        Assert.True(monster.eaten.Count <= 1);
        // The new monster is only scheduled at this point, so the count stays at 1 until about a
        // second has passed.
        Assert.True(flock.IsInvoking(nameof(Flock.DoSpawn)));
        Assert.Equal(1, flock.monsterCount);
        arena.RunSeconds(1.1f);
        Assert.Equal(2, flock.monsterCount);
        Assert.Equal(2, arena.Runtime.FindAll<Monster>().Count);
        var second = arena.Runtime.FindAll<Slime>().Single(s => s != monster);
        Assert.Same(flock.Transform, second.target);
        Assert.Equal(Slime.SpawnDistance, MathF.Abs(second.Transform.Position.X), 1);
    }

    /// <summary>
    /// The second call comes while the first spawn is still pending and must not queue another. The
    /// count is read 2.5 s after the first call, when a second spawn would have arrived too, making
    /// it 3.
    /// </summary>
    [Fact]
    public void Two_limit_crossings_within_a_second_bring_only_one_monster()
    {
        using var arena = new ArenaHost();
        arena.Flock.SpawnMonster();
        arena.RunSeconds(0.5f);
        arena.Flock.SpawnMonster();
        arena.RunSeconds(2f);
        Assert.Equal(2, arena.Flock.monsterCount);
    }

    [Fact]
    public void A_dropping_is_gone_three_seconds_after_its_first_contact_whatever_follows()
    {
        using var arena = new ArenaHost();
        var bird = arena.Flock.birds[0];
        var template = bird.poopTemplate!;
        // Thrown against the top wall so it keeps bouncing.
        var poop = template.Instantiate(arena.Runtime, new Vector3(0f, 9.4f, 0f), Quaternion.Identity);
        poop.Velocity = new Vector2(0f, 15f);
        var dropping = poop.GetComponent<Poop>()!;
        // The three seconds run from the first contact, so stepping stops at the very frame that
        // sets willBeRemoved, or after 60 frames if the wall is never hit.
        int frames = 0;
        while (!dropping.willBeRemoved && frames++ < 60) arena.Step();
        Assert.True(dropping.willBeRemoved, "the dropping hit the wall");
        // At 2.45 s the dropping must still have its size, just before it starts to shrink at 2.5
        // s.
        arena.RunSeconds(2.45f);
        Assert.True(poop.Transform.LocalScale.X > 0.7f);
        poop.Velocity = new Vector2(0f, 15f); // another bounce does not postpone the end
        arena.RunSeconds(0.45f);
        Assert.True(poop.Transform.LocalScale.X < 0.1f, "it shrank between 2.5 and 2.9 s");
        // At 2.9 s it is nearly invisible but still exists; the next 0.15 s carry it past the 3 s
        // mark.
        Assert.False(poop.IsDestroyed);
        arena.RunSeconds(0.15f);
        Assert.True(poop.IsDestroyed);
    }

    [Fact]
    public void Every_event_spawns_its_effects_and_they_clean_up_after_themselves()
    {
        using var arena = new ArenaHost();
        // Effects are created as children of the manager, so its child count tells how many are
        // alive.
        var effects = EffectManager.Instance!.Transform;
        FeedPickup(arena, arena.Flock.birds[0]);
        Assert.True(effects.ChildCount >= 2, "a pop for the pickup and one for the new slime");
        arena.RunSeconds(3f);
        Assert.Equal(0, effects.ChildCount);
        // This search covers the whole runtime and so also catches particle systems that are not
        // under the manager.
        Assert.Empty(arena.Runtime.FindAll<ParticleSystem>());
    }

    [Fact]
    public void A_huge_score_is_held_at_the_largest_value_instead_of_wrapping()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        // 50000 × 5000 is already 250 million for one slime, and the factor for four monsters
        // takes the gain past int.MaxValue, which is 2147483647.
        flock.multi = 50000;
        flock.eats = 5000;
        flock.monsterCount = 4;
        flock.score = int.MaxValue - 10;
        flock.AddScore();
        Assert.Equal(int.MaxValue, flock.score);
        // The gain itself is capped before it is shown, not just the total.
        Assert.Equal("+" + int.MaxValue, flock.scoreAddText!.Text);
    }
}

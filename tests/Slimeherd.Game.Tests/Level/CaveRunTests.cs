/*
 * Plays the cave scene through an ArenaHost and checks where slimes and pickups are placed, when
 * Tab may replace the cave, how a run ends, continues and restarts, and whether the demo pilot
 * keeps eating. The placement checks go through AssertReachable, which compares the stretch of
 * ground under a point with the stretches under the living slimes. Feed moves a run on by one
 * meal, so a test calls it first and then looks at what that meal placed.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Level;

public class CaveRunTests
{
    private static ArenaHost Cave(ulong seed = 11) => new(seed: seed, scene: CaveScene.Name);

    /// <summary>
    /// Looked up on each call, so a check after Tab reads the grid the ground holds by then and not
    /// the first cave's.
    /// </summary>
    private static WalkableGrid Ground(ArenaHost cave) => cave.Runtime.Find<CaveGround>()!.Grid!;

    /// <summary>The stretches of ground the group stands on (the main one with no group).</summary>
    private static HashSet<int> GroupGround(ArenaHost cave)
    {
        var grid = Ground(cave);
        // Without the filter NoStretch would enter the set, and a point that itself lies on no
        // stretch would pass as reachable.
        var stretches = cave.Flock.birds.Select(b => grid.StretchNear(b.Transform.Position.XY()))
            .Where(n => n != WalkableGrid.NoStretch).ToHashSet();
        if (stretches.Count == 0) stretches.Add(grid.MainStretch);
        return stretches;
    }

    private static void AssertReachable(ArenaHost cave, Vector3 point, string what)
    {
        int stretch = Ground(cave).StretchAt(point.XY());
        Assert.True(GroupGround(cave).Contains(stretch), $"{what} at {point} lies on stretch {stretch}, which the group cannot walk to");
    }

    /// <summary>Puts the pickup on a slime and runs until it is eaten; false if the run ended first.</summary>
    private static bool Feed(ArenaHost cave)
    {
        var flock = cave.Flock;
        // With no slime left there is nothing to feed, and the index from the end below would
        // throw.
        if (flock.birds.Count == 0) return false;
        int eats = flock.eats;
        var eater = flock.birds[^1];
        // Pointing at the eater keeps the group from being steered away from the pickup while the
        // steps run.
        cave.PointAt(eater.Transform.Position);
        flock.pickup!.Position = eater.Transform.Position;
        // Stops on the step that raises the count, so the caller sees the pickup and slimes as
        // that meal left them; 20 steps without a meal count as a failure.
        for (int i = 0; i < 20 && flock.eats == eats; i++) cave.Step();
        return flock.eats > eats;
    }

    // Caves whose ground is cut into several large stretches by necks too narrow for a slime, and one in one piece.
    [Theory]
    [InlineData(16UL)]
    [InlineData(13UL)]
    [InlineData(29UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void Every_slime_and_pickup_is_placed_where_the_group_can_walk_to(ulong seed)
    {
        using var cave = Cave(seed);
        var flock = cave.Flock;
        AssertReachable(cave, flock.birds[0].Transform.Position, "the first slime");
        // The group's ground is worked out from this same slime, so only this comparison ties the
        // start to the main stretch.
        Assert.Equal(Ground(cave).MainStretch, Ground(cave).StretchNear(flock.birds[0].Transform.Position.XY()));
        AssertReachable(cave, flock.pickup!.Position, "the first pickup");
        for (int meal = 0; meal < 8 && Feed(cave); meal++)
        {
            AssertReachable(cave, flock.pickup.Position, $"the pickup after meal {meal + 1}");
            AssertReachable(cave, flock.birds[^1].Transform.Position, $"the slime of meal {meal + 1}");
        }
        // The loop may end early when the run does; this keeps a run with hardly a meal from
        // passing.
        Assert.True(flock.eats >= 3, $"the group ate {flock.eats} pickups");
    }

    [Fact]
    public void Tab_makes_a_new_cave_before_the_first_pickup_and_is_refused_after_it()
    {
        using var cave = Cave();
        var map = cave.Runtime.Find<MapGenerator>()!;
        // Inactive objects are included so that the hint is found whether or not it shows; the
        // reference is kept for the check after the meal.
        var hint = cave.Runtime.FindAll<Engine.UI.UIText>(includeInactive: true).Single(t => t.Object.Name == "Cave Hint").Object;
        string first = map.seed;
        cave.Host.Step(i => i.TapKey(Key.Tab));
        cave.Step();
        string second = map.seed;
        Assert.NotEqual(first, second);
        AssertReachable(cave, cave.Flock.pickup!.Position, "the pickup in the new cave");
        Assert.True(hint.ActiveSelf, "the hint shows while Tab works");

        Assert.True(Feed(cave));
        // Keeps the array itself, since a cave made afresh could replace it even where the seed
        // text stayed the same.
        var shownMap = map.map;
        cave.Host.Step(i => i.TapKey(Key.Tab));
        cave.Step();
        Assert.Equal(second, map.seed);
        Assert.Same(shownMap, map.map);
        Assert.Equal("A new cave only before the first pickup", HudManager.Instance!.infoDisplay!.Text);
        Assert.False(hint.ActiveSelf, "the hint is gone once Tab no longer works");
    }

    [Fact]
    public void The_cave_run_ends_on_its_own_board_and_a_continue_starts_on_the_main_ground_out_of_reach()
    {
        using var cave = Cave();
        var flock = cave.Flock;
        Assert.All(cave.Runtime.FindAll<ScoreManager>(includeInactive: true), s => Assert.Equal(CaveScene.BoardName, s.gameName));
        Assert.True(Feed(cave) && Feed(cave) && Feed(cave));
        Assert.True(flock.monster!.Object.ActiveSelf, "the cave's monster wakes as the arena's does");
        // Starting from zero, the 2 gems read after the panel opens are what this run paid for its
        // score of 2500.
        cave.Runtime.Settings.SetInt("GEMS", 0);
        flock.score = 2500;

        // Walks a copy, because RemoveBird changes the group while the loop runs.
        foreach (var bird in flock.birds.ToArray())
        {
            flock.RemoveBird(bird);
            bird.Object.Destroy();
        }
        cave.RunSeconds(1.1f);
        Assert.True(flock.GameOverPanel!.ActiveSelf, "the result panel is up");
        Assert.Equal("Score: 2500", flock.ResultScoreText!.Text);
        Assert.Equal(2, cave.Runtime.Settings.GetInt("GEMS"));

        cave.PointAt(Vector3.Zero);
        flock.RewardAd();
        // The continue comes only after the video, so the wait is the video's own length and a
        // tenth of a second more.
        cave.RunSeconds(Advertising.Instance!.videoSeconds + 0.1f);
        Assert.False(flock.GameOverPanel.ActiveSelf);
        var slime = Assert.Single(flock.birds).Transform.Position;
        var grid = Ground(cave);
        Assert.Equal(grid.MainStretch, grid.StretchAt(slime.XY()));
        // Measured from the edge of the monster's reach: 10 units from its middle with a reach of
        // 4 leaves 6, and that must exceed ContinueMargin.
        foreach (var monster in cave.Runtime.FindAll<Slime>())
            Assert.True(Vector2.Distance(slime.XY(), monster.Middle.XY()) - monster.Reach > Flock.ContinueMargin, "out of every monster's reach");
        AssertReachable(cave, flock.pickup!.Position, "the pickup after the continue");
        Assert.Equal(2500, flock.score);
        Assert.False(flock.dead);
    }

    [Fact]
    public void Play_again_on_the_result_panel_plays_the_cave_again()
    {
        using var cave = Cave();
        var flock = cave.Flock;
        foreach (var bird in flock.birds.ToArray())
        {
            flock.RemoveBird(bird);
            bird.Object.Destroy();
        }
        cave.RunSeconds(1.1f);
        flock.againButton!.GetComponent<Engine.UI.UIButton>()!.Press();
        cave.RunSeconds(3f);
        Assert.Equal(CaveScene.Name, cave.Runtime.Scenes.ActiveScene?.Name);
        // The flock is looked up again because the old reference belongs to the finished run; a
        // different object shows that the scene was really rebuilt.
        var again = cave.Runtime.Find<Flock>()!;
        Assert.NotSame(flock, again);
        Assert.Single(again.birds);
    }

    [Theory]
    [InlineData(2UL)]
    [InlineData(16UL)]
    [InlineData(29UL)]
    public void The_demo_pilot_finds_its_way_round_the_walls_to_every_pickup(ulong seed)
    {
        using var cave = new ArenaHost(seed: seed, scene: CaveScene.Name, stillCamera: false);
        // From here on the pilot supplies the input in place of the host's own, so the loop only
        // steps.
        cave.Runtime.InputSource = new DemoPilot(cave.Runtime, cave.Host.Input);
        var flock = cave.Flock;
        int eats = 0, sinceMeal = 0, longestWait = 0;
        // At 60 frames a second this is 30 seconds, cut short if the group dies out.
        for (int frame = 0; frame < 30 * 60 && flock.birds.Count > 0; frame++)
        {
            cave.Step();
            sinceMeal++;
            if (flock.eats != eats)
            {
                eats = flock.eats;
                sinceMeal = 0;
            }
            // Taken on each frame, so the unfinished wait after the last meal counts too. Meals on
            // frames 100 and 250 give a wait of 149, as the counter is back at zero before frame
            // 250 is compared.
            longestWait = Math.Max(longestWait, sinceMeal);
        }
        Assert.True(eats >= 4, $"the pilot's group ate {eats} pickups");
        Assert.True(longestWait <= 5 * 60, $"the longest wait for a pickup was {longestWait / 60f:0.0} s");
    }
}

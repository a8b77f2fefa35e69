using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Tests.Speed;

public class MonsterRosterTests
{
    /// <summary>
    /// The roster against a walk of the scenes after every tick while monsters sleep, wake, come, go to sleep, are
    /// destroyed and come again, and when the arena is loaded anew: the same monsters in the same order.
    /// </summary>
    [Fact]
    public void The_roster_holds_the_monsters_a_walk_of_the_scenes_finds_in_its_order_through_every_change()
    {
        using var arena = new ArenaHost(seed: 11);
        var runtime = arena.Runtime;
        var roster = MonsterRoster.For(runtime);
        Monster? unmarked = null;
        var changes = new Dictionary<int, Action<Flock>>
        {
            [5] = f => f.monster!.Object.SetActive(true),
            [10] = f => f.DoSpawn(),
            [11] = f => f.DoSpawn(),
            [12] = f => f.DoSpawn(),
            [20] = f => Nth(runtime, 1).Object.SetActive(false),
            [25] = f => Nth(runtime, 0).Object.Destroy(),
            [30] = f => f.DoSpawn(),
            [35] = f => (unmarked = Nth(runtime, 0)).Enabled = false,
            [40] = f => Sleeper(runtime)!.SetActive(true),
            [45] = f => unmarked!.Enabled = true,
            [50] = f => runtime.Scenes.Load(Scenes.MainScene.Name),
            [60] = f => f.monster!.Object.SetActive(true),
        };
        for (int tick = 0; tick < 70; tick++)
        {
            var flock = runtime.Find<Flock>()!;
            if (changes.TryGetValue(tick, out var change)) change(flock);
            Assert.Equal(runtime.FindAll<Monster>(), roster.Live);
            arena.Step();
            Assert.Equal(runtime.FindAll<Monster>(), roster.Live);
        }
        Assert.Single(roster.Live);
    }

    private static Monster Nth(Runtime runtime, int i) => runtime.FindAll<Monster>()[i];

    private static SceneObject? Sleeper(Runtime runtime) =>
        runtime.FindAll<Monster>(includeInactive: true).FirstOrDefault(m => !m.Object.ActiveSelf)?.Object;
}

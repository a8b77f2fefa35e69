/*
 * Checks how the two run scenes are set up, and how the first monster's speed follows the score.
 * The scene test loads each scene by name and compares its score board, background colour and
 * floor size with the scene's constants; the speed test plays pickups in the default arena.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Run;

public class RunSceneTests
{
    [Theory]
    [InlineData(MainScene.Name, OnlineServices.GameName)]
    [InlineData(CaveScene.Name, CaveScene.BoardName)]
    public void Each_run_scene_saves_to_its_own_board_and_shows_wall_past_its_last_wall_shape(string scene, string board)
    {
        using var run = new ArenaHost(scene: scene);
        // Inactive managers are included because one on a hidden panel must use the right board
        // too.
        Assert.All(run.Runtime.FindAll<ScoreManager>(includeInactive: true), s => Assert.Equal(board, s.gameName));
        Assert.Equal(Palette.Wall, run.Runtime.Render.MainCamera!.BackgroundColor);
        if (scene != MainScene.Name) return;

        // The floor's edge lies under the wall frame: neither it nor the frame's own outer edge is ever seen against another colour.
        var floor = run.Runtime.FindAll<MeshFilter>().Single(m => m.Object.Name == "Floor").Mesh.Vertices;
        var inner = MainScene.InnerHalfSize;
        // The floor must end at least 0.1 inside both faces of the wall, so that the wall covers
        // its edge.
        Assert.InRange(floor.Max(v => v.X), inner.X + 0.1f, inner.X + MainScene.WallThickness - 0.1f);
        Assert.InRange(floor.Max(v => v.Y), inner.Y + 0.1f, inner.Y + MainScene.WallThickness - 0.1f);
    }

    [Fact]
    public void The_first_monster_starts_slow_and_speeds_up_once_the_score_passes_500()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        var monster = flock.monster!;
        void Feed()
        {
            var eater = flock.birds[0];
            int eats = flock.eats;
            arena.PointAt(eater.Transform.Position);
            flock.pickup!.Position = eater.Transform.Position;
            for (int i = 0; i < 20 && flock.eats == eats; i++) arena.Step();
            Assert.Equal(eats + 1, flock.eats);
        }

        for (int i = 0; i < 3; i++) Feed();
        Assert.True(monster.Object.ActiveSelf);
        Assert.True(monster.speed < 1f, $"awake but slower than the full chase: {monster.speed}");

        // The fourth pickup is worth 4 × 4 × 4 = 64, so 495 becomes 559 and crosses 500 in one
        // meal.
        flock.score = 495;
        Feed();
        Assert.True(flock.score > 500);
        Assert.Equal(1f, monster.speed);
    }
}

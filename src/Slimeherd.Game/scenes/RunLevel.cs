using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// What sets one run scene apart from another (the arena, the cave): its walls, its floor, where free points
/// are drawn and monsters enter, and the board its runs are saved to. <see cref="RunScene"/> builds the rest
/// of the scene the same way for every level. A level is made afresh for each build.
/// </summary>
public abstract class RunLevel
{
    public abstract string SceneName { get; }

    /// <summary>The leaderboard the level's runs are saved to.</summary>
    public abstract string BoardName { get; }

    /// <summary>Half the size of the floor drawn under the level.</summary>
    public abstract Vector2 FloorHalfSize { get; }

    /// <summary>Half the size of the rectangle around the middle that free points are drawn from.</summary>
    public virtual Vector2 PointArea => Flock.DefaultPointArea;

    /// <summary>How far left or right of the middle monsters enter.</summary>
    public virtual float MonsterEntry => Slime.SpawnDistance;

    /// <summary>The walls and what lives among them; built before the group, so they stand when it places its first slime and the pickup.</summary>
    public abstract void BuildWalls(Runtime runtime);

    /// <summary>Ties the level's own parts to the run once the group, its HUD and the menus exist.</summary>
    public virtual void Join(Runtime runtime, Flock flock, Transform hud)
    {
    }
}

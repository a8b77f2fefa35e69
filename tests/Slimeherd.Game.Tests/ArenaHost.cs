using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Services;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests;

/// <summary>A headless host with the game's scenes, started in the arena (or in another run scene, the cave).</summary>
public sealed class ArenaHost : IDisposable
{
    /// <param name="stillCamera">Keeps the camera from framing the group, so a screen point stays over one world point.</param>
    public ArenaHost(ulong seed = 7, SettingsStore? settings = null, bool start = true, bool stillCamera = true,
        string scene = MainScene.Name, int? simulationThreads = null)
    {
        Host = new HeadlessHost(seed, settings, simulationThreads: simulationThreads);
        SlimeherdGame.Register(Host.Runtime);
        Host.LoadScene(scene);
        Flock = Host.Runtime.Find<Flock>()!;
        if (stillCamera) Host.Runtime.Find<EffectCamera>()!.Enabled = false;
        if (start) Host.Step();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public Flock Flock { get; }

    /// <summary>Puts the pointer over a world point of the arena.</summary>
    public void PointAt(Vector3 world)
    {
        var screen = Runtime.Render.MainCamera!.WorldToScreenPoint(world);
        Host.Input.PointerPosition = new Vector2(screen.X, screen.Y);
    }

    public void Step() => Host.Step();

    public void Run(int frames) => Host.Run(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public void Dispose() => Host.Dispose();
}

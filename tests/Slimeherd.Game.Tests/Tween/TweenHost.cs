using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;

namespace Slimeherd.Game.Tests.Tween;

/// <summary>A headless host with a tween service and a behaviour that runs test code inside a frame's updates.</summary>
public sealed class TweenHost : IDisposable
{
    public const float Tick = GameClock.TickSeconds;

    public TweenHost()
    {
        Host = new HeadlessHost();
        Tweener = TweenerSetup.Ensure(Runtime);
        Caller = Runtime.CreateObject("Caller").AddComponent<CallInUpdate>();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public Tweener Tweener { get; }

    /// <summary>Updates after the tween service in every frame.</summary>
    public CallInUpdate Caller { get; }

    public Transform NewObject(Vector3 position, string name = "Target")
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = position;
        return obj.Transform;
    }

    /// <summary>Runs one frame in whose updates <paramref name="action"/> runs, after the tween service.</summary>
    public void StepCalling(Action action)
    {
        Caller.next = action;
        Host.Step();
    }

    public void Step() => Host.Step();

    public void Run(int frames) => Host.Run(frames);

    public void Dispose() => Host.Dispose();
}

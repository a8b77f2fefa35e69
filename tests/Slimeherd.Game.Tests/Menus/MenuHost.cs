using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Services;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game.Tests.Menus;

/// <summary>A headless host with a listening audio service and the tween service, for the menus and their widgets.</summary>
public sealed class MenuHost : IDisposable
{
    public MenuHost(SettingsStore? settings = null, bool gameScenes = false)
    {
        Host = new HeadlessHost(seed: 5, settings: settings);
        Sounds = new SoundSpy(Runtime);
        TweenerSetup.Ensure(Runtime);
        if (gameScenes) SlimeherdGame.Register(Runtime);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public ScriptedInput Input => Host.Input;

    public SoundSpy Sounds { get; }

    public float Now => Runtime.Clock.Time;

    public void Step() => Host.Step();

    public void Run(int frames) => Host.Run(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Frames until <paramref name="done"/> holds (checked after each), at most <paramref name="limit"/>; returns the frames run.</summary>
    public int RunUntil(Func<bool> done, int limit = 2000)
    {
        for (int i = 1; i <= limit; i++)
        {
            Step();
            if (done()) return i;
        }
        throw new TimeoutException($"the condition did not hold within {limit} frames");
    }

    /// <summary>Puts the pointer over the middle of a UI element.</summary>
    public void PointAt(SceneObject element)
    {
        Assert.True(UILayout.TryGetScreenRect(element, out var rect, out _), $"'{element.Name}' is on a screen canvas");
        Input.PointerPosition = rect.Center;
    }

    /// <summary>Moves the pointer onto an element and clicks it there.</summary>
    public void Click(SceneObject element)
    {
        PointAt(element);
        Step();
        Input.Click();
        Step();
    }

    public T Find<T>(string name) where T : Component =>
        Runtime.FindAll<T>(includeInactive: true).FirstOrDefault(c => c.Object.Name == name)
        ?? throw new InvalidOperationException($"no {typeof(T).Name} on an object named '{name}'");

    public void Dispose() => Host.Dispose();
}

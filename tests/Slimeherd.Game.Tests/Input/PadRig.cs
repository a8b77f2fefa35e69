using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game.Tests.Input;

/// <summary>
/// A headless host on a chosen platform with a scripted first pad and the input service made before the
/// first frame. <see cref="Frame"/> runs a frame and returns what <see cref="InputMagic"/> answered during
/// it (presses and releases only show inside the frame they happen in).
/// </summary>
public sealed class PadRig : IDisposable
{
    private readonly Listener listener;
    private readonly HashSet<Key> keysHeld = new();

    public PadRig(RuntimePlatform platform = RuntimePlatform.Linux, string? pad = null)
    {
        Host = new HeadlessHost();
        Host.Runtime.Platform = platform;
        if (pad != null) Host.Input.SetPad(0, pad);
        Magic = InputMagic.Instance;
        listener = Host.Runtime.CreateObject("Listener").AddComponent<Listener>();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public InputMagic Magic { get; }

    /// <summary>Runs one frame with only the given standard pad buttons and keys held and axes set.</summary>
    public Answers Frame(int[]? buttons = null, (int Axis, float Value)[]? axes = null, Key[]? keys = null, Action<ScriptedInput>? also = null)
    {
        Host.Step(input =>
        {
            for (int b = 0; b < InputFrame.PadButtons; b++) input.SetPadButton(0, b, buttons?.Contains(b) == true);
            for (int a = 0; a < InputFrame.PadAxes; a++) input.SetPadAxis(0, a, 0f);
            foreach (var (axis, value) in axes ?? Array.Empty<(int, float)>()) input.SetPadAxis(0, axis, value);
            HoldOnly(input, keys ?? Array.Empty<Key>());
            also?.Invoke(input);
        });
        return listener.last!;
    }

    private void HoldOnly(ScriptedInput input, Key[] keys)
    {
        foreach (var key in keysHeld.Except(keys).ToArray())
        {
            input.ReleaseKey(key);
            keysHeld.Remove(key);
        }
        foreach (var key in keys.Where(keysHeld.Add)) input.PressKey(key);
    }

    public int LogCount(string message) => Host.Log.Recent.Count(e => e.Message == message);

    public void Dispose() => Host.Dispose();

    /// <summary>Every logical button (down, held, up) and axis as the service answered in one frame.</summary>
    public sealed record Answers(bool[] Down, bool[] Held, bool[] Up, float[] Axes);

    private sealed class Listener : Behaviour
    {
        public Answers? last;

        public override void Update()
        {
            var magic = InputMagic.Instance;
            var buttons = Enumerable.Range(0, 6).ToArray();
            last = new Answers(
                buttons.Select(magic.GetButtonDown).ToArray(),
                buttons.Select(magic.GetButton).ToArray(),
                buttons.Select(magic.GetButtonUp).ToArray(),
                Enumerable.Range(0, 8).Select(magic.GetAxis).ToArray());
        }
    }
}

using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// One run as its inputs: the build that played it, the scene, the seed, the stored settings it read, the
/// platform and window it started with, what it claims to have reached, and its input records (one a
/// tick, written by <see cref="InputRecordCodec"/>). <see cref="ReplayFile"/> stores it.
/// </summary>
public sealed record Replay
{
    public required string Build { get; init; }

    /// <summary>The run's scene: "Main" (the arena) or "Cave".</summary>
    public required string Scene { get; init; }

    public required ulong Seed { get; init; }

    public required RuntimePlatform Platform { get; init; }

    /// <summary>Whether it ran as a development build (its debug keys work).</summary>
    public bool Development { get; init; }

    public required int WindowWidth { get; init; }

    public required int WindowHeight { get; init; }

    public bool WindowFocused { get; init; } = true;

    public IReadOnlyList<RunSetting> Settings { get; init; } = Array.Empty<RunSetting>();

    public required ReplayClaim Claim { get; init; }

    /// <summary>The encoded input records, <see cref="ReplayClaim.Frames"/> of them.</summary>
    public required byte[] Records { get; init; }

    /// <summary>Plays the input records back one a tick; after the last one the input stands still.</summary>
    public IInputSource Input() => new Playback(this);

    private sealed class Playback(Replay replay) : IInputSource
    {
        private readonly PackedReader reader = new(replay.Records);
        private readonly InputRecordCodec.Reader records = new();

        public void Poll(InputState state, Engine.Core.ScreenInfo screen)
        {
            if (reader.AtEnd)
            {
                state.Current.ClearEvents();
                return;
            }
            records.Read(reader, state.Current);
        }
    }
}

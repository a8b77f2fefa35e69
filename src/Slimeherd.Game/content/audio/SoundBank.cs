using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Content;

/// <summary>
/// Every sound of the game, synthesised by code: the 27 effect clips (slot order) and the music
/// loops (<see cref="MenuTrack"/>, <see cref="ArenaTrack"/>). The sounds come out the same every
/// time, so one bank is made per process and shared by its hosts.
/// </summary>
/// <remarks>
/// Each synthesis loop runs once, at start-up, so those methods are marked to be compiled
/// optimised straight away rather than first in the runtime's slow quick tier.
/// </remarks>
public sealed class SoundBank
{
    public const int EffectSlotCount = 27;

    /// <summary>Music index 0: the menu track, the default track of the audio service.</summary>
    public const int MenuTrack = 0;

    /// <summary>Music index 1: the arena track.</summary>
    public const int ArenaTrack = 1;

    private static readonly Lazy<SoundBank> Shared = new(() => Create(EffectSynth.Recipes, new[] { MusicTracks.Menu, MusicTracks.Arena }));

    private readonly List<string> problems;

    private SoundBank(AudioClip[] effects, AudioClip[] music, List<string> problems)
    {
        Effects = effects;
        Music = music;
        this.problems = problems;
    }

    /// <summary>The effect clips, slot 0 first.</summary>
    public IReadOnlyList<AudioClip> Effects { get; }

    /// <summary>The music loops, <see cref="MenuTrack"/> first.</summary>
    public IReadOnlyList<AudioClip> Music { get; }

    /// <summary>What could not be made (each such clip is silent).</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>The shared bank, made on first use; its problems are logged once in each host that asks.</summary>
    public static SoundBank For(Runtime runtime)
    {
        var bank = Shared.Value;
        if (runtime.HostData.TryAdd(nameof(SoundBank), bank))
            foreach (var problem in bank.problems) runtime.Log.Error(problem);
        return bank;
    }

    /// <summary>Starts making the shared bank on a worker thread, so it may be ready when the first scene asks.</summary>
    public static void Prepare() => Task.Run(() => Shared.Value);

    internal static SoundBank Create(IReadOnlyList<EffectRecipe> effectRecipes, IReadOnlyList<Func<Song>> songs)
    {
        var problems = new List<string>();
        var effects = new AudioClip[effectRecipes.Count];
        var music = new AudioClip[songs.Count];
        var musicTasks = songs.Select((song, i) => Task.Run(() => MakeSong(song, i))).ToArray();
        for (int i = 0; i < effects.Length; i++) effects[i] = MakeEffect(effectRecipes[i], i, problems);
        for (int i = 0; i < musicTasks.Length; i++)
        {
            var (clip, problem) = musicTasks[i].Result;
            music[i] = clip;
            if (problem != null) problems.Add(problem);
        }
        return new SoundBank(effects, music, problems);
    }

    private static AudioClip MakeEffect(EffectRecipe recipe, int slot, List<string> problems)
    {
        try
        {
            var samples = recipe.Synthesize();
            EffectLevel.Apply(samples, recipe.LoudnessDb);
            SynthMath.FadeOutEnd(samples, 0.005f);
            return new AudioClip(recipe.Name, samples);
        }
        catch (Exception e)
        {
            problems.Add($"sound effect '{recipe.Name}' (slot {slot}) could not be made ({e.Message}); it stays silent");
            return Silence(recipe.Name, 1);
        }
    }

    private static (AudioClip Clip, string? Problem) MakeSong(Func<Song> compose, int index)
    {
        try
        {
            var song = compose();
            return (new AudioClip(song.Name, song.Render(), 2), null);
        }
        catch (Exception e)
        {
            return (Silence($"music {index}", 2), $"music track {index} could not be made ({e.Message}); it stays silent");
        }
    }

    private static AudioClip Silence(string name, int channels) =>
        new(name, new float[SynthMath.Frames(0.1f) * channels], channels);
}

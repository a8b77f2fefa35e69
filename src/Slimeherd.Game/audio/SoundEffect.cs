using Slimeherd.Engine.Audio;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// One played sound effect: names itself after its clip, plays it once and removes itself soon after it ends.
/// Its time runs in real seconds, as the sound does: a sound played while the game is paused (a button of
/// the pause menu) goes when it has been heard, instead of waiting with every other one for the game to go on.
/// </summary>
public sealed class SoundEffect : Behaviour, IRenewable
{
    /// <summary>How much longer than its clip a sound object lives.</summary>
    public const float LifetimeFactor = 1.2f;

    /// <summary>Plays the clip; its spatial settings come from the template.</summary>
    public AudioSource audioSource = null!;

    // Real seconds until the object goes; counted down, so it keeps its meaning when a run starts the clock again.
    private float heardFor;

    public SoundEffect() => ResetToNew();

    public void ResetToNew()
    {
        audioSource = null!;
        heardFor = float.PositiveInfinity;
    }

    public override void Awake() => KeepAlive();

    public void Play(AudioClip clip, float volume, bool pitchShift = true)
    {
        Object.Name = clip.Name;
        if (pitchShift) audioSource.Pitch = 1f + CosmeticRandom.Range(-0.2f, 0.2f);
        float serviceVolume = AudioManager.Instance?.volume ?? 1f;
        audioSource.PlayOnce(clip, serviceVolume * volume);
        heardFor = clip.Length * LifetimeFactor;
    }

    public override void Update()
    {
        heardFor -= Time.UnscaledDeltaTime;
        if (heardFor <= 0f) DoDestroy();
    }

    public void ChangeSpatialBlend(float blend, float min, float max)
    {
        audioSource.SpatialBlend = blend;
        audioSource.MinDistance = min;
        audioSource.MaxDistance = max;
    }

    public void DoDestroy() => Destroy(Object);
}

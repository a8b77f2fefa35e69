using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// Picks the music of a scene: on its first frame it asks the audio service to change to
/// <see cref="track"/>, unless that track is already playing.
/// </summary>
public sealed class MusicCue : Behaviour
{
    public int track;
    public float fadeOutDuration = 1f;
    public float fadeInDuration = 2f;
    public float startDelay = 0.5f;

    public override void Start()
    {
        var audio = AudioManager.Instance;
        if (audio == null || track < 0 || track >= audio.musics.Length) return;
        if (audio.curMusic == audio.musics[track]) return;
        audio.ChangeMusic(track, fadeOutDuration, fadeInDuration, startDelay);
    }
}

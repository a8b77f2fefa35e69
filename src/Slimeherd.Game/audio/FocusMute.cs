using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// Fades the whole mix out while another window has the focus, when the player chose "pause and mute", and
/// back in when the game has it again. It rides on the audio service, so it works on every screen.
/// </summary>
public sealed class FocusMute : Behaviour
{
    /// <summary>Seconds to fade all the way: quick, without the click of a hard cut.</summary>
    public const float FadeSeconds = 0.15f;

    public bool IsMuting { get; private set; }

    public override void Update()
    {
        IsMuting = !Runtime.Screen.HasFocus && GameOptions.FocusLoss.Get(Settings) == GameOptions.FocusLossPauseAndMute;
        var mixer = Runtime.Audio;
        float target = IsMuting ? 0f : 1f;
        // Real time: the arena's pause stops game time, and the fade must still run.
        mixer.MasterVolume = GameMath.MoveTowards(mixer.MasterVolume, target, Time.UnscaledDeltaTime / FadeSeconds);
    }

    public override void OnDestroy() => Runtime.Audio.MasterVolume = 1f;
}

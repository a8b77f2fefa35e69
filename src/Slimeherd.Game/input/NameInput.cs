using System.Numerics;
using System.Text;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// The leaderboard name entry: takes the characters typed each frame into an upper-case name of at most
/// 9 characters, hands the name with a blinking block cursor to <see cref="onUpdate"/>, plays a sound for
/// every accepted, deleted or refused key, and on Enter stores the name under "PlayerName" and hands it
/// to <see cref="onDone"/>. It draws nothing itself.
/// </summary>
public sealed class NameInput : Behaviour
{
    public const string PlayerNameKey = "PlayerName";
    public const int MaxLength = 9;
    public const float BlinkSeconds = 0.5f;
    public const string LineOn = "□";
    public const string LineOff = "■";

    private static readonly (int Slot, float Volume)[] AcceptSounds = { (1, 0.478f), (2, 1.0f), (15, 1.474f) };
    private static readonly (int Slot, float Volume)[] DeleteSounds = { (19, 0.267f), (20, 0.227f), (23, 1.174f) };
    private static readonly (int Slot, float Volume)[] RefuseSounds = { (18, 0.526f), (17, 0.972f) };

    public Action<string>? onUpdate;
    public Action<string>? onDone;

    private const string TypingKey = "NameInput.typing";

    private string nameInput = "";
    private string playerName = "";
    private bool showLine;
    private bool asking;

    /// <summary>The last display text: the name and the cursor glyph.</summary>
    public string DisplayText => nameInput;

    public bool IsAsking => asking;

    /// <summary>
    /// Whether a name is being typed in this host, so that keys with other meanings (pause, options,
    /// development shortcuts) leave the letters to the name.
    /// </summary>
    public static bool IsTypingIn(Runtime runtime) =>
        runtime.HostData.TryGetValue(TypingKey, out var kept) && kept is NameInput { asking: true, IsDestroyed: false, IsActiveAndEnabled: true };

    public void Ask()
    {
        LineToggle();
        asking = true;
        Runtime.HostData[TypingKey] = this;
        if (Settings.HasKey(PlayerNameKey)) playerName = Settings.GetString(PlayerNameKey).ToUpperInvariant();
    }

    public override void OnDestroy()
    {
        if (Runtime.HostData.TryGetValue(TypingKey, out var kept) && kept == this) Runtime.HostData.Remove(TypingKey);
    }

    public string MarkDoneAndGetName()
    {
        asking = false;
        onDone?.Invoke(playerName);
        return playerName;
    }

    /// <summary>One cursor blink. Only one blink chain runs, however often <see cref="Ask"/> is called.</summary>
    public void LineToggle()
    {
        showLine = !showLine;
        TriggerUpdate();
        CancelInvoke(nameof(LineToggle));
        Invoke(nameof(LineToggle), BlinkSeconds);
    }

    public void TriggerUpdate()
    {
        if (!asking) return;
        nameInput = playerName + (showLine ? LineOn : LineOff);
        onUpdate?.Invoke(nameInput);
    }

    public override void Update()
    {
        if (!asking) return;
        foreach (char c in TypedThisFrame())
        {
            if (c == '\b') Delete();
            else if (c is ' ' or ',' or ':' or ';') return;
            else if (c is '\n' or '\r') Finish();
            else Append(c);
        }
    }

    /// <summary>
    /// The frame's typed characters. Devices that report Backspace and Enter only as keys (not in the
    /// typed text) get them added as "\b" and "\n", after the text.
    /// </summary>
    private string TypedThisFrame()
    {
        string typed = Input.TypedText;
        var all = new StringBuilder(typed);
        if (!typed.Contains('\b') && Input.GetKeyDownOrRepeat(Key.Backspace)) all.Append('\b');
        bool enterTyped = typed.Contains('\n') || typed.Contains('\r');
        if (!enterTyped && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))) all.Append('\n');
        return all.ToString();
    }

    private void Delete()
    {
        if (playerName.Length == 0)
        {
            Play(RefuseSounds);
            return;
        }
        playerName = playerName[..^1];
        TriggerUpdate();
        Play(DeleteSounds);
    }

    private void Finish()
    {
        if (playerName == "")
        {
            Play(RefuseSounds);
            return;
        }
        Play(AcceptSounds);
        TriggerUpdate();
        asking = false;
        onDone?.Invoke(playerName);
        Settings.SetString(PlayerNameKey, playerName);
    }

    private void Append(char c)
    {
        // Control characters and halves of a surrogate pair cannot be part of a name shown on the board.
        if (char.IsControl(c) || char.IsSurrogate(c)) return;
        if (playerName.Length > MaxLength - 1) return;
        playerName += char.ToUpperInvariant(c);
        TriggerUpdate();
        Play(AcceptSounds);
    }

    private static void Play((int Slot, float Volume)[] sounds)
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        foreach (var (slot, volume) in sounds) audio.PlayEffectAt(slot, Vector3.Zero, volume);
    }
}

using System.Numerics;
using System.Text;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// The leaderboard name entry: takes the characters typed each frame into an upper-case name of at most
/// 9 characters, hands the name with a blinking block cursor to <see cref="onUpdate"/>, plays a sound for
/// every accepted, deleted or refused key, and on Enter stores the name under "PlayerName" and hands it
/// to <see cref="onDone"/>. It draws nothing itself. Players without a keyboard change the same name
/// through <see cref="PickLetter"/>, <see cref="DeleteLast"/> and <see cref="Submit"/> (the letter picker).
/// Enter is the name's only while no other control has the keyboard focus: a key has one owner.
/// </summary>
public sealed class NameInput : Behaviour
{
    public const string PlayerNameKey = "PlayerName";
    public const int MaxLength = 9;
    public const float BlinkSeconds = 0.5f;
    public const string LineOn = "□";
    public const string LineOff = "■";

    /// <summary>The letters the picker steps through, in order; none of them is refused by the name.</summary>
    public const string PickerLetters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_.!?";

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

    /// <summary>The name typed or picked so far.</summary>
    public string TypedName => playerName;

    /// <summary>The cursor phase: true while the cursor shows as a line.</summary>
    public bool ShowsLine => showLine;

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

    /// <summary>Enter from a control of its own (the picker's OK, the pad's A on the picker).</summary>
    public void Submit()
    {
        if (asking) Finish();
    }

    /// <summary>Backspace from a control of its own (the pad's B on the picker).</summary>
    public void DeleteLast()
    {
        if (asking) Delete();
    }

    /// <summary>
    /// Steps the letter at <paramref name="index"/> through <see cref="PickerLetters"/> (up is +1). The free
    /// slot just after the name takes a first letter; stepping the last letter past either end frees its
    /// slot again. The name's rules hold as for typing: upper case, at most nine characters.
    /// </summary>
    public void PickLetter(int index, int step)
    {
        if (!asking || step == 0 || index < 0 || index > playerName.Length) return;
        int count = PickerLetters.Length;
        if (index == playerName.Length)
        {
            Append(step > 0 ? PickerLetters[0] : PickerLetters[^1]);
            return;
        }
        int at = PickerLetters.IndexOf(playerName[index]);
        int next = at < 0 ? (step > 0 ? 0 : count - 1) : at + Math.Sign(step);
        if (index == playerName.Length - 1 && (next < 0 || next >= count))
        {
            Delete();
            return;
        }
        next = (next % count + count) % count;
        playerName = playerName[..index] + PickerLetters[next] + playerName[(index + 1)..];
        TriggerUpdate();
        Play(AcceptSounds);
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

    // Filled afresh each tick while a name is asked for: most ticks type nothing, and an empty text is no new string.
    private readonly StringBuilder typedScratch = new();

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
    /// typed text) get them added as "\b" and "\n", after the text. While another control has the
    /// focus, Enter presses that control and is left out here; Alt+Enter is the fullscreen key.
    /// </summary>
    private string TypedThisFrame()
    {
        string typed = Input.TypedText;
        bool alt = Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);
        bool enterIsOurs = Runtime.Events.Selected == null && !alt;
        var all = typedScratch.Clear();
        foreach (char c in typed)
            if (enterIsOurs || c is not ('\n' or '\r')) all.Append(c);
        if (!typed.Contains('\b') && Input.GetKeyDownOrRepeat(Key.Backspace)) all.Append('\b');
        bool enterTyped = typed.Contains('\n') || typed.Contains('\r');
        if (enterIsOurs && !enterTyped && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))) all.Append('\n');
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

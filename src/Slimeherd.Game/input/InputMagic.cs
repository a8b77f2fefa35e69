using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// One way to ask for buttons and axes whether the player uses the keyboard or a pad. It recognises the
/// first connected pad by its name and the platform (<see cref="PadProfiles"/>), takes the platform's
/// button and axis names for that pad, and answers six logical buttons and eight logical axes by
/// combining the pad with fixed keys and the keyboard's "Horizontal" and "Vertical" axes. When the
/// number of connected pads changes it recognises the pads again. It makes itself on first use and
/// lives across scene loads.
/// </summary>
public sealed class InputMagic : Behaviour
{
    public const int A = 0;
    public const int B = 1;
    public const int X = 2;
    public const int Y = 3;
    public const int START = 4;
    public const int SELECT = 5;

    public const int STICK_LEFT_X = 0;
    public const int STICK_LEFT_Y = 1;
    public const int STICK_RIGHT_X = 2;
    public const int STICK_RIGHT_Y = 3;
    public const int DPAD_X = 4;
    public const int DPAD_Y = 5;
    public const int STICK_OR_DPAD_X = 6;
    public const int STICK_OR_DPAD_Y = 7;

    public const int METHOD_KEYBOARD = 0;
    public const int METHOD_PLAYSTATION = 1;
    public const int METHOD_XBOX = 2;

    public const string ObjectName = "InputMagic";

    public string padName = "";
    public string realPadName = "";
    public int currentMethod;
    public string padA = "";
    public string padB = "";
    public string padX = "";
    public string padY = "";
    public string padLeftStickX = "";
    public string padLeftStickY = "";
    public string padRightStickX = "";
    public string padRightStickY = "";
    public string padDPadX = "";
    public string padDPadY = "";
    public int padDPadDirection = 1;
    public string padStart = "";
    public string padSelect = "";
    public int numOfPads;

    private NamedInput? named;

    /// <summary>The service of the running game, made (and its pad recognised) the first time it is asked for.</summary>
    public static InputMagic Instance
    {
        get
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException("InputMagic needs a running game on this thread");
            return runtime.Services.Get<InputMagic>() ?? Create(runtime);
        }
    }

    private NamedInput Named => named ??= new NamedInput(Runtime);

    private static InputMagic Create(Runtime runtime)
    {
        var obj = runtime.CreateObject(ObjectName);
        runtime.Scenes.KeepAlive(obj);
        var magic = obj.AddComponent<InputMagic>();
        runtime.Services.Register(magic);
        magic.FindPad();
        return magic;
    }

    public override void Awake()
    {
        Runtime.Services.Register(this);
        Runtime.RunStarting += Retire;
    }

    public override void OnDestroy()
    {
        Runtime.RunStarting -= Retire;
        Runtime.Services.Unregister(this);
    }

    /// <summary>
    /// A run meets pads as if it were the first thing the game did: this service goes, and the run's first
    /// use makes a new one that recognises the pads then (an unknown pad would otherwise keep old names).
    /// </summary>
    private void Retire()
    {
        Runtime.RunStarting -= Retire;
        Runtime.Services.Unregister(this);
        Object.Destroy();
    }

    /// <summary>Watches the number of connected pads and recognises them again when it changes.</summary>
    public override void Update()
    {
        int count = Named.PadCount;
        if (count == numOfPads) return;
        Log.Info("Pad count changed...");
        numOfPads = count;
        FindPad();
    }

    /// <summary>Recognises the first connected pad and takes its mapping; an unknown pad keeps the old key names.</summary>
    public void FindPad()
    {
        realPadName = "";
        currentMethod = METHOD_KEYBOARD;
        var names = Named.GetJoystickNames();
        if (names.Count == 0) return;
        padName = names[0];
        var profile = PadProfiles.Find(Runtime.Platform, padName);
        if (profile == null)
        {
            Log.Info("Unknown pad: " + padName);
            realPadName = "";
            return;
        }
        Apply(profile);
        Log.Info("Pad configured!");
    }

    private void Apply(PadProfile profile)
    {
        realPadName = profile.RealPadName;
        currentMethod = profile.Method;
        padA = ButtonName(profile.A);
        padB = ButtonName(profile.B);
        padX = ButtonName(profile.X);
        padY = ButtonName(profile.Y);
        padLeftStickX = AxisName(0);
        padLeftStickY = AxisName(1);
        padRightStickX = AxisName(profile.RightX);
        padRightStickY = AxisName(profile.RightY);
        padDPadX = AxisName(profile.DPadX);
        padDPadY = AxisName(profile.DPadY);
        padDPadDirection = profile.DPadDirection;
        padStart = ButtonName(profile.Start);
        padSelect = ButtonName(profile.Select);
    }

    private static string ButtonName(int number) => NamedInput.PadButtonName(number);

    private static string AxisName(int number) => number == PadProfile.NoAxis ? "" : NamedInput.PadAxisName(number);

    public int GetInputMethod() => currentMethod;

    public string GetPadName() => realPadName;

    public bool GetButtonDown(int button) => Button(button, TryToGetKeyDown, Input.GetKeyDown);

    public bool GetButton(int button) => Button(button, TryToGetKey, Input.GetKey);

    public bool GetButtonUp(int button) => Button(button, TryToGetKeyUp, Input.GetKeyUp);

    /// <summary>The pad key is asked first; when it is not pressed the keyboard key decides.</summary>
    private bool Button(int button, Func<string, bool> pad, Func<Key, bool> keyboard)
    {
        if (pad(PadKey(button))) return true;
        Key key = button switch
        {
            A => Key.Space,
            B => Key.X,
            X => Key.Z,
            Y => Key.C,
            _ => Key.None,
        };
        return key != Key.None && keyboard(key);
    }

    /// <summary>The connected pad's key name for a logical button ("" when the pad has none, or for another number).</summary>
    public string PadKey(int button) => button switch
    {
        A => padA,
        B => padB,
        X => padX,
        Y => padY,
        START => padStart,
        SELECT => padSelect,
        _ => "",
    };

    /// <summary>A logical axis; pads push down as positive, so their vertical values are subtracted.</summary>
    public float GetAxis(int axis)
    {
        float horizontal = Named.GetAxisRaw(NamedInput.HorizontalAxis);
        float vertical = Named.GetAxisRaw(NamedInput.VerticalAxis);
        return axis switch
        {
            STICK_LEFT_X => Clamp(TryToGetAxis(padLeftStickX) + horizontal),
            STICK_LEFT_Y => Clamp(vertical - TryToGetAxis(padLeftStickY)),
            STICK_RIGHT_X => TryToGetAxis(padRightStickX),
            STICK_RIGHT_Y => -TryToGetAxis(padRightStickY),
            DPAD_X => TryToGetAxis(padDPadX),
            DPAD_Y => -(TryToGetAxis(padDPadY) * padDPadDirection),
            STICK_OR_DPAD_X => Clamp(TryToGetAxis(padLeftStickX) + TryToGetAxis(padDPadX) + horizontal),
            STICK_OR_DPAD_Y => Clamp(vertical - TryToGetAxis(padLeftStickY) - TryToGetAxis(padDPadY) * padDPadDirection),
            _ => 0f,
        };
    }

    private static float Clamp(float value) => Math.Clamp(value, -1f, 1f);

    public bool TryToGetKeyDown(string button) => button != "" && Named.GetButtonDown(button);

    public bool TryToGetKey(string button) => button != "" && Named.GetButton(button);

    public bool TryToGetKeyUp(string button) => button != "" && Named.GetButtonUp(button);

    public float TryToGetAxis(string axis) => axis == "" ? 0f : Named.GetAxisRaw(axis);
}

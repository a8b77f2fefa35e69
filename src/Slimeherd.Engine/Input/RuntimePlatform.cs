namespace Slimeherd.Engine.Input;

/// <summary>
/// The kind of machine the game runs on. Pads are numbered by the platform's own joystick driver, so
/// named pad buttons and axes mean different controls on different platforms. A development run
/// is the same platform as the built game (<see cref="Core.RuntimeOptions.Development"/> tells them apart).
/// </summary>
public enum RuntimePlatform
{
    Linux,
    Windows,
    MacOS,

    /// <summary>The web build, running in a browser.</summary>
    Browser,
    Android,
    IOS,
    Other,
}

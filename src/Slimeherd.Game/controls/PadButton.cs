namespace Slimeherd.Game;

/// <summary>The pad buttons an action may be bound to: <see cref="InputMagic"/>'s logical buttons, the same on every pad family.</summary>
public enum PadButton
{
    None = -1,
    A = InputMagic.A,
    B = InputMagic.B,
    X = InputMagic.X,
    Y = InputMagic.Y,
    Start = InputMagic.START,
    Select = InputMagic.SELECT,
}

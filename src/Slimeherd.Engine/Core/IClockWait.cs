namespace Slimeherd.Engine.Core;

/// <summary>A wait that ends at a time of the clock, and so must move when the clock starts again.</summary>
internal interface IClockWait
{
    void Rebase(double scaledSeconds, double realSeconds);
}

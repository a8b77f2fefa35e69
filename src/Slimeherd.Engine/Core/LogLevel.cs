/*
 * Severity by which GameLog picks a line's prefix, counter and console stream.
 */
namespace Slimeherd.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

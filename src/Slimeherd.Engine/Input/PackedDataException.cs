namespace Slimeherd.Engine.Input;

/// <summary>Packed data that cannot be read as what it claims to be; the message says why.</summary>
public sealed class PackedDataException(string message) : Exception(message);

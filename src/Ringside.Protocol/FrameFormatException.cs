namespace Ringside.Protocol;

/// <summary>Frame text that is not a valid wire message; the message says what is wrong with it.</summary>
public sealed class FrameFormatException(string message) : FormatException(message);

namespace Ringside.Protocol;

/// <summary>A peer sent a frame longer than the splitter accepts; the connection should be dropped.</summary>
public sealed class FrameTooLargeException(int maxFrameBytes)
    : Exception($"A frame is longer than the limit of {maxFrameBytes} bytes.")
{
    /// <summary>The limit that was exceeded.</summary>
    public int MaxFrameBytes { get; } = maxFrameBytes;
}

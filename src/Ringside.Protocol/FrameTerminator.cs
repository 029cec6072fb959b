namespace Ringside.Protocol;

/// <summary>The marker that ends every frame on the TCP stream, in both directions.</summary>
internal static class FrameTerminator
{
    public const string Text = "$eof$";
}

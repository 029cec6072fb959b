namespace Ringside.Game.Platform;

/// <summary>
/// What the shared animations are doing to one node. It lives and goes with its node, so a long session
/// keeps no flags for nodes that are gone.
/// </summary>
public sealed class MotionFlags
{
    /// <summary>False while a move to a target runs, true once it ended; setting it true ends the move at its next step.</summary>
    public bool MoveDone { get; set; }
    /// <summary>True while a pulse runs.</summary>
    public bool Pulsing { get; set; }
    /// <summary>True while a fade runs; other fades of the node wait for it.</summary>
    public bool Fading { get; set; }
}

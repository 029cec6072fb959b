using System.Numerics;
using Ringside.Game.Platform;

namespace Ringside.Game.Battle;

/// <summary>The attack marker's fist: it bobs while it waits to be chosen, and glows red once chosen.</summary>
public sealed class FistAnimation : Behaviour
{
    public ImageNode? icon;
    public bool running = true;
    float _t;

    /// <summary>Sets the fist's colour and whether it bobs.</summary>
    public void Idle(Rgba color, bool animate)
    {
        running = animate;
        if (icon != null)
            icon.Color = color;
        if (!animate)
            Node.Scale = Vector2.One;
    }

    protected internal override void Update()
    {
        if (!running)
            return;
        _t += GameTime.UnscaledDeltaTime;
        float s = 1f + 0.12f * MathF.Sin(_t * 6f);
        Node.Scale = new Vector2(s);
    }

    protected override void OnCloned() => _t = 0;
}

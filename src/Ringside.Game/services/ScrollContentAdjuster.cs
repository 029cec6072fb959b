using System.Collections;
using System.Numerics;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>
/// Sizes a scrolling list's content to its children, so the list scrolls exactly as far as they reach;
/// it checks ten times a second whether children came or went.
/// </summary>
public sealed class ScrollContentAdjuster : Behaviour
{
    const float CheckInterval = 0.1f;

    /// <summary>The content's layout when it is a row.</summary>
    public StackLayout? hlg;
    /// <summary>The content's layout when it is a column.</summary>
    public StackLayout? vlg;
    public int currentChildCount;

    protected internal override void Awake()
    {
        if (Node.Layout is StackLayout stack)
        {
            hlg = stack.Vertical ? null : stack;
            vlg = stack.Vertical ? stack : null;
        }
    }

    protected internal override void Start()
    {
        FireAdjust();
        StartTask(Checking());
    }

    IEnumerator Checking()
    {
        while (true)
        {
            yield return new WaitForSeconds(CheckInterval);
            Checker();
        }
    }

    public void Checker()
    {
        if (Children.Count() != currentChildCount)
            FireAdjust();
    }

    public void FireAdjust()
    {
        if (hlg != null)
            Adjust(0);
        else if (vlg != null)
            Adjust(1);
    }

    /// <summary>0: width from a row's children; 1: height from a column's. The margins count once per child.</summary>
    public void Adjust(int mode)
    {
        var children = Children.ToList();
        currentChildCount = children.Count;
        if (mode == 1 && vlg != null)
        {
            float height = children.Sum(c => c.RectSize.Y) + (vlg.Spacing + vlg.PaddingTop + vlg.PaddingBottom) * children.Count;
            Node.Size = new Vector2(Node.Size.X, height);
        }
        else if (mode == 0 && hlg != null)
        {
            float width = children.Sum(c => c.RectSize.X * c.Scale.X) + (hlg.Spacing + hlg.PaddingLeft + hlg.PaddingRight) * children.Count;
            Node.Size = new Vector2(width, Node.Size.Y);
        }
    }

    IEnumerable<Node> Children => Node.Children.Where(c => !c.IsDestroyed);
}

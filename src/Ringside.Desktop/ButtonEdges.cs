namespace Ringside.Desktop;

/// <summary>
/// Turns what the window reports of a mouse button once per frame (pressed, released, down now) into the
/// presses and releases that happened. A press and release between two frames shows only as a release,
/// or not at all once the button is up again; a quick tap must still be a click.
/// </summary>
public sealed class ButtonEdges
{
    public enum Edge { Down, Up }

    bool _down;

    public IReadOnlyList<Edge> Next(bool pressed, bool released, bool downNow)
    {
        var edges = new List<Edge>(2);
        // A new press while we still think the button is held: the release between them came in the same frame.
        if (pressed && _down)
            Add(edges, Edge.Up);
        if (!_down && (pressed || released || downNow))
            Add(edges, Edge.Down);
        if (_down && !downNow)
            Add(edges, Edge.Up);
        return edges;
    }

    void Add(List<Edge> edges, Edge edge)
    {
        edges.Add(edge);
        _down = edge == Edge.Down;
    }
}

/*
 * Checks when Steadiness has a node drawn directly instead of from its cache. The cases are
 * written as strings with one character a frame, which the theory plays through Look on a fresh
 * instance and compares with the answers.
 */
using Ringside.Desktop.Rendering;

namespace Ringside.Desktop.Tests;

public sealed class SteadinessTests
{
    /// <summary>
    /// One frame short of what it takes to be cached again, so the single character the runs add
    /// after it is the frame that tips it back.
    /// </summary>
    static string Still(char version) => new(version, Steadiness.SteadyFrames - 1);
    static readonly string Direct = new('D', Steadiness.SteadyFrames - 1);

    // One character a frame: the node's content version, then whether it is drawn directly (D) or cached (c).
    public static TheoryData<string, string, string> Runs() => new()
    {
        { "a change every frame is drawn directly from its third", "0123456", "cccDDDD" },
        { "changes every other frame stay cached", "0112233445", "cccccccccc" },
        { "a pause breaks the run", "012245", "cccccc" },
        { "held still, it is cached again", "0123" + Still('3') + "3", "cccD" + Direct + "c" },
        { "a change while drawn directly starts the still frames again", "01234" + Still('4') + "4", "cccDD" + Direct + "c" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void DrawnDirectlyOnlyWhileItChangesEveryFrame(string what, string versions, string expected)
    {
        var steadiness = new Steadiness();
        // The digit becomes the content version and its position the frame number. For "0123456"
        // the changes come at frames 1, 2 and 3, and the third is the first drawn directly.
        var drawn = string.Concat(versions.Select((v, frame) => steadiness.Look(v - '0', frame, mayDrawDirectly: true) ? 'D' : 'c'));

        Assert.True(expected == drawn, $"{what}: {drawn}");
    }

    [Fact]
    public void UnderAFadingOpacityItStaysCached()
    {
        var steadiness = new Steadiness();
        for (var frame = 0; frame < 6; frame++)
            Assert.False(steadiness.Look(frame, frame, mayDrawDirectly: false));
        // Direct drawing starts on the first frame that allows it, so the changes during the
        // refused frames were counted all along.
        Assert.True(steadiness.Look(6, 6, mayDrawDirectly: true));
    }
}

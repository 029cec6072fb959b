/*
 * Builds a chain of three nodes with an audio source at the bottom and checks the volume Audio
 * works out from the source and the tags above it.
 */
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Platform;

public sealed class AudioVolumeTests : IDisposable
{
    readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// In the third row 0.25 wins and 0.9 is not multiplied in. In the last, 2 counts as 1 before
    /// the tag's 0.5 is applied.
    /// </summary>
    [Theory]
    // source volume, muted, volume of the tag "near" on the parent, of "far" on the grandparent, expected
    [InlineData(1f, false, null, null, 1f)]
    [InlineData(0.5f, false, null, 0.4f, 0.2f)]
    [InlineData(1f, false, 0.25f, 0.9f, 0.25f)]
    [InlineData(1f, true, 0.5f, 0.5f, 0f)]
    [InlineData(2f, false, 0.5f, null, 0.5f)]
    public void ASourcePlaysAtItsOwnVolumeTimesThatOfTheNearestTaggedNodeAboveIt(float own, bool muted, float? near, float? far, float expected)
    {
        // Fresh tags keep volumes set for one row from reaching another.
        string nearTag = "near-" + Guid.NewGuid().ToString("N"), farTag = "far-" + Guid.NewGuid().ToString("N");
        var grandparent = _game.Root.Add(new Node("Far") { Tag = farTag });
        var parent = grandparent.Add(new Node("Near") { Tag = nearTag });
        var source = parent.Add(new Node("Clip")).AddBehaviour(new AudioSource { volume = own, mute = muted });
        // Without a volume the tagged node is passed over, so 0.5 times the grandparent's 0.4
        // gives 0.2.
        if (near is { } n)
            Audio.SetTagVolume(nearTag, n);
        if (far is { } f)
            Audio.SetTagVolume(farTag, f);
        Assert.Equal(expected, Audio.EffectiveVolume(source), 3);
    }
}

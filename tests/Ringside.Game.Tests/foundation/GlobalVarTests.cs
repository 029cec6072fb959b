/*
 * Checks the shared map of named values: defaults, overwriting, stored nulls, type mismatches and
 * parallel writes. The map is static, so the world is cleared before and after each test.
 */
using Ringside.Game.Foundation;
using Ringside.Testing;

namespace Ringside.Game.Tests.Foundation;

public sealed class GlobalVarTests : IDisposable
{
    public GlobalVarTests() => HeadlessGame.FreshWorld();
    public void Dispose() => HeadlessGame.FreshWorld();

    [Fact]
    public void AbsentKeyGivesTheDefaultWithoutCreatingIt()
    {
        Assert.Equal(600, GlobalVar.Get("rtcenergycountdown", 600));
        Assert.False(GlobalVar.Has("rtcenergycountdown"));
    }

    [Fact]
    public void SecondWriteWinsAndANullWriteStillCreatesTheKey()
    {
        GlobalVar.Set("username", "A");
        GlobalVar.Set("username", "B");
        Assert.Equal("B", GlobalVar.Get("username", ""));
        GlobalVar.Set<Card?>("editorcard", null);
        Assert.True(GlobalVar.Has("editorcard"));
        // The stored null wins over the default, because the key exists.
        Assert.Null(GlobalVar.Get<Card?>("editorcard", new Card()));
    }

    [Fact]
    public void ReadingAFlagAsAnIntegerFails()
    {
        GlobalVar.Set("matchgo", true);
        // The integer default makes this a read as int, and the stored bool is not converted.
        Assert.Throws<InvalidCastException>(() => GlobalVar.Get("matchgo", 0));
    }

    [Fact]
    public void ConcurrentWritersNeverCorruptTheMap()
    {
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 2000; i++)
            {
                GlobalVar.Set("k" + (i % 50), i);
                // The key read may not have been written yet; the default 0 covers that.
                GlobalVar.Get("k" + ((i + t) % 50), 0);
            }
        });
        // Each worker runs through all fifty keys, so none may be missing.
        Assert.All(Enumerable.Range(0, 50), i => Assert.True(GlobalVar.Has("k" + i)));
    }
}

/*
 * Checks that animations clean up the entries they keep in GlobalVar. The game starts without its
 * usual boot and loads an empty scene, so that the entry count changes only through the animations
 * of the test.
 */
using System.Numerics;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Battle;

/// <summary>Animations in a scene of their own, with no network thread writing shared values meanwhile.</summary>
public sealed class MotionStateTests : IDisposable
{
    readonly HeadlessGame _game = new(boot: false);

    public MotionStateTests()
    {
        SceneManager.Register("Bare", _ => { });
        SceneManager.LoadScene("Bare");
        _game.RunFrames(1);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AnimationsOfNodesThatAreGoneLeaveNoSharedValuesBehind()
    {
        int keys = GlobalVar.Count;
        // Repeated with twenty new nodes, so one entry left behind per node would raise the count
        // by 20.
        for (int i = 0; i < 20; i++)
        {
            var node = _game.Root.Add(new FadingGroup("G" + i) { Alpha = 0 });
            var tasks = new[]
            {
                node.MoveTo(new Vector2(10, 0), MotionExtensions.KeepScale, 1000, local: true),
                node.Pulse(10),
                node.StartFade(20, fadeIn: true, destroyAtEnd: false),
            };
            // Each animation must finish before its node is destroyed, so this covers normal
            // endings.
            _game.RunUntil(() => tasks.All(t => t.IsDone), 2);
            node.Destroy();
        }
        Assert.Equal(keys, GlobalVar.Count);
    }
}

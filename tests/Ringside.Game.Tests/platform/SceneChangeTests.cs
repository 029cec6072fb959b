using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Platform;

/// <summary>What a scene leaves behind when the next one starts.</summary>
public sealed class SceneChangeTests : IDisposable
{
    readonly HeadlessGame _game = new(boot: false);
    Node? _template;

    public SceneChangeTests()
    {
        SceneManager.Register("A", root => _template = BuildTemplate());
        SceneManager.Register("B", _ => { });
        SceneManager.LoadScene("A");
        _game.RunFrames(1);
    }

    public void Dispose() => _game.Dispose();

    sealed class Counter : Behaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    static Node BuildTemplate()
    {
        var template = new Node("Template");
        template.AddBehaviour(new Counter());
        return template;
    }

    [Fact]
    public void ATemplateTheLastSceneDroppedIsCollected()
    {
        var dropped = Drop();
        SceneManager.LoadScene("B");
        _game.RunFrames(1);
        GC.Collect();
        // An object with a finalizer is freed only by a collection that follows its finalizer,
        // hence the second Collect.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(dropped.TryGetTarget(out _));
    }

    /// <summary>
    /// Kept out of line so that no strong reference to the node lingers in the calling test's stack
    /// frame, which could keep it alive through the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    WeakReference<Node> Drop()
    {
        var weak = new WeakReference<Node>(_template!);
        _template = null;
        return weak;
    }

    [Fact]
    public void AKeptTemplateIdlesAfterASceneChangeAndRunsOnceItJoinsTheScene()
    {
        var template = _template!;
        SceneManager.LoadScene("B");
        _game.RunFrames(3);
        var counter = template.GetBehaviour<Counter>()!;
        Assert.Equal(0, counter.updates);
        _game.Root.Add(template);
        _game.RunFrames(2);
        Assert.Equal(2, counter.updates);
    }

    [Fact]
    public void ADialogThatWentWithItsSceneIsNoLongerOpen()
    {
        // Scene A supplies neither a dialog template nor a canvas, so both are set here before a
        // message is made.
        GlobalVar.Set("messagetemplate", DialogTemplate.Build());
        GlobalVar.Set("canvas", _game.Root);
        StaticGeneralManager.SetupMessage("YOU WIN", "WELL DONE", null, null).ShowMessage(MessageScript.FadeSpeed);
        Assert.Single(StaticGeneralManager.messages);
        SceneManager.LoadScene("B");
        _game.RunFrames(1);
        Assert.Empty(StaticGeneralManager.messages);
    }

    /// <summary>
    /// The objects that outlive a scene (an advertisement's panel among them) are laid out on the persistent root,
    /// which must have the drawing surface's size from the process's first moment. Tests reset the engine after
    /// start-up, so only a fresh load of the game's code shows the size a real start gives it.
    /// </summary>
    [Fact]
    public void ThePersistentRootHasTheDrawingSurfacesSizeInAFreshProcess()
    {
        var fresh = new AssemblyLoadContext("fresh-start", isCollectible: true);
        try
        {
            var engine = fresh.LoadFromAssemblyPath(typeof(Engine).Assembly.Location).GetType(typeof(Engine).FullName!)!;
            var root = engine.GetProperty(nameof(Engine.PersistentRoot))!.GetValue(null)!;
            Assert.Equal(new Vector2(1280, 720), (Vector2)root.GetType().GetProperty(nameof(Node.Size))!.GetValue(root)!);
        }
        finally
        {
            fresh.Unload();
        }
    }
}

/*
 * Checks how pointer and key input reaches buttons, press handlers, behaviours and text fields.
 * Each test builds its nodes under the headless game's root, feeds input through the game's
 * helpers or the static Input queue, and then reads counters kept by listeners or by the two small
 * behaviours declared here. CardWithMarker supplies the overlapping layout that the first two
 * tests share.
 */
using System.Numerics;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Testing;

namespace Ringside.Game.Tests.Platform;

public sealed class PointerDispatchTests : IDisposable
{
    readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    sealed class PressRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public int presses, releases;
        public void OnPointerDown(PointerEvent e) => presses++;
        public void OnPointerUp(PointerEvent e) => releases++;
    }

    /// <summary>
    /// Counts frames and not key events: Update adds one for each frame in which GetKeyDown holds,
    /// so a key reported for two frames would show as 2.
    /// </summary>
    sealed class KeyWatcher : Behaviour
    {
        public int framesSeen;
        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.D))
                framesSeen++;
        }
    }

    /// <summary>A card-like button with a press handler, and a smaller button over its upper-left corner.</summary>
    (Button Card, PressRecorder Hand, Button Marker) CardWithMarker()
    {
        // The card spans 100 to 300 on both axes and the marker, placed relative to it, 100 to
        // 200. A point such as (250, 250) therefore hits the card alone.
        var card = _game.Root.Add(new Button("Card").At(100, 100, 200, 200));
        var hand = card.AddBehaviour(new PressRecorder());
        var marker = card.Add(new Button("Marker").At(0, 0, 100, 100));
        return (card, hand, marker);
    }

    [Fact]
    public void AButtonOnTopOfACardTakesThePressBeforeTheCardsOwnHandler()
    {
        var (card, hand, marker) = CardWithMarker();
        int cardClicks = 0, markerClicks = 0;
        card.OnClick.AddListener(() => cardClicks++);
        marker.OnClick.AddListener(() => markerClicks++);

        _game.ClickAt(HeadlessGame.CenterOf(marker));
        // The marker is a child of the card, yet its press does not travel up: neither the card's
        // handler nor its click fires.
        Assert.Equal((1, 0, 0), (markerClicks, hand.presses, cardClicks));

        _game.ClickAt(new Vector2(250, 250));
        // Off the marker, the handler sees both press and release and the card still gets its
        // click, so a handler on a button does not use up the click.
        Assert.Equal((1, 1, 1, 1), (markerClicks, hand.presses, hand.releases, cardClicks));
    }

    [Fact]
    public void ADisabledHandlerGivesThePressBackToTheButtonItSitsOn()
    {
        var (card, hand, _) = CardWithMarker();
        int cardClicks = 0;
        card.OnClick.AddListener(() => cardClicks++);
        hand.Enabled = false;

        _game.ClickAt(new Vector2(250, 250));
        Assert.Equal((0, 1), (hand.presses, cardClicks));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressAndReleaseIsOneClickWhetherOrNotTheyFallInOneFrame(bool oneFrame)
    {
        int clicks = 0;
        var b = _game.Root.Add(new Button("B").At(0, 0, 100, 100));
        b.OnClick.AddListener(() => clicks++);
        // The quick click puts press and release into one frame; the other helper spreads them
        // over frames. Both must end with one click and the button no longer held.
        if (oneFrame)
            _game.QuickClickAt(new Vector2(50, 50));
        else
            _game.ClickAt(new Vector2(50, 50));
        Assert.Equal(1, clicks);
        Assert.False(b.Pressed);
    }

    [Fact]
    public void AReleaseAwayFromTheButtonIsNoClick()
    {
        int clicks = 0;
        var b = _game.Root.Add(new Button("B").At(0, 0, 100, 100));
        b.OnClick.AddListener(() => clicks++);
        _game.PressAt(new Vector2(50, 50));
        // The button covers 0 to 100, so the release at (400, 400) is outside it although the
        // press began inside.
        _game.MoveTo(new Vector2(400, 400));
        _game.ReleaseAt(new Vector2(400, 400));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AKeyPressedAndReleasedInOneFrameIsSeenInThatFrame()
    {
        var watcher = _game.Root.AddBehaviour(new KeyWatcher());
        // Both events are queued before any frame runs. The key must still count as down for one
        // frame, then be up in the second.
        Input.QueueKey(Key.D);
        Input.QueueKeyReleased(Key.D);
        _game.RunFrames(2);
        Assert.Equal(1, watcher.framesSeen);
        Assert.False(Input.GetKey(Key.D));
    }

    [Theory]
    [InlineData(Key.Enter, 1)]
    [InlineData(Key.Escape, 0)]
    public void EnterSubmitsTheFieldAndEscapeOnlyLeavesIt(Key key, int submitted)
    {
        var field = _game.Root.Add(new InputField("Field").At(0, 0, 300, 50));
        var sent = new List<string>();
        field.Submitted += sent.Add;
        _game.ClickAt(new Vector2(100, 25));
        _game.TypeText("Hi");
        _game.PressKey(key);
        // Either key ends the focus, but only Enter raises Submitted with the typed text.
        Assert.Equal(submitted, sent.Count(s => s == "Hi"));
        Assert.False(Input.TextFieldFocused);
    }
}

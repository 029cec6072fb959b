/*
 * Puts one advertisement on screen and takes it down again. Open builds the node tree, hangs it in
 * the persistent root and attaches the behaviour with its parts filled in; Awake then starts the
 * fade-in and the countdown. When the countdown runs out it enables the close control and, for a
 * rewarded advertisement, reports back through Advert.EarnReward. Close stops both tasks and fades
 * the tree out. Showing is held per world, from Awake until Close or OnDestroy.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>
/// The sponsor panel an advertisement shows: a full-screen offer for one of the game's packs or events,
/// a countdown and a close control. It sits in the persistent root, above every dialog of the scene.
/// </summary>
public sealed class AdsPanel : Behaviour
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public AdsPanel? Showing;
    }

    static WorldState S => World.Current.Part<WorldState>();

    const float FadeSpeed = 6f;

    public Advert advert = null!;
    public FadingGroup group = null!;
    public TextNode countdownText = null!;
    public ImageNode countdownFill = null!;
    public Button closeButton = null!;

    /// <summary>
    /// Length of the countdown in seconds, fixed in Awake; Countdown divides by it to get the
    /// filled share of the bar.
    /// </summary>
    float _duration;

    /// <summary>The panel of the advertisement being shown, if any.</summary>
    public static AdsPanel? Showing { get => S.Showing; private set => S.Showing = value; }

    public static void Open(Advert advert, AdOffer offer)
    {
        var group = Build(offer, out var countdown, out var fill, out var close);
        Engine.DontDestroyOnLoad(group);
        // The parts are assigned before the behaviour is attached because Awake already uses
        // advert, group and closeButton.
        group.AddBehaviour(new AdsPanel { advert = advert, group = group, countdownText = countdown, countdownFill = fill, closeButton = close });
    }

    protected internal override void Awake()
    {
        Showing = this;
        _duration = advert.Rewarded ? AdsSettings.Current.RewardedSeconds : AdsSettings.Current.InterstitialSeconds;
        closeButton.OnClick.AddListener(Close);
        // A rewarded advertisement can be skipped from the start, while an interstitial keeps its
        // button disabled until Countdown enables it.
        closeButton.Interactable = advert.Rewarded;
        closeButton.Label!.Text = advert.Rewarded ? LocalizedText.Text("ad.skip") : "X";
        StartTask(group.Fade(FadeSpeed, fadeIn: true, destroyAtEnd: false, unscaled: true));
        StartTask(Countdown());
    }

    protected internal override void OnDestroy()
    {
        // Close clears Showing before the fade has destroyed this panel, so another may have taken
        // the place by now; the check keeps that one registered.
        if (Showing == this)
            Showing = null;
    }

    IEnumerator Countdown()
    {
        double start = GameTime.RealTime;
        while (true)
        {
            // Measured on the real clock, so scaled game time does not stretch the wait. With a
            // duration of 5 and 1.2 seconds gone, left is 3.8, the bar stands at 0.76 and the
            // text, rounded up, says 4. The clamp makes the last pass draw an empty bar before the
            // loop ends.
            float left = (float)Math.Max(0, _duration - (GameTime.RealTime - start));
            countdownFill.FillAmount = left / _duration;
            if (left <= 0)
                break;
            var seconds = ((int)Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
            countdownText.Text = LocalizedText.Text(advert.Rewarded ? "ad.rewardin" : "ad.closein", seconds);
            yield return null;
        }
        closeButton.Interactable = true;
        closeButton.Label!.Text = advert.Rewarded ? LocalizedText.Text("ad.close") : "X";
        countdownText.Text = LocalizedText.Text(advert.Rewarded ? "ad.rewarded" : "ad.thanks");
        // Reached only after a full countdown, because Close stops this task; closing later takes
        // nothing back.
        if (advert.Rewarded)
            advert.EarnReward();
    }

    /// <summary>The close control: a rewarded advertisement closed before its end earns nothing.</summary>
    public void Close()
    {
        // Stops the countdown, so no reward can follow an early close, and a fade-in still
        // running, which would work against the fade-out.
        StopAllTasks();
        closeButton.Interactable = false;
        // The shared runner carries this fade, as it must outlast the panel's own tasks and ends
        // by destroying the group the panel sits on.
        TaskRunner.Instance.StartTask(group.Fade(FadeSpeed, fadeIn: false, destroyAtEnd: true, unscaled: true));
        Showing = null;
    }

    /// <summary>
    /// Builds the tree fully transparent and hands out the parts that change later; the countdown
    /// and close texts stay empty until Countdown and Awake fill them.
    /// </summary>
    static FadingGroup Build(AdOffer offer, out TextNode countdown, out ImageNode fill, out Button close)
    {
        var theme = Theme.Current;
        var group = new FadingGroup("Advert") { Alpha = 0f, BlocksTaps = true, Interactable = false }.Stretched();
        group.Add(new ImageNode("AdDim") { Color = new Rgba(0, 0, 0, 0.94f) }.Stretched());
        var panel = group.Add(new ImageNode("Sponsor") { Color = Rgba.Lerp(offer.Color, Rgba.Black, 0.25f), GradientBottom = Rgba.Lerp(offer.Color, Rgba.Black, 0.8f), CornerRadius = 28 }
            .Centered(1080, 600));
        panel.OutlineWidth = 4;
        panel.OutlineColor = offer.Color;
        var tag = panel.Add(Ui.Panel("SponsoredTag", new Rgba(0, 0, 0, 0.55f), 10).At(36, 30, 170, 34));
        tag.Add(Ui.Label("SponsoredText", "", 18, theme.TextMuted, bold: true).Localized("ad.sponsored").Stretched());
        panel.Add(Ui.Label("AdBrand", "", 22, theme.Accent, bold: true, align: TextAlign.Start).Localized("ad.presents").At(40, 96, 520, 32));
        var title = panel.Add(Ui.Heading("AdTitle", offer.Title, 58, theme.Text, TextAlign.Start).At(40, 130, 540, 150));
        title.Shadow = true;
        title.ShrinkToFit = true;
        var text = panel.Add(Ui.Label("AdText", offer.Text, 26, theme.Text, align: TextAlign.Start).At(40, 290, 520, 150));
        text.VAlign = TextAlign.Start;
        var fan = panel.Add(new Node("AdCards").Centered(0, 0, ax: 0.77f, ay: 0.47f));
        var template = CardViewFactory.Build();
        for (int i = 0; i < offer.Cards.Length; i++)
        {
            var view = template.Instantiate<Button>(fan);
            // The card views are buttons, here only for show, so they must not catch taps.
            view.RaycastTarget = false;
            view.GetBehaviour<CardUIHandler>()!.Init(offer.Cards[i]);
            // Distance from the middle of the fan: three cards give -1, 0 and 1, so x is -120, 0
            // and 120, the outer two sit 24 off the middle one's y and turn by 9 either way. Two
            // cards give -0.5 and 0.5.
            float side = i - (offer.Cards.Length - 1) / 2f;
            view.Position = new Vector2(side * 120, Math.Abs(side) * 24);
            view.Rotation = side * 9;
            view.Scale = new Vector2(0.95f);
        }
        // The middle card in front.
        if (fan.Children.Count == 3)
            fan.Children[1].SetAsLastSibling();
        panel.Add(new ImageNode("CountdownBack") { Color = new Rgba(0, 0, 0, 0.5f), CornerRadius = 8 }.At(40, 530, 1000, 16));
        fill = panel.Add(new ImageNode("CountdownFill") { Color = theme.Accent, CornerRadius = 8, FillMethod = FillMethod.Horizontal }.At(40, 530, 1000, 16));
        countdown = panel.Add(Ui.Label("CountdownText", "", 22, theme.Text, bold: true, align: TextAlign.Start).At(40, 486, 700, 36));
        close = panel.Add(Ui.TextButton("AdCloseButton", "", theme.ButtonSecondary, 20).At(930, 26, 120, 48));
        return group;
    }
}

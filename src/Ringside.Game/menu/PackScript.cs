using System.Collections;
using System.Numerics;
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

/// <summary>
/// One pack in the opening overlay. The first tap draws and credits its cards (or collects its gift); the
/// lid flies off, the cards rise as a stack, each tap sends the top card under the others and turns the
/// next face up, and the last tap fans them out beside the continue button.
/// </summary>
public sealed partial class PackScript : Behaviour
{
    const float CardGap = 20;

    public int packType;
    /// <summary>The gift string of a gift pack; empty otherwise.</summary>
    public string giftValue = "";
    public List<Card> wonCards = new();
    public int clickTimes;
    public bool cardMoving;
    public bool cardsShownSideBySide;
    public float lidRotationSpeed = 5;

    public Button packButton = null!;
    public ImageNode topLid = null!;
    public ImageNode bottomPart = null!;
    public TextNode packCaption = null!;
    public Node glowParent = null!;
    public Node cardsParent = null!;
    /// <summary>The card view each won card is shown with.</summary>
    public Node cardTemplate = null!;
    public float cardScale = 0.9f;
    /// <summary>The glow colour of each group priority, 0 (monster) to 6 (manager).</summary>
    public Rgba[] cardTypeHalos = [];
    public IReadOnlyList<PackLook> looks = [];
    public IReadOnlyList<(float Top, float Bottom)> heightsOfPackParts = [];
    public IReadOnlyList<(float Top, float Bottom)> yPositionsOfPackParts = [];

    /// <summary>The card views of this opening, in sibling order.</summary>
    public IReadOnlyList<Node> CardViews => cardsParent.Children;

    public void InitType(int type)
    {
        glowParent.DestroyChildren();
        packType = type;
        var look = looks[type];
        foreach (var part in new[] { topLid, bottomPart })
        {
            part.Color = Rgba.Lerp(look.Color, Rgba.White, 0.1f);
            part.GradientBottom = Rgba.Lerp(look.Color, Rgba.Black, 0.55f);
        }
        packCaption.Localized(look.Caption);
        AddGlow(look.Color);
        var (topHeight, bottomHeight) = heightsOfPackParts[type];
        var (topY, bottomY) = yPositionsOfPackParts[type];
        topLid.Size = topLid.Size with { Y = topHeight };
        bottomPart.Size = bottomPart.Size with { Y = bottomHeight };
        topLid.Position = topLid.Position with { Y = topY };
        bottomPart.Position = bottomPart.Position with { Y = bottomY };
        packButton.OnClick.RemoveAllListeners();
        packButton.OnClick.AddListener(OpenPack);
    }

    void AddGlow(Rgba color)
    {
        var glow = glowParent.Add(new ImageNode("Glow") { Color = color.WithAlpha(0.22f), CornerRadius = 80, RaycastTarget = false }.Centered(330, 430));
        glow.Add(new ImageNode("GlowCore") { Color = color.WithAlpha(0.35f), CornerRadius = 60, RaycastTarget = false }.Stretched(36));
        StartTask(Breathe(glow));
    }

    IEnumerator Breathe(Node glow)
    {
        float t = 0;
        while (!glow.IsDestroyed)
        {
            t += GameTime.DeltaTime;
            glow.Scale = new Vector2(1 + 0.05f * MathF.Sin(t * 3));
            yield return null;
        }
    }

    /// <summary>The request ID of this pack's opening while the server has not answered it.</summary>
    public string? openingRequest;

    /// <summary>
    /// The first tap: the server opens the pack (it draws the cards, adds them and takes the pack in one step),
    /// and the show starts with its answer (<see cref="OpeningAnswered"/>). Without a connection the pack stays
    /// and the player is told.
    /// </summary>
    public void OpenPack()
    {
        packButton.OnClick.RemoveAllListeners();
        packButton.Interactable = false;
        packButton.ActiveSelf = false;
        wonCards = new();
        var menu = MainManager.Current;
        if (packType == GiftPack)
        {
            OpenGift(menu);
            return;
        }
        if (!Client.IsConnected)
        {
            StaticGeneralManager.ShowInfo(LocalizedText.Text("gift.connection.title"), LocalizedText.Text("pack.needsserver"));
            menu?.HidePackOverlay();
            return;
        }
        openingRequest = User.OpenPackOnServer(packType);
    }

    /// <summary>
    /// The server's answer to this pack's opening, its account already adopted: the cards it drew rise out of the
    /// pack; a refusal (the pack was opened elsewhere) says so and closes the overlay.
    /// </summary>
    public void OpeningAnswered(ChangeAnswer answer)
    {
        openingRequest = null;
        var menu = MainManager.Current;
        if (!answer.Done)
        {
            User.ShowRefusal();
            menu?.HidePackOverlay();
            return;
        }
        wonCards = User.CardsOfEntries(answer.Message["woncards"]);
        StartTask(OpeningAnimation(wonCards));
        if (menu != null)
            menu.tapToOpenText.Localized("pack.taptoswap");
    }

    /// <summary>
    /// A gift needs the server: connected, its coins are paid and the overlay closes; without a connection
    /// the gift stays in the inbox and the player is told, rather than an empty opening.
    /// </summary>
    void OpenGift(MainManager? menu)
    {
        if (!Client.IsConnected)
        {
            StaticGeneralManager.ShowInfo(LocalizedText.Text("gift.connection.title"), LocalizedText.Text("gift.cantopen"));
            menu?.HidePackOverlay();
            return;
        }
        StartTask(TopLidAnim());
        User.CollectUserGift(giftValue);
        menu?.RefreshPacks();
        StaticGeneralManager.PlaySound(SoundBank.Sparkle, false);
        StaticGeneralManager.SuperInvoke(() => MainManager.Current?.HidePackOverlay(), 0.5f, false);
    }

    public IEnumerator OpeningAnimation(List<Card> cards)
    {
        var menu = MainManager.Current;
        if (menu != null)
            menu.PackContinueButton.ActiveSelf = false;
        StaticGeneralManager.PlaySound(SoundBank.Sparkle, false);
        var start = cardsParent.Position;
        cardsParent.MoveTo([start + new Vector2(0, -700), new Vector2(0, start.Y)], MotionExtensions.KeepScale, 1500, true);
        Node.Pulse(3);
        StartTask(Fall(bottomPart, 50, 0));
        StartTask(FadeAndDestroy(bottomPart, 0.2f));
        StartTask(Fall(topLid, 100, GameRandom.Range(-10000, 0)));
        Button? top = null;
        for (int i = 0; i < cards.Count; i++)
        {
            var view = cardTemplate.Instantiate<Button>(cardsParent);
            view.Name = "PackCard" + i;
            view.Scale = new Vector2(cardScale);
            view.Position = new Vector2(0, -15 * i);
            view.GetBehaviour<CardUIHandler>()!.Init(cards[i]);
            CardBack.Cover(view);
            view.OnClick.AddListener(() => CardTapped(view));
            top = view;
        }
        if (top != null)
            StartTask(CardBack.Reveal(top, 0.6f));
        StartTask(TopLidAnim());
        glowParent.DestroyChildren();
        if (cards.Count > 0)
        {
            int priority = GetHighestPriorityInCardGroup(cards);
            AddGlow(cardTypeHalos[priority]);
        }
        yield return null;
    }

    /// <summary>A part of the pack dropping away under its own weight, pushed sideways by <paramref name="push"/>.</summary>
    static IEnumerator Fall(Node part, float gravityScale, float push)
    {
        var velocity = new Vector2(push / 40f, -300);
        while (!part.IsDestroyed && part.Position.Y < 1200)
        {
            float dt = GameTime.DeltaTime;
            velocity.Y += 9.81f * gravityScale * dt;
            part.Position += velocity * dt;
            yield return null;
        }
    }

    static IEnumerator FadeAndDestroy(Node part, float speed)
    {
        yield return part.Fade(speed, fadeIn: false, destroyAtEnd: true);
    }

    public IEnumerator TopLidAnim()
    {
        StaticGeneralManager.SuperInvoke(() => topLid.Destroy(), 4f, false);
        while (!topLid.IsDestroyed)
        {
            topLid.Rotation -= lidRotationSpeed * GameTime.DeltaTime * 40;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public void CardTapped(Node tappedCard)
    {
        if (cardMoving)
            return;
        StartTask(TapRoutine(tappedCard));
    }

    IEnumerator TapRoutine(Node tapped)
    {
        int n = CardViews.Count;
        if (clickTimes >= n - 1)
        {
            ShowCardsSideBySide();
            yield break;
        }
        clickTimes++;
        cardMoving = true;
        StaticGeneralManager.PlaySound(SoundBank.Card, false);
        var first = tapped.Position + new Vector2(-(tapped.RectSize.X * tapped.Scale.X + CardGap), 40);
        FrameTask? swap = null;
        foreach (var view in CardViews.ToList())
        {
            if (view == tapped)
            {
                swap = view.MoveTo([first, new Vector2(0, first.Y)], MotionExtensions.KeepScale, 2500, true);
                yield return new WaitUntil(() => view.IsDestroyed || view.Position.X <= 0.99f * first.X);
                view.SetAsFirstSibling();
            }
            else
            {
                view.MoveTo(view.Position + new Vector2(0, -10), MotionExtensions.KeepScale, 100, true);
            }
        }
        var next = CardViews.Count > 0 ? CardViews[^1] : null;
        if (next != null)
            StartTask(CardBack.Reveal(next, 0));
        if (swap != null)
            yield return swap;
        cardMoving = false;
    }

    public void ShowCardsSideBySide()
    {
        if (cardsShownSideBySide)
            return;
        cardsShownSideBySide = true;
        foreach (var glow in glowParent.Children)
            glow.StartFade(3, fadeIn: false, destroyAtEnd: true);
        cardsParent.MoveTo(new Vector2(0, cardsParent.Position.Y - 100), MotionExtensions.KeepScale, 2000, true);
        var views = CardViews.ToList();
        if (views.Count < 2)
            return;
        float step = views[1].RectSize.X * views[1].Scale.X + CardGap;
        for (int i = 0; i < views.Count; i++)
        {
            // The last view sits in the middle and the others alternate outwards: left, right, left, right.
            int fromMiddle = views.Count - 1 - i;
            float side = fromMiddle % 2 == 1 ? -1 : 1;
            float x = side * ((fromMiddle + 1) / 2) * step;
            views[i].MoveTo(new Vector2(x, 0), MotionExtensions.KeepScale, 2000, true);
            StartTask(CardBack.Reveal(views[i], 0));
        }
        var menu = MainManager.Current;
        if (menu != null)
        {
            // Nothing is left to swap: CONTINUE takes the instruction's place.
            menu.tapToOpenText.ActiveSelf = false;
            menu.PackContinueButton.ActiveSelf = true;
        }
        StaticGeneralManager.PlaySound(SoundBank.Card, false);
    }

    protected override void OnCloned() => wonCards = new();
}

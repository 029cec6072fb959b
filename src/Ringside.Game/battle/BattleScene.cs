/*
 * Assembles the node tree of a battle from the layout, theme and artwork, then connects it to the
 * code that runs the match. Build puts the table and its controls under a world node and the
 * panels that open over them under the root, calling a private helper for each repeated or
 * self-contained cluster. The resulting references go into one GameManager, which is attached to
 * the root once they are set. Click listeners come last, because they point at the manager's
 * methods. The shared state it touches is a handful of GlobalVar entries, which are filled before
 * the nodes are built.
 */
using System.Numerics;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Battle;

/// <summary>
/// Builds the battle table: the arena, both rows of slots, both hands, the decks, lifepoints, the turn and
/// phase indicators, the skip and pause controls, the online widgets, the full card view and the
/// tutorial screen, and hands them to the <see cref="GameManager"/>.
/// </summary>
public static class BattleScene
{
    /// <summary>
    /// Slots are meant to be barely there: a 7% white fill inside a 22% white outline, so the mat
    /// shows through an empty place.
    /// </summary>
    static readonly Rgba SlotColor = new(1, 1, 1, 0.07f);
    static readonly Rgba SlotOutline = new(1, 1, 1, 0.22f);
    /// <summary>
    /// Shared by the row highlight and the hand highlight, so both targets light up in the same
    /// colour.
    /// </summary>
    static readonly Rgba Glow = new(0.95f, 0.72f, 0.02f, 0.28f);
    /// <summary>
    /// At 78% opacity the table still shows faintly through, which suits panels that sit beside the
    /// play and do not open over it.
    /// </summary>
    static readonly Rgba HudPanel = new(0.05f, 0.05f, 0.08f, 0.78f);
    // Panels that open over the table carry text of their own: nothing behind may show through.
    static readonly Rgba OverlayPanel = new(0.05f, 0.05f, 0.08f, 0.97f);

    /// <summary>
    /// Call it once per battle with the root that will own the whole scene. The order inside
    /// matters: later children come over earlier ones, the manager needs its nodes before it is
    /// attached, and the listeners need the manager.
    /// </summary>
    public static void Build(Node root)
    {
        var theme = Theme.Current;
        var layout = BattleLayout.Load();
        // Set before any widget is built, so code that looks up the canvas during the build finds
        // this battle's root.
        GlobalVar.Set<Node?>("canvas", root);
        // A battle started straight from the command line has no menu before it to register these.
        if (GlobalVar.Get<Node?>("messagetemplate", null) == null)
            GlobalVar.Set<Node?>("messagetemplate", DialogTemplate.Build());
        // Like the message template, this is built only when none is registered, so a battle
        // entered from a menu keeps using the one already there.
        if (GlobalVar.Get<Node?>("profiletemplate", null) == null)
            GlobalVar.Set<Node?>("profiletemplate", ProfileUIHandler.BuildTemplate());
        // The pictures are loaded only when no list is registered, and before the decks and card
        // templates below are made.
        if (GlobalVar.Get<List<Picture>?>("cardsprites", null) == null)
            StaticGeneralManager.LoadCardPictures();

        var background = root.Add(new ImageNode("Background") { RaycastTarget = false }.Stretched());
        // Played sounds and music go under these, where the settings' volumes and mutes find them.
        root.Add(new Node("Sounds") { Tag = StaticGeneralManager.SoundTag });
        root.Add(new Node("Music") { Tag = StaticGeneralManager.MusicTag });
        var glow = root.Add(new ImageNode("ArenaGlow") { RaycastTarget = false, CornerRadius = 300, CacheContent = true }.Centered(1100, 560, dy: 10));
        // Table and controls go under this node, while chat, emote menu, info panel and full card
        // view go under the root after it. Anything that has to open over the table belongs on the
        // root, or a later child of the world could cover it.
        var world = root.Add(new Node("World")).Stretched();
        BuildRing(world);

        // The opponent's row is a transparent button because tapping it is a direct attack, wired
        // up at the end of Build. The player's row has no such action and is a plain node.
        var opponentRow = world.Add(new Button("OpponentRow") { Color = Rgba.Clear }
            .Centered(layout.SlotSpacing * layout.SlotCount, layout.SlotSize.Y + 20, ay: 0, dy: layout.OpponentRowY));
        // The row itself is scaled but this highlight is not, so its size is multiplied by
        // RowScale here. With 5 slots spaced 150 apart at scale 0.9 it is 675 + 30 = 705 wide, 15
        // past the scaled row on either side. It is added before the player's row so that it lies
        // behind the slots.
        var playerRowHighlight = world.Add(new ImageNode("PlayerRowHighlight") { Color = Glow, CornerRadius = 24, RaycastTarget = false, ActiveSelf = false }
            .Centered(layout.SlotSpacing * layout.SlotCount * layout.RowScale + 30, layout.SlotSize.Y * layout.RowScale + 30, ay: 0, dy: layout.PlayerRowY));
        var playerRow = world.Add(new Node("PlayerRow")
            .Centered(layout.SlotSpacing * layout.SlotCount, layout.SlotSize.Y + 20, ay: 0, dy: layout.PlayerRowY));
        // Both rows get identical slots at identical offsets, so slot i of one side faces slot i
        // of the other.
        foreach (var row in new[] { opponentRow, playerRow })
        {
            row.Scale = new Vector2(layout.RowScale);
            for (int i = 0; i < layout.SlotCount; i++)
            {
                // Centres the slots on the row: with 5 slots the factors are -2, -1, 0, 1, 2, and
                // with 4 they are -1.5, -0.5, 0.5, 1.5. Dividing by 2f keeps the half step that
                // integer division would drop for an even count.
                float x = (i - (layout.SlotCount - 1) / 2f) * layout.SlotSpacing;
                // Slots ignore raycasts, so a tap on an empty place reaches the row behind it; for
                // the opponent's row that is what triggers the direct attack.
                row.Add(new ImageNode("Slot" + i) { Color = SlotColor, CornerRadius = 18, OutlineWidth = 3, OutlineColor = SlotOutline, RaycastTarget = false, CacheContent = true }
                    .Centered(layout.SlotSize.X, layout.SlotSize.Y, dx: x));
            }
        }

        // Uses the same horizontal offset as the player's hand, so the two stay centred on each
        // other. Being 200 high and centred 90 above the bottom edge, it runs 10 past that edge
        // and shows no lower border.
        var handHighlight = world.Add(new ImageNode("HandHighlight") { Color = Glow, CornerRadius = 30, RaycastTarget = false, ActiveSelf = false }
            .Centered(900, 200, ay: 1, dx: HandFan.LocalOffsetX, dy: -90));
        // Both hands are nodes of zero size: they only mark the point around which their cards are
        // laid out.
        var opponentHand = world.Add(new Node("OpponentHand").Centered(0, 0, ay: 0, dy: layout.OpponentHandTop));
        opponentHand.AddBehaviour(new OpponentHandFit { step = layout.CardInHandDistanceX, rowY = layout.CardInHandYCollapsed + GameManager.OpponentHandOffsetY });
        var playerHand = world.Add(new Node("PlayerHand").Centered(0, 0, ay: 1, dx: HandFan.LocalOffsetX));
        // The spacing and row height come from the same layout values that are given to the
        // manager below. Change them in the layout, not here, or the manager and this behaviour
        // would place cards by different numbers.
        playerHand.AddBehaviour(new HandFit { step = layout.CardInHandDistanceX, rowY = layout.CardInHandYCollapsed });
        playerHand.AddBehaviour(new HandHover());

        // The vertical offsets mirror each other: the player's deck is centred 132 above the
        // bottom edge, the opponent's 132 below the top.
        var (playerDeck, playerDeckText) = Deck(world, "PlayerDeck", 1, -132, true);
        var (opponentDeck, opponentDeckText) = Deck(world, "OpponentDeck", 0, 132, false);

        // The tuple is taken apart by position, so the order of names here must follow LifePanel's
        // return: name, fill, lifepoints text, picture.
        var (opponentName, opponentFill, opponentHPText, opponentPicture) = LifePanel(world, "Opponent", "battle.hud.opponent", 150, new Rgba(0.78f, 0.19f, 0.18f));
        var (playerName, playerFill, playerHPText, playerPicture) = LifePanel(world, "Player", "battle.hud.you", 560, new Rgba(0.2f, 0.66f, 0.3f));

        // Turn and phase panel on the right.
        var phasePanel = world.Add(Ui.Panel("PhasePanel", HudPanel, 18).At(1010, 262, 250, 196));
        // A cached node is cut off at its own edge, so whatever is added to this panel has to stay
        // within its 250 by 196.
        phasePanel.CacheContent = true;
        var opponentTurn = phasePanel.Add(new ImageNode("OpponentTurnIndicator") { Color = Rgba.Black, CornerRadius = 6 }.At(16, 14, 218, 10));
        var phaseIndicators = new ImageNode[3];
        string[] phaseNames = ["battle.hud.draw", "battle.hud.place", "battle.hud.attack"];
        for (int i = 0; i < 3; i++)
        {
            // Each dot sits centred over its label: dots start at 22, 98 and 174 and are 34 wide,
            // labels start at 2, 78 and 154 and are 74 wide, so both have their centres at 39, 115
            // and 191. The array index is the position from left to right: draw, place, attack.
            var dot = phasePanel.Add(new ImageNode("PhaseIndicator" + i) { Color = Rgba.White, CornerRadius = 17, OutlineWidth = 3, OutlineColor = new Rgba(0, 0, 0, 0.6f) }
                .At(22 + i * 76, 36, 34, 34));
            phaseIndicators[i] = dot;
            phasePanel.Add(Ui.Label("PhaseLabel" + i, "", 13, theme.TextMuted, bold: true).Localized(phaseNames[i]).At(i * 76 + 2, 74, 74, 20));
        }
        var skip = phasePanel.Add(Ui.TextButton("SkipButton", "", theme.ButtonPrimary, 26).Localized("battle.hud.skip").At(30, 104, 190, 56));
        // Mirrors the opponent's bar: that one starts 14 below the panel's top, this one ends at
        // 182, 14 above its foot. The bar on the far side belongs to the opponent, the near one to
        // the player.
        var playerTurn = phasePanel.Add(new ImageNode("PlayerTurnIndicator") { Color = Rgba.Black, CornerRadius = 6 }.At(16, 172, 218, 10));

        // Online widgets.
        // Above the phase panel: below it a full hand would reach under the bar.
        var timer = world.Add(new Node("Timer").At(1010, 230, 250, 24));
        timer.Add(new ImageNode("TimerBack") { Color = new Rgba(0, 0, 0, 0.6f), CornerRadius = 8 }.Stretched());
        // Inset by 2 so the dark back frames it. The starting colour is the first of TimerColors,
        // so the layout must supply at least one; the same holds for LatencyColors below.
        var timerFill = timer.Add(new ImageNode("TimerFill") { Color = layout.TimerColors[0], CornerRadius = 8, FillMethod = FillMethod.Horizontal }.Stretched(2));
        var timerCaption = timer.Add(Ui.Label("TimerCaption", "", 14, bold: true, align: TextAlign.Start).Localized("battle.hud.phasetime").At(10, 0, 170, 24));
        timerCaption.Shadow = true;
        var timerSeconds = timer.Add(Ui.Label("TimerSeconds", "", 18, bold: true, align: TextAlign.End).At(170, 0, 72, 24));
        timerSeconds.Shadow = true;
        // Its warning pulse grows from the bar's right end, inside the bar.
        timerSeconds.SetPivot(new Vector2(1, 0.5f));
        var latency = world.Add(new Node("Latency").At(1150, 18, 110, 34));
        var latencyImage = latency.Add(new ImageNode("LatencyImage") { Color = layout.LatencyColors[0], CornerRadius = 8 }.At(0, 8, 18, 18));
        // Sits at a negative x, left of its parent's edge, and ends 6 before the coloured square.
        // That works only while the latency node is not cached, since caching would cut the
        // caption away.
        latency.Add(Ui.Label("LatencyCaption", "", 13, theme.TextMuted, bold: true, align: TextAlign.End).Localized("battle.hud.ping").At(-60, 8, 54, 18));
        var latencyText = latency.Add(Ui.Label("LatencyText", "0", 20, layout.LatencyColors[0], bold: true, align: TextAlign.Start).At(26, 0, 84, 34));
        var chatButton = world.Add(Ui.TextButton("ChatButton", "", theme.ButtonSecondary, 20).Localized("battle.hud.chat").At(20, 500, 110, 44));
        // Overhangs the button by 10 at the top and 8 at the right (92 + 26 against a width of
        // 110), so the chat button must not cache its content.
        var unread = chatButton.Add(new ImageNode("UnreadBadge") { Color = theme.ButtonPrimary, CornerRadius = 13, ActiveSelf = false, RaycastTarget = false }.At(92, -10, 26, 26));
        var unreadText = unread.Add(Ui.Label("UnreadText", "0", 15, bold: true).Stretched());
        // Ends above MUTE, which must stay in reach while the opponent's lines are read.
        var chatPanel = root.Add(new FadingGroup("ChatPanel") { ActiveSelf = false, BlocksTaps = true }.At(20, 66, 460, 372));
        // Positions inside are relative to the panel: the list ends at 296, the input and SEND run
        // from 308 to 358, and 14 remain below, matching the margin at the top. A change to the
        // panel's height has to be carried through these by hand.
        chatPanel.Add(Ui.Panel("ChatBack", OverlayPanel, 18).Stretched());
        var chatList = chatPanel.Add(new ScrollList("ChatList").At(14, 14, 432, 282));
        chatList.Content.Layout = new StackLayout { Spacing = 6, Padding = 6 };
        chatList.Content.Size = new Vector2(432, 0);
        var chatInput = chatPanel.Add(new InputField("ChatInput") { FontSize = 20 }.LocalizedPlaceholder("battle.chat.placeholder").At(14, 308, 320, 50));
        var send = chatPanel.Add(Ui.TextButton("SendButton", "", theme.ButtonPrimary, 20).Localized("battle.hud.send").At(344, 308, 102, 50));
        // Never added to the tree here: the manager receives it as the template for chat lines.
        // Its width of 420 is the list's 432 less the padding of 6 on both sides, so wrapping fits
        // the visible column.
        var chatLine = new TextNode("ChatLine") { FontSize = 18, HAlign = TextAlign.Start, Wrap = true }.At(0, 0, 420, 26);
        // Above the player's panel, clear of a full hand: MUTE over EMOTE, EMOTE beside CHAT.
        var mute = world.Add(Ui.TextButton("MuteButton", "", theme.ButtonSecondary, 18).Localized("battle.mute").At(136, 448, 110, 44));
        var (emoteButton, emoteMenu, emoteButtons) = EmoteControls(root, world);
        // The player's bubble is level with MUTE, above the life panel; the opponent's is level
        // with the middle of its own life panel, which spans 150 to 260.
        var playerBubble = EmoteBubbleAt(world, "PlayerEmoteBubble", 446);
        var opponentBubble = EmoteBubbleAt(world, "OpponentEmoteBubble", 182);

        var infoPanel = root.Add(new FadingGroup("InfoPanel") { ActiveSelf = false, Interactable = false }.Centered(620, 110));
        infoPanel.Add(Ui.Panel("InfoBack", OverlayPanel, 22).Stretched());
        var infoText = infoPanel.Add(Ui.Label("InfoText", "", 30, theme.Accent, bold: true).Stretched(10));

        var pause = world.Add(Ui.TextButton("PauseButton", "II", theme.ButtonSecondary, 22).At(20, 18, 52, 46));
        pause.CacheContent = true;

        // Full card view above the table.
        var full = root.Add(new FadingGroup("FullCardView") { Alpha = 0, Interactable = false, ActiveSelf = false, BlocksTaps = true }.Stretched());
        // Added first so that the card holder and the info panel lie over it. It covers the whole
        // view, and a tap on it closes the card; CardInfoPanel turns off its own panel's raycasts,
        // so that panel does not claim the tap.
        var dim = full.Add(new Button("FullViewDim") { Color = new Rgba(0, 0, 0, 0.72f) }.Stretched());
        full.Add(Ui.Label("FullViewHint", "", 18, theme.TextMuted).Localized("battle.hud.tapclose").At(0, 680, 1280, 30));
        // An empty point at the centre of the view, handed to the manager as the place for the
        // enlarged card.
        var holder = full.Add(new Node("FullCardHolder").Centered(0, 0));
        var cardInfo = CardInfoPanel.Build(full, OverlayPanel);

        var replay = ReplayDirector.Build(root);
        // Takes the room under the opponent's life panel, from 276 to 394. DamageNumbers lets lost
        // lifepoints rise in that same room during ordinary play, and moves them to the panel's
        // right while the manager reports Watching; moving these controls means checking that
        // choice too.
        var spectatorControls = root.Add(Ui.Panel("SpectatorControls", new Rgba(0.05f, 0.05f, 0.08f, 0.85f), 18).At(20, 276, 230, 118));
        spectatorControls.ActiveSelf = false;
        var spectatorTitle = spectatorControls.Add(Ui.Label("SpectatorTitle", "", 16, theme.Accent, bold: true).At(10, 8, 210, 44));
        var leaveWatching = spectatorControls.Add(Ui.TextButton("SpectatorLeave", "", theme.ButtonSecondary, 18).Localized("watch.leave").At(14, 60, 202, 44));
        // Clear of the opponent's hand on the left and of the ping and the deck on the right.
        var spectators = world.Add(Ui.Label("SpectatorsText", "", 15, theme.TextMuted, bold: true, align: TextAlign.End).At(950, 62, 190, 24));
        spectators.ActiveSelf = false;

        var coach = TutorialScreen.Build(root, root, "TutorialScreen", "tutorial.coach", layout.TutorialTexts, custom: false, new Vector2(0, -10));
        // The instructions drive the coach's screen through this reference, which may be null, as
        // the null check further down allows for.
        root.AddBehaviour(new TutorialInstructions { coachScreen = coach.tutorialScreen });

        // Every node the manager works with is passed here by name, so a new widget it must update
        // needs a field there and a line here. The card, card back, attack marker and chat line
        // are templates without a parent; the others are already in the tree.
        var manager = new GameManager
        {
            surface = root,
            world = world,
            playerHand = playerHand,
            opponentHand = opponentHand,
            playerRow = playerRow,
            opponentRow = opponentRow,
            playerRowHighlight = playerRowHighlight,
            handHighlight = handHighlight,
            playerDeck = playerDeck,
            opponentDeck = opponentDeck,
            playerDeckText = playerDeckText,
            opponentDeckText = opponentDeckText,
            playerHPFill = playerFill,
            opponentHPFill = opponentFill,
            playerHPText = playerHPText,
            opponentHPText = opponentHPText,
            skipButton = skip,
            playerTurnIndicator = playerTurn,
            opponentTurnIndicator = opponentTurn,
            phaseIndicators = phaseIndicators,
            background = background,
            backgroundGlow = glow,
            timer = timer,
            timerFill = timerFill,
            timerCaption = timerCaption,
            timerSeconds = timerSeconds,
            latency = latency,
            latencyImage = latencyImage,
            latencyText = latencyText,
            infoPanel = infoPanel,
            infoText = infoText,
            pauseButton = pause,
            playerNameText = playerName,
            replayDirector = replay,
            spectatorControls = spectatorControls,
            spectatorTitle = spectatorTitle,
            spectatorsText = spectators,
            chatSendButton = send,
            playerPicture = playerPicture,
            opponentPicture = opponentPicture,
            opponentNameText = opponentName,
            chatButton = chatButton,
            chatPanel = chatPanel,
            chatList = chatList,
            chatInput = chatInput,
            chatUnreadBadge = unread,
            chatUnreadText = unreadText,
            chatLineTemplate = chatLine,
            muteButton = mute,
            emoteButton = emoteButton,
            emoteMenu = emoteMenu,
            playerBubble = playerBubble,
            opponentBubble = opponentBubble,
            fullCardView = full,
            fullCardHolder = holder,
            cardInfo = cardInfo,
            cardTemplate = CardViewFactory.Build(),
            cardBackTemplate = BuildCardBack(),
            attackMarkerTemplate = BuildAttackMarker(),
            layout = layout,
            cardInHandDistanceX = layout.CardInHandDistanceX,
            cardInHandYCollapsed = layout.CardInHandYCollapsed,
        };
        // Comes after the initializer because the background and glow nodes have to be in the
        // manager's fields first.
        manager.ShowBackground("ladder");
        root.AddBehaviour(manager);
        // Runs after the overlays are added, so arrows, damage numbers and the turn banner come
        // over them in the root's order.
        BattleFeedback(root, opponentRow);
        // The coach speaks over the turn banner: the first turn's banner would otherwise cross his text.
        coach.tutorialScreen?.SetAsLastSibling();
        if (GameApp.Options.AutoPlay)
            root.AddBehaviour(new AutoPlayer());
        // From here on input is only forwarded: each control calls one manager method, and whether
        // the move is allowed at that moment is not checked here.
        skip.OnClick.AddListener(manager.NextPhase);
        playerDeck.OnClick.AddListener(manager.DrawCardFromDeckThroughUI);
        opponentRow.OnClick.AddListener(manager.DirectAttackOnOpponent);
        pause.OnClick.AddListener(manager.Pause);
        dim.OnClick.AddListener(manager.HideFullCardView);
        chatButton.OnClick.AddListener(manager.ToggleChat);
        leaveWatching.OnClick.AddListener(manager.LeaveWatching);
        send.OnClick.AddListener(manager.SendChatMessage);
        // Finishing the edit in the input field goes to the same method as the SEND button; the
        // event's argument is not used.
        chatInput.EndEdit += _ => manager.SendChatMessage();
        mute.OnClick.AddListener(manager.ToggleMute);
        emoteButton.OnClick.AddListener(manager.ToggleEmoteMenu);
        // Each pass of the loop has its own id, so every button's lambda keeps the emote it was
        // built for.
        foreach (var (id, button) in emoteButtons)
            button.OnClick.AddListener(() => manager.SendEmote(id));
    }

    /// <summary>The small button by the player's life panel and the six emotes it opens beside it.</summary>
    static (Button Button, Node Menu, List<(string Id, Button Button)> Emotes) EmoteControls(Node root, Node world)
    {
        var theme = Theme.Current;
        var button = world.Add(Ui.TextButton("EmoteButton", "", theme.ButtonSecondary, 18).Localized("battle.emote.button").At(136, 500, 110, 44));
        // Height of one row, gap included: buttons are 42 - 6 = 36 high. Six rows plus 16 make the
        // menu 268 high, and starting at 544 - 268 = 276 puts its foot at 544, where EMOTE ends
        // (500 + 44). The 6 in that sum has to match the number of emote ids.
        const float Row = 42;
        // Opens to the right of the buttons, its foot level with EMOTE's.
        var menu = root.Add(new FadingGroup("EmoteMenu") { ActiveSelf = false, BlocksTaps = true }.At(256, 544 - (Row * 6 + 16), 230, Row * 6 + 16));
        menu.Add(Ui.Panel("EmoteMenuBack", OverlayPanel, 16).Stretched());
        var emotes = new List<(string, Button)>();
        for (int i = 0; i < Ringside.Protocol.BattleEmotes.Ids.Count; i++)
        {
            // The protocol's id serves three purposes: it names the button, selects its text
            // through EmoteEntry, and is what the click later sends.
            string id = Ringside.Protocol.BattleEmotes.Ids[i];
            emotes.Add((id, menu.Add(Ui.TextButton("Emote_" + id, "", theme.ButtonPrimary, 18).Localized(GameManager.EmoteEntry(id)).At(10, 8 + i * Row, 210, Row - 6))));
        }
        return (button, menu, emotes);
    }

    /// <summary>A speech bubble to the right of a side's controls, hidden until an emote shows in it.</summary>
    static EmoteBubble EmoteBubbleAt(Node world, string name, float y)
    {
        // Starts at x 262, 12 to the right of the life panels, which end at 250; the tail added
        // below bridges part of that gap.
        var bubble = world.Add(Ui.Panel(name, new Rgba(0.98f, 0.97f, 0.9f), 20).At(262, y, 220, 50));
        bubble.OutlineWidth = 3;
        bubble.OutlineColor = Theme.Current.Accent;
        bubble.RaycastTarget = false;
        bubble.ActiveSelf = false;
        // The tail, pointing at the panel.
        bubble.Add(new ImageNode("Tail") { Color = new Rgba(0.98f, 0.97f, 0.9f), CornerRadius = 3, RaycastTarget = false }.Centered(16, 16, ax: 0, dx: -4));
        var text = bubble.Add(Ui.Heading("EmoteText", "", 24, new Rgba(0.1f, 0.08f, 0.12f)).Stretched(6));
        text.Wrap = false;
        // With wrapping off, a long translation is made smaller to stay on one line inside the
        // fixed 220 by 50 bubble.
        text.ShrinkToFit = true;
        return bubble.AddBehaviour(new EmoteBubble { text = text });
    }

    /// <summary>What makes the battle read: whose turn it is, what each blow did, and what a chosen attacker may hit.</summary>
    static void BattleFeedback(Node root, Node opponentRow)
    {
        AttackArrow.Build(root, opponentRow);
        // DamageNumbers adds its labels as children of this node, so stretching it over the root
        // lets them appear anywhere on the table. It compares the manager's state with what it saw
        // on the previous update, and does nothing while there is no current manager.
        root.Add(new Node("DamageNumbers").Stretched()).AddBehaviour(new DamageNumbers());
        TurnBanner.Build(root);
    }

    /// <summary>The ring under the table: a mat with an apron and three ropes on each side.</summary>
    static void BuildRing(Node world)
    {
        // Centred 322 below the top and 420 high, the mat spans 112 to 532. The ropes use the same
        // 322, so the two must be moved together.
        var mat = world.Add(new ImageNode("Mat") { Color = new Rgba(0.16f, 0.17f, 0.22f, 0.92f), GradientBottom = new Rgba(0.09f, 0.09f, 0.13f, 0.95f), CornerRadius = 26, RaycastTarget = false, CacheContent = true }
            .Centered(900, 420, ay: 0, dy: 322));
        mat.OutlineWidth = 6;
        mat.OutlineColor = new Rgba(0.85f, 0.85f, 0.9f, 0.25f);
        mat.Add(new ImageNode("CentreLine") { Color = new Rgba(1, 1, 1, 0.08f), RaycastTarget = false }.Centered(860, 4));
        mat.Add(Ui.Heading("MatLogo", "RINGSIDE", 80, new Rgba(1, 1, 1, 0.05f)).Centered(600, 90));
        // For each side the ropes step outwards by 9: -452, -461, -470 on the left and 452, 461,
        // 470 on the right. The sign test is what mirrors the step.
        foreach (var x in new[] { -452f, 452f })
            for (int r = 0; r < 3; r++)
                // Beside the mat rather than on it: they reach past its edge, which its cached picture would cut.
                world.Add(new ImageNode("Rope") { Color = new Rgba(0.86f, 0.18f, 0.16f, 0.55f), CornerRadius = 2, RaycastTarget = false }
                    .Centered(6, 380, ay: 0, dx: x + (x < 0 ? -r * 9 : r * 9), dy: 322));
    }

    /// <summary>A deck pile: a few card backs stacked a little apart, with the number of cards left on a tab below.</summary>
    static (Button Deck, TextNode Count) Deck(Node world, string name, float ay, float dy, bool local)
    {
        // The button is transparent and only takes the tap; the pile is drawn by its children.
        // Both decks are buttons, but Build gives a listener to the player's alone.
        var deck = world.Add(new Button(name) { Color = Rgba.Clear, CacheContent = true }
            .Centered(96, 134, ax: 0, ay: ay, dx: 1148 + 60, dy: dy));
        const int Layers = 4;
        for (int i = 0; i < Layers; i++)
        {
            // Lower cards darker, so the pile reads as a stack.
            var shade = 0.55f + 0.45f * i / (Layers - 1);
            // Shades run 0.55, 0.70, 0.85, 1.0 while the offsets go from (-6, 6) to (6, -6), so
            // each card lies 4 further right and 4 higher than the one below, and the last one
            // added is the brightest.
            deck.Add(CardBack("Back" + i, new Rgba(shade, shade, shade)).Centered(84, 118, dx: -6 + i * 4, dy: 6 - i * 4));
        }
        deck.Add(Ui.Panel("CountTab", new Rgba(0, 0, 0, 0.75f), 13).Centered(58, 28, ay: 1, dy: -20));
        var count = deck.Add(Ui.Heading("Count", "0", 26).Centered(58, 28, ay: 1, dy: -20));
        count.Shadow = true;
        // The caption goes on the side of the pile facing the middle of the table: above the
        // player's deck, below the opponent's. It hangs on the world because it lies outside the
        // cached deck, which would cut it off.
        world.Add(Ui.Label(name + "Caption", "", 13, Theme.Current.TextMuted, bold: true).Localized(local ? "battle.hud.yourdeck" : "battle.hud.opponent")
            .Centered(130, 20, ax: 0, ay: ay, dx: 1148 + 60, dy: dy + (local ? -82 : 82)));
        return (deck, count);
    }

    /// <summary>
    /// Builds one side's life panel. The colour is used twice, for the picture's background and for
    /// the bar, so a side is recognised by one colour.
    /// </summary>
    static (TextNode Name, ImageNode Fill, TextNode Hp, Button Picture) LifePanel(Node world, string name, string captionEntry, float y, Rgba color)
    {
        var panel = world.Add(Ui.Panel(name + "Panel", HudPanel, 18).At(20, y, 230, 110));
        panel.CacheContent = true;
        var picture = panel.Add(new Button(name + "Picture") { Color = color, CornerRadius = 30 }.At(12, 12, 60, 60));
        var nameText = panel.Add(Ui.Label(name + "Name", "", 18, Theme.Current.TextMuted, bold: true, align: TextAlign.Start).Localized(captionEntry).At(84, 12, 140, 24));
        // Reads the first letter from the name label, so the label must have its text before this
        // line. Markup is stripped first, otherwise the initial could be a tag's opening
        // character.
        picture.Add(Ui.Label("Initial", RichText.Strip(nameText.Text)[..1], 30, bold: true).Stretched());
        // Keep this a direct child of the panel: DamageNumbers takes the text's parent as the
        // panel and measures it to float lost lifepoints beside it.
        var hp = panel.Add(Ui.Heading(name + "HPText", "150", 40, align: TextAlign.Start).At(84, 34, 140, 40));
        hp.Shadow = true;
        panel.Add(new ImageNode(name + "HPBack") { Color = new Rgba(0, 0, 0, 0.55f), CornerRadius = 8, RaycastTarget = false }.At(12, 82, 206, 16));
        // Occupies exactly the same rectangle as the dark back, which therefore shows through
        // wherever the horizontal fill has run down.
        var fill = panel.Add(new ImageNode(name + "HPFill") { Color = color, CornerRadius = 8, GradientBottom = Rgba.Lerp(color, Rgba.Black, 0.35f), FillMethod = FillMethod.Horizontal, RaycastTarget = false }
            .At(12, 82, 206, 16));
        return (nameText, fill, hp, picture);
    }

    /// <summary>The back of a card: the opponent's hand shows only this.</summary>
    static Node BuildCardBack()
    {
        // Uses the size of a full card so that a back and a face can take the same place in a
        // hand.
        var size = CardViewFactory.CardSize;
        return CardBack(GameManager.CardBackName, Rgba.White).Centered(size.X, size.Y);
    }

    /// <summary>The drawn card back; without its picture, a plain panel in its colours.</summary>
    static ImageNode CardBack(string name, Rgba shade)
    {
        // May be null, and colour and outline both depend on it. With a picture the shade tints it
        // directly and no outline is drawn; without one the shade is multiplied into a dark blue
        // and a 4 wide accent outline marks the edge, so a deck's darker lower cards work either
        // way.
        var picture = Artwork.CardBack;
        return new ImageNode(name)
        {
            Picture = picture,
            Color = picture != null ? shade : new Rgba(0.12f, 0.1f, 0.32f).Multiply(shade),
            CornerRadius = 14,
            OutlineWidth = picture != null ? 0 : 4,
            OutlineColor = Theme.Current.Accent,
            RaycastTarget = false,
        };
    }

    /// <summary>An attack marker: a transparent button over the card with a fist in its lower half.</summary>
    static Button BuildAttackMarker()
    {
        // No size is set, since this is a template; the fist is anchored at 62% of the marker's
        // height and follows whatever size it is given.
        var marker = new Button(GameManager.MarkerName) { Color = new Rgba(0.9f, 0.1f, 0.1f, 0.12f), CornerRadius = 14 };
        var fist = marker.Add(new Node("Fist").Centered(90, 90, ay: 0.62f));
        var icon = fist.Add(new ImageNode("FistBack") { Color = Rgba.White, CornerRadius = 45, RaycastTarget = false }.Centered(90, 90));
        icon.OutlineWidth = 4;
        icon.OutlineColor = new Rgba(0, 0, 0, 0.7f);
        // Four knuckles 16 wide at -24, -8, 8 and 24 touch each other and span -32 to 32. The palm
        // comes afterwards, so it covers their lower ends, from 1 to 5 below the centre.
        for (int i = 0; i < 4; i++)
            fist.Add(new ImageNode("Knuckle" + i) { Color = new Rgba(0.95f, 0.76f, 0.6f), CornerRadius = 8, OutlineWidth = 2, OutlineColor = new Rgba(0.3f, 0.15f, 0.1f), RaycastTarget = false }
                .Centered(16, 30, dx: -24 + i * 16, dy: -10));
        fist.Add(new ImageNode("Palm") { Color = new Rgba(0.95f, 0.76f, 0.6f), CornerRadius = 10, OutlineWidth = 2, OutlineColor = new Rgba(0.3f, 0.15f, 0.1f), RaycastTarget = false }
            .Centered(62, 30, dy: 16));
        // The animation is given the round back as its icon, while it is attached to the node that
        // holds the whole fist.
        fist.AddBehaviour(new FistAnimation { icon = icon });
        return marker;
    }
}

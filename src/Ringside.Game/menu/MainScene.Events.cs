/*
 * Builds the three stages where a player picks a difficulty or an opponent: the ladder, the score
 * event and the rival event. Each builder fills a stage group it is given, wires buttons to the
 * manager's Confirm methods with the picked index, and stores the nodes that change later on
 * MainManager. EnergyPanel supplies the energy bar to all three, and one index selects a
 * difficulty's name and colour. The manager's layout, and the ladder's card template, must be set
 * before the card-showing stages are built, because their cards are created at once.
 */
using System.Globalization;
using System.Numerics;
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

public static partial class MainScene
{
    /// <summary>
    /// Indexed by difficulty in step with DifficultyNames, so the two arrays must grow together.
    /// The ladder uses the first three colours, the score event all four.
    /// </summary>
    static readonly Rgba[] DifficultyColors =
    [
        new(0.18f, 0.61f, 0.29f), new(0.86f, 0.55f, 0.1f), new(0.78f, 0.19f, 0.18f), new(0.48f, 0.25f, 0.63f),
    ];

    /// <summary>Node names of the difficulties; their texts are the "difficulty." entries of the same words.</summary>
    static readonly string[] DifficultyNames = ["EASY", "MEDIUM", "HARD", "MONSTER"];

    static string DifficultyEntry(int d) => "difficulty." + DifficultyNames[d].ToLowerInvariant();

    static void BuildLadderStage(MainManager m, FadingGroup stage)
    {
        var theme = Theme.Current;
        Header(stage, "ladder.title", "ladder.subtitle");
        // Three slots against four difficulty names: MONSTER is not offered on the ladder.
        m.rtcDifficultyButtons = new Button[3];
        for (int d = 0; d < 3; d++)
        {
            // The lambda needs its own copy because a for variable is shared by all iterations;
            // capturing d itself would make every button pass 3.
            int difficulty = d;
            var button = stage.Add(Wired(Ui.TextButton("Difficulty" + DifficultyNames[d], "", DifficultyColors[d], 22).Localized(DifficultyEntry(d)).At(40 + d * 172, 104, 160, 52),
                m, () => m.SetRTCDifficulty(difficulty)));
            // The cost shown is the index plus one, so 1 for EASY and 3 for HARD. As a child of
            // the button the label moves with it, spanning 17 to 35 units below its lower edge.
            button.Add(Ui.Label("DifficultyCost", "", 13, theme.TextMuted, bold: true).Localized("ladder.cost", d + 1).Centered(160, 18, ay: 1f, dy: 26));
            m.rtcDifficultyButtons[d] = button;
        }
        // Starts as a child of the first button, so EASY is marked at first. Anchored to the
        // button's bottom centre and offset by 36, it sits just under the cost label, which ends
        // at 35.
        m.rtcSelectionMarker = m.rtcDifficultyButtons[0].Add(new ImageNode("SelectionMarker") { Color = theme.Accent, CornerRadius = 3, RaycastTarget = false });
        m.rtcSelectionMarker.Anchor = new Vector2(0.5f, 1f);
        m.rtcSelectionMarker.Pivot = new Vector2(0.5f, 0f);
        m.rtcSelectionMarker.Size = new Vector2(120, 6);
        m.rtcSelectionMarker.Position = new Vector2(0, 36);
        (m.rtcEnergyFill, m.rtcEnergyText) = EnergyPanel(m, stage, "RTCEnergy", "energy.ladder", new Rgba(0.2f, 0.8f, 0.3f), User.LadderBar);
        // EnergyPanel returns only the fill and the text, so the panel is looked up by the name it
        // builds, "RTCEnergy" plus "Panel". This must follow that call, and changing either name
        // alone makes Find miss and the Add throw.
        m.rtcEnergyTimer = stage.Find("RTCEnergyPanel")!.Add(Ui.Label("RTCEnergyTimer", "10:00", 16, theme.Text, bold: true, align: TextAlign.End).At(210, 12, 130, 24));
        m.rtcEnergyTimer.Add(Ui.Label("TimerCaption", "", 13, theme.TextMuted, bold: true, align: TextAlign.Start).Localized("energy.nextbar").At(0, 0, 90, 24));

        var list = stage.Add(new ScrollList("LadderList") { Vertical = false, Horizontal = true }.At(0, 196, 1280, 420));
        list.Content.Layout = new StackLayout { Vertical = false, Spacing = 14, PaddingLeft = 30, PaddingTop = 10 };
        list.Content.Size = new Vector2(0, 400);
        list.Content.AddBehaviour(new ScrollContentAdjuster());
        m.rtcContent = list.Content;
        float scale = m.layout.CardScales["ladder"];
        // Entry width and card offset below are worked out from the scaled size, since CardSize
        // alone ignores the scale set on the card.
        var size = CardViewFactory.CardSize * scale;
        for (int i = 0; i < StaticGeneralManager.RTCOpponentCount; i++)
        {
            int opponent = i;
            var entry = list.Content.Add(new Node("Opponent" + i.ToString(CultureInfo.InvariantCulture)).At(0, 0, size.X + 16, 380));
            var card = m.cardTemplate.Instantiate<Button>(entry);
            card.Name = "OpponentButton";
            card.Scale = new Vector2(scale);
            card.Anchor = new Vector2(0.5f, 0);
            // Half the scaled height puts the card's top edge at 44, clear of the number label
            // that ends at 36.
            card.Position = new Vector2(0, 44 + size.Y / 2);
            Wired(card, m, () => m.ConfirmPlayRTC(opponent));
            entry.Add(Ui.Label("OpponentNumber", "", 20, theme.Accent, bold: true).Localized("ladder.number", i + 1).At(0, 6, size.X + 16, 30));
            // Centred on the same point as the card, with its name taken from MainManager so that
            // both use one spelling. It is no raycast target, so it does not take taps meant for
            // the card under it.
            var lockBadge = entry.Add(Ui.Panel(MainManager.LockBadgeName, new Rgba(0, 0, 0, 0.75f), 12).Centered(120, 36, ay: 0, dy: 44 + size.Y / 2));
            lockBadge.RaycastTarget = false;
            lockBadge.Add(Ui.Label("LockText", "", 18, theme.TextMuted, bold: true).Localized("event.locked").Stretched());
        }
    }

    static void BuildScoreEventStage(MainManager m, FadingGroup stage)
    {
        var theme = Theme.Current;
        Header(stage, "quillon.title", "quillon.subtitle");
        var score = stage.Add(Ui.Panel("ScorePanel", new Rgba(0, 0, 0, 0.4f), 18).At(40, 104, 440, 70));
        m.eventScoreText = score.Add(Ui.Label("EventScoreText", "", 40, theme.Accent, bold: true).Localized("quillon.score", 0).Stretched());
        m.eventScoreText.Shadow = true;
        // Both event stages append a panel for User.EventBar to this list, so one energy bar has
        // two displays to keep in step. Building a stage twice would leave an extra pair in it.
        m.eventEnergyBars.Add(EnergyPanel(m, stage, "ScoreEventEnergy", "energy.event", new Rgba(0.65f, 0.4f, 0.95f), User.EventBar));
        for (int d = 0; d < DifficultyNames.Length; d++)
        {
            int difficulty = d;
            var color = DifficultyColors[d];
            // Four tiles of 282 at a step of 306 run from 40 to 1240, leaving equal margins on a
            // 1280 wide stage.
            var tile = stage.Add(Wired(new Button("EventDifficulty" + DifficultyNames[d]) { Color = Rgba.Lerp(color, Rgba.Black, 0.1f), GradientBottom = Rgba.Lerp(color, Rgba.Black, 0.7f), CornerRadius = 22 }
                .At(40 + d * 306, 200, 282, 400), m, () => m.ConfirmPlayEvent(difficulty)));
            tile.OutlineWidth = 3;
            tile.OutlineColor = Rgba.Lerp(color, Rgba.White, 0.4f);
            var name = tile.Add(Ui.Label("DifficultyName", "", 40, Rgba.White, bold: true).Localized(DifficultyEntry(d)).At(0, 40, 282, 56));
            name.Shadow = true;
            // Pips up to and including the tile's index are solid white, so MEDIUM (1) shows two
            // of four. Subtracting 1.5 centres the row: the offsets are -78, -26, 26 and 78.
            for (int pip = 0; pip < 4; pip++)
                tile.Add(new ImageNode("Pip" + pip) { Color = pip <= d ? Rgba.White : new Rgba(1, 1, 1, 0.18f), CornerRadius = 7, RaycastTarget = false }
                    .Centered(40, 14, ay: 0, dx: (pip - 1.5f) * 52, dy: 128));
            // GameManager.EventScores needs an entry for each name in DifficultyNames, or this
            // index throws while the stage is being built.
            var points = "+" + GameManager.EventScores[d].ToString(CultureInfo.InvariantCulture);
            tile.Add(Ui.Label("Points", points, 56, theme.Accent, bold: true).At(0, 180, 282, 70)).Shadow = true;
            tile.Add(Ui.Label("PointsCaption", "", 18, new Rgba(1, 1, 1, 0.8f), bold: true).Localized("quillon.points").At(0, 250, 282, 28));
            var play = tile.Add(Ui.Panel("PlayPill", new Rgba(0, 0, 0, 0.45f), 18).At(46, 326, 190, 46));
            play.Add(Ui.Label("PlayText", "", 22, Rgba.White, bold: true).Localized("quillon.fight").Stretched());
        }
    }

    static void BuildSixOpponentStage(MainManager m, FadingGroup stage)
    {
        var theme = Theme.Current;
        Header(stage, "ironpact.title", "ironpact.subtitle");
        m.eventEnergyBars.Add(EnergyPanel(m, stage, "IronPactEnergy", "energy.event", new Rgba(0.2f, 0.8f, 0.75f), User.EventBar));
        var content = stage.Add(new Node("IronPactList").At(0, 150, 1280, 460));
        m.kesterEventContent = content;
        float scale = m.layout.CardScales["event"];
        // The opponent table sets the number of rivals, and EventPrizes must be at least as long.
        // With six, the last entry runs from 1058 to 1254; a seventh would start at 1264 and leave
        // the 1280 wide list.
        for (int k = 0; k < GameManager.EventOpponents.Length; k++)
        {
            int rival = k;
            var entry = content.Add(new Node("Rival" + k.ToString(CultureInfo.InvariantCulture)).At(28 + k * 206, 0, 196, 450));
            var button = entry.Add(Wired(new Button("RivalButton") { Color = new Rgba(0.07f, 0.16f, 0.15f, 0.95f), GradientBottom = new Rgba(0.02f, 0.05f, 0.05f, 0.95f), CornerRadius = 18 }
                .Stretched(), m, () => m.ConfirmPlayKesterMatch(rival)));
            button.OutlineWidth = 2;
            button.OutlineColor = new Rgba(0.2f, 0.6f, 0.56f);
            button.Add(Ui.Label("RivalNumber", "", 18, theme.Accent, bold: true).Localized("ironpact.rival", k + 1).At(0, 10, 196, 28));
            var card = ShowCardView(m, button, GameManager.EventOpponents[k], scale);
            card.Anchor = new Vector2(0.5f, 0);
            card.Position = new Vector2(0, 44 + CardViewFactory.CardSize.Y * scale / 2);
            var bar = button.Add(new Node("WrestlerBar").At(14, 286, 168, 150));
            bar.Add(new ImageNode("BarBack") { Color = new Rgba(0, 0, 0, 0.6f), CornerRadius = 9, RaycastTarget = false }.At(0, 0, 168, 18));
            bar.Add(new ImageNode("BarFill") { Color = new Rgba(0.2f, 0.85f, 0.75f), CornerRadius = 9, FillAmount = 0, FillMethod = FillMethod.Horizontal, RaycastTarget = false }.At(0, 0, 168, 18));
            var progress = bar.Add(Ui.Label("ProgressText", "", 20, theme.Text, bold: true).At(0, 26, 168, 32));
            // The starting text matches an empty bar: zero progress on EASY for the first rival,
            // locked for the others. The difficulty goes in as a term, so its name is localized
            // too.
            if (k == 0)
                progress.Localized("ironpact.progress", 0, LocalizedText.Term(DifficultyEntry(0)));
            else
                progress.Localized("event.locked");
            progress.Wrap = false;
            progress.ShrinkToFit = true;
            var prize = PrizeCardText.Term(GameManager.EventPrizes[k].Name);
            bar.Add(Ui.Label("PrizeText", "", 13, theme.TextMuted, bold: true).Localized("ironpact.prize", prize).At(0, 66, 168, 60));
            // Until the stored progress is shown, only the first rival is open.
            button.Interactable = k == 0;
        }
    }

    /// <summary>An energy bar with its fill, its count and a refill button.</summary>
    static (ImageNode Fill, TextNode Text) EnergyPanel(MainManager m, Node stage, string name, string captionEntry, Rgba color, int bar)
    {
        var theme = Theme.Current;
        var panel = stage.Add(Ui.Panel(name + "Panel", new Rgba(0, 0, 0, 0.45f), 18).At(820, 16, 440, 96));
        panel.OutlineWidth = 2;
        panel.OutlineColor = color.WithAlpha(0.5f);
        panel.Add(Ui.Label("EnergyCaption", "", 16, theme.TextMuted, bold: true, align: TextAlign.Start).Localized(captionEntry).At(18, 12, 200, 24));
        panel.Add(new ImageNode(name + "Back") { Color = new Rgba(0, 0, 0, 0.6f), CornerRadius = 12 }.At(18, 44, 322, 34));
        // Back, fill and text share one rectangle and are added in that order, so the colour
        // covers the back and the count stays readable on top.
        var fill = panel.Add(new ImageNode(name + "Fill") { Color = color, GradientBottom = Rgba.Lerp(color, Rgba.Black, 0.35f), CornerRadius = 12, FillMethod = FillMethod.Horizontal, RaycastTarget = false }
            .At(18, 44, 322, 34));
        var text = panel.Add(Ui.Label(name + "Text", "", 20, Rgba.White, bold: true).At(18, 44, 322, 34));
        text.Shadow = true;
        // The bar number is captured here, so one confirm method serves every panel and learns
        // from it which energy to refill.
        panel.Add(Wired(Ui.TextButton(name + "RefillButton", "", theme.ButtonPrimary, 18).Localized("energy.refill").At(350, 38, 76, 46), m, () => m.ConfirmRefillEnergy(bar)));
        return (fill, text);
    }
}

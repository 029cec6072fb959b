using System.Numerics;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

/// <summary>
/// Builds "MainScene": the background and music, the eight stages, the top bar, the options bar, the daily
/// overlays and the tutorial screens, and hands them to the <see cref="MainManager"/>.
/// </summary>
public static partial class MainScene
{
    /// <summary>The stages sit below the top bar.</summary>
    const float StageTop = 84;

    static readonly Rgba BarColor = new(0, 0, 0, 0.4f);
    static readonly Rgba CoinColor = new(0.95f, 0.72f, 0.02f);
    static readonly Rgba DiamondColor = new(0.2f, 0.75f, 0.95f);

    public static void Build(Node root)
    {
        var layout = MenuLayout.Load();
        var menuColors = layout.Backgrounds["menu"];
        var background = root.Add(new ImageNode("StageBackground") { Color = menuColors[0], GradientBottom = menuColors[1], RaycastTarget = false }.Stretched());
        root.Add(new Node("Sounds") { Tag = StaticGeneralManager.SoundTag });
        var music = root.Add(new Node("MusicPlayer") { Tag = StaticGeneralManager.MusicTag })
            .AddBehaviour(new AudioSource { clip = SoundBank.MenuMusic, loop = true, playOnAwake = true });

        // The controller first: its set-up loads the card pictures every card view below shows.
        var m = root.AddBehaviour(new MainManager
        {
            layout = layout,
            canvas = root,
            messageTemplate = DialogTemplate.Build(),
            levelUpTemplate = LevelUpTemplate.Build(),
            profileTemplate = ProfileUIHandler.BuildTemplate(),
            stageBackground = background,
            musicPlayer = music,
            stageTransSpeed = layout.StageTransSpeed,
            resetObjectivesOnRun = layout.ResetObjectivesOnRun,
            cardTemplate = CardViewFactory.Build(),
        });

        var stageArea = root.Add(new Node("StageArea").At(0, StageTop, Engine.DesignSize.X, Engine.DesignSize.Y - StageTop));
        foreach (var (name, help) in layout.Stages)
        {
            var stage = stageArea.Add(new FadingGroup(name) { ActiveSelf = false, Alpha = 0 }.Stretched());
            m.Stages.Add(stage);
            m.stageHelpEntries.Add(help);
            BuildStage(m, name, stage);
        }
        BuildTopBar(root, m);
        BuildOptionsBar(root, m);
        BuildTutorials(root, m, layout);
        BuildObjectivesView(root, m);
        BuildDailyView(root, m);
        BuildPackOverlay(root, m);
        BuildDeckEditorOverlays(root, m);
        BuildFriendsView(root, m);
        BuildLeaderboardView(root, m);
    }

    static void BuildStage(MainManager m, string name, FadingGroup stage)
    {
        switch (name)
        {
            case nameof(MainManager.MainStage):
                m.MainStage = stage;
                BuildMainStage(m, stage);
                break;
            case nameof(MainManager.StoreStage):
                m.StoreStage = stage;
                BuildStoreStage(m, stage);
                break;
            case nameof(MainManager.DeckStage):
                m.DeckStage = stage;
                BuildDeckStage(m, stage);
                break;
            case nameof(MainManager.OptionsStage):
                m.OptionsStage = stage;
                BuildOptionsStage(m, stage);
                break;
            case nameof(MainManager.SpecialEventStage):
                m.SpecialEventStage = stage;
                BuildScoreEventStage(m, stage);
                break;
            case nameof(MainManager.KesterEventStage):
                m.KesterEventStage = stage;
                BuildSixOpponentStage(m, stage);
                break;
            case nameof(MainManager.RTCStage):
                m.RTCStage = stage;
                BuildLadderStage(m, stage);
                break;
            case nameof(MainManager.MatchmakingStage):
                m.MatchmakingStage = stage;
                m.waitingRoom = MatchmakingStage.BuildInMenu(stage, m);
                break;
            default:
                throw new InvalidDataException("The menu layout names an unknown stage: " + name);
        }
    }

    /// <summary>A button that plays the click and then runs its action.</summary>
    static Button Wired(Button button, MainManager m, Action action)
    {
        button.OnClick.AddListener(m.Click);
        button.OnClick.AddListener(action);
        return button;
    }

    /// <summary>A stage's title and its line of explanation, given as the entries of their texts.</summary>
    static void Header(Node stage, string titleEntry, string subtitleEntry)
    {
        var theme = Theme.Current;
        var t = stage.Add(Ui.Heading("StageTitle", "", 44, theme.Accent, TextAlign.Start).Localized(titleEntry).At(40, 10, 700, 52));
        t.Shadow = true;
        // Shadowed text is costly to draw every frame and these change only with the language.
        t.CacheContent = true;
        stage.Add(Ui.Label("StageSubtitle", "", 18, theme.TextMuted, align: TextAlign.Start).Localized(subtitleEntry).At(42, 62, 770, 28)).CacheContent = true;
    }

    /// <summary>A card view that only shows: taps go to what it sits on.</summary>
    static Button ShowCardView(MainManager m, Node parent, int cardID, float scale)
    {
        var view = m.cardTemplate.Instantiate<Button>(parent);
        view.RaycastTarget = false;
        view.Scale = new Vector2(scale);
        view.GetBehaviour<CardUIHandler>()!.Init(cardID);
        return view;
    }

    /// <summary>Cards fanned around the centre of <paramref name="fan"/>, the middle one in front.</summary>
    static void Fan(MainManager m, Node fan, IReadOnlyList<int> cards, float scale, float spread)
    {
        for (int i = 0; i < cards.Count; i++)
        {
            float side = i - (cards.Count - 1) / 2f;
            var view = ShowCardView(m, fan, cards[i], scale);
            view.Position = new Vector2(side * spread, Math.Abs(side) * 14);
            view.Rotation = side * 8;
        }
        if (cards.Count == 3)
            fan.Children[1].SetAsLastSibling();
    }
}

using System.Collections;
using System.Globalization;
using Ringside.Game.Account;
using Ringside.Game.Battle;
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using static Ringside.Game.Services.MessageScript;

namespace Ringside.Game.Menu;

public sealed partial class MainManager
{
    public FadingGroup MainStage = null!;
    public FadingGroup StoreStage = null!;
    public FadingGroup DeckStage = null!;
    public FadingGroup OptionsStage = null!;
    public FadingGroup SpecialEventStage = null!;
    public FadingGroup KesterEventStage = null!;
    public FadingGroup RTCStage = null!;
    public FadingGroup MatchmakingStage = null!;

    /// <summary>Every stage, in the layout's order; <see cref="stageHelps"/> holds their help texts in the same order.</summary>
    public List<FadingGroup> Stages = new();
    /// <summary>The help text of each stage, as shown, in the language chosen now.</summary>
    public List<string> stageHelps => stageHelpEntries.ConvertAll(entry => LocalizedText.Text(entry));
    /// <summary>The layout's localisation entries of the help texts, one per stage.</summary>
    public List<string> stageHelpEntries = new();
    public FadingGroup activeStage = null!;
    /// <summary>Places to go back to; the last entry is the top.</summary>
    public List<FadingGroup> lastStagesStack = new();
    /// <summary>True while a two-way transition runs; further requests are dropped meanwhile.</summary>
    public bool staging;
    public float stageTransSpeed = 5;

    /// <summary>The locker room's first-visit instructions, shown one after another.</summary>
    const int LockerRoomInstructions = 4;

    /// <summary>The stage buttons' action.</summary>
    public void GoToStage(FadingGroup targetStage) => StartTask(TransStage(targetStage, false));

    /// <summary>The back button and the back key: close the newest thing open, else go back one stage.</summary>
    public void GoBack()
    {
        if (StaticGeneralManager.HideNewestMessage())
            return;
        if (packOverlayShown)
        {
            HidePackOverlay();
            return;
        }
        if (editorIsShown)
        {
            HideEditor();
            return;
        }
        if (filterIsShown)
        {
            HideFilter();
            return;
        }
        if (shownDaily)
        {
            HideDaily();
            return;
        }
        if (StaticGeneralManager.profileView is { IsAlive: true, shown: true })
        {
            StaticGeneralManager.HideProfile();
            return;
        }
        if (shownFriends)
        {
            HideFriends();
            return;
        }
        if (leaderboard.shown)
        {
            HideLeaderboard();
            return;
        }
        StartTask(TransStage(null, true));
    }

    /// <summary>One stage transition: fade the shown stage out, enter the target and fade it in.</summary>
    public IEnumerator TransStage(FadingGroup? targetStage, bool goingBack)
    {
        if (staging)
            yield break;
        var target = targetStage;
        if (goingBack)
        {
            if (lastStagesStack.Count == 0)
                yield break;
            target = lastStagesStack[^1];
        }
        if (target == null)
            yield break;
        if (target == activeStage)
        {
            ShowOnly(target);
            yield break;
        }
        staging = true;
        if (activeStage == MatchmakingStage)
            StopMatchmaking();
        SetChrome(target);
        yield return activeStage.Fade(stageTransSpeed, fadeIn: false, destroyAtEnd: false);

        activeStage.ActiveSelf = false;
        if (goingBack)
            lastStagesStack.RemoveAt(lastStagesStack.Count - 1);
        else
            lastStagesStack.Add(activeStage);
        foreach (var stage in Stages)
            if (stage != target)
                stage.ActiveSelf = false;
        SetBackgroundAndMusic(target);
        EnterStage(target);
        target.ActiveSelf = true;
        yield return target.Fade(stageTransSpeed, fadeIn: true, destroyAtEnd: false);

        activeStage = target;
        staging = false;
    }

    /// <summary>The reset path: exactly the active stage shows, at full opacity, without a fade.</summary>
    void ShowOnly(FadingGroup target)
    {
        SetChrome(target);
        foreach (var stage in lastStagesStack)
        {
            stage.Alpha = 0;
            stage.ActiveSelf = false;
        }
        foreach (var stage in Stages)
            if (stage != activeStage)
                stage.ActiveSelf = false;
        activeStage.ActiveSelf = true;
        activeStage.Alpha = 1;
        activeStage.Interactable = true;
    }

    void SetChrome(FadingGroup target)
    {
        backButton.Interactable = target != MainStage;
        optionsBar.ActiveSelf = target == MainStage;
        _chromeStage = target;
        PlaceGuide();
    }

    void SetBackgroundAndMusic(FadingGroup target)
    {
        ShowBackground(target == SpecialEventStage ? "specialevent" : "menu");
        if (target == SpecialEventStage)
        {
            SwitchMusic(SoundBank.EventMusic);
        }
        else if (target == KesterEventStage)
        {
            ShowBackground("kesterevent");
        }
        else if (musicPlayer.clip != SoundBank.MenuMusic)
        {
            SwitchMusic(SoundBank.MenuMusic);
        }
    }

    void ShowBackground(string name)
    {
        var colors = layout.Backgrounds[name];
        stageBackground.Color = colors[0];
        stageBackground.GradientBottom = colors[1];
    }

    void SwitchMusic(SoundClip? clip)
    {
        musicPlayer.Stop();
        musicPlayer.clip = clip;
        musicPlayer.Play();
    }

    void EnterStage(FadingGroup target)
    {
        if (target == DeckStage)
        {
            ResetFilters();
            RefreshDeckAndInventory();
            SwitchToNormalDeckMode();
            if (PreferenceStore.GetInt("deckeditortutorialdone", 0) == 0)
            {
                PreferenceStore.SetInt("deckeditortutorialdone", 1);
                ShowLockerRoomInstruction(0);
            }
        }
        else if (target == StoreStage)
        {
            RefreshPacks();
        }
        else if (target == RTCStage)
        {
            LoadRTCStatus();
        }
        else if (target == SpecialEventStage)
        {
            eventScoreText.Localized("quillon.score", Number(PreferenceStore.GetInt("eventscore_quillon", 0)));
        }
    }

    /// <summary>One dialog of the chain; OK opens the next, the close button ends it.</summary>
    static void ShowLockerRoomInstruction(int i)
    {
        OkCallback? next = i + 1 < LockerRoomInstructions ? () => ShowLockerRoomInstruction(i + 1) : null;
        StaticGeneralManager.SetupMessage(LocalizedText.Text("locker.instruction"), LocalizedText.Text("locker.help." + i.ToString(CultureInfo.InvariantCulture)), next, null).ShowMessage(FadeSpeed);
    }
}

using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>One open dialog: a title, a text, Yes and No or a single Ok, and always Close.</summary>
public sealed class MessageScript : Behaviour
{
    public delegate void YesCallback();
    public delegate void NoCallback();
    public delegate void OkCallback();
    public delegate void CloseCallback();

    /// <summary>Every dialog shows and hides at this fade speed.</summary>
    public const float FadeSpeed = 7f;

    public TextNode titleText = null!;
    public TextNode contentText = null!;
    public Button YesButton = null!;
    public Button NoButton = null!;
    public Button OkButton = null!;
    public Button CloseButton = null!;
    public FadingGroup canvasGroup = null!;

    public string Title { get => titleText.Text; set => titleText.Text = value; }
    public string Content { get => contentText.Text; set => contentText.Text = value; }
    public string Yes { get => Caption(YesButton).Text; set => Caption(YesButton).Text = value; }
    public string No { get => Caption(NoButton).Text; set => Caption(NoButton).Text = value; }
    public string Ok { get => Caption(OkButton).Text; set => Caption(OkButton).Text = value; }

    static TextNode Caption(Button b) => b.Label ?? throw new InvalidOperationException($"{b.Path} has no caption");

    public void SetupMessage(string title, string content, YesCallback? yesCallBack, NoCallback? noCallBack, CloseCallback? closeCallBack) =>
        SetupMessageWithLists(title, content, Listed(yesCallBack), Listed(noCallBack), Listed(closeCallBack));

    public void SetupMessage(string title, string content, OkCallback? okCallBack, CloseCallback? closeCallBack) =>
        SetupMessageWithLists(title, content, Listed(okCallBack), Listed(closeCallBack));

    /// <summary>Yes/No form: an answer runs its callbacks first and then hides the dialog; Close hides first.</summary>
    public void SetupMessageWithLists(string title, string content, IEnumerable<YesCallback>? yesCallBacks, IEnumerable<NoCallback>? noCallbacks, IEnumerable<CloseCallback>? closeCallBacks)
    {
        Title = title;
        Content = content;
        YesButton.OnClick.RemoveAllListeners();
        NoButton.OnClick.RemoveAllListeners();
        CloseButton.OnClick.RemoveAllListeners();
        foreach (var cb in yesCallBacks ?? [])
            YesButton.OnClick.AddListener(() => cb());
        YesButton.OnClick.AddListener(() => HideMessage(FadeSpeed));
        foreach (var cb in noCallbacks ?? [])
            NoButton.OnClick.AddListener(() => cb());
        NoButton.OnClick.AddListener(() => HideMessage(FadeSpeed));
        YesButton.ActiveSelf = true;
        NoButton.ActiveSelf = true;
        OkButton.ActiveSelf = false;
        WireClose(closeCallBacks);
    }

    /// <summary>Ok form.</summary>
    public void SetupMessageWithLists(string title, string content, IEnumerable<OkCallback>? okCallBacks, IEnumerable<CloseCallback>? closeCallBacks)
    {
        Title = title;
        Content = content;
        OkButton.OnClick.RemoveAllListeners();
        CloseButton.OnClick.RemoveAllListeners();
        foreach (var cb in okCallBacks ?? [])
            OkButton.OnClick.AddListener(() => cb());
        OkButton.OnClick.AddListener(() => HideMessage(FadeSpeed));
        YesButton.ActiveSelf = false;
        NoButton.ActiveSelf = false;
        OkButton.ActiveSelf = true;
        WireClose(closeCallBacks);
    }

    void WireClose(IEnumerable<CloseCallback>? closeCallBacks)
    {
        CloseButton.OnClick.AddListener(() => HideMessage(FadeSpeed));
        foreach (var cb in closeCallBacks ?? [])
            CloseButton.OnClick.AddListener(() => cb());
    }

    static T[]? Listed<T>(T? callback) where T : Delegate => callback == null ? null : [callback];

    /// <summary>Adds the dialog to the open list and fades it in.</summary>
    public void ShowMessage(float speed)
    {
        StaticGeneralManager.messages.Add(this);
        // Dialogs fade on real time: the battle's pause stops the game clock while its dialogs are up.
        canvasGroup.StartFade(speed, fadeIn: true, destroyAtEnd: false, unscaled: true);
    }

    /// <summary>A dialog that goes with its scene is no longer open.</summary>
    protected internal override void OnDestroy() => StaticGeneralManager.messages.Remove(this);

    /// <summary>Leaves the open list and stops taking taps at once; destroyed when faded out.</summary>
    public void HideMessage(float speed)
    {
        StaticGeneralManager.messages.Remove(this);
        canvasGroup.Interactable = false;
        canvasGroup.StartFade(speed, fadeIn: false, destroyAtEnd: true, unscaled: true);
    }
}

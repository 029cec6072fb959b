using Ringside.Game.Platform;
using Ringside.Game.Services;
using static Ringside.Game.Services.MessageScript;

namespace Ringside.Game.Foundation;

public static partial class StaticGeneralManager
{
    /// <summary>Dialogs shown and not yet hidden, oldest first.</summary>
    public static ref List<MessageScript> messages => ref ServicePart.messages;

    /// <summary>Yes/No dialog, created above everything on the current screen and not yet shown.</summary>
    public static MessageScript SetupMessage(string title, string content, YesCallback? yesCallBack, NoCallback? noCallBack, CloseCallback? closeCallBack)
    {
        var m = CreateMessage();
        m.SetupMessage(title, content, yesCallBack, noCallBack, closeCallBack);
        return m;
    }

    /// <summary>Ok dialog, created above everything on the current screen and not yet shown.</summary>
    public static MessageScript SetupMessage(string title, string content, OkCallback? okCallBack, CloseCallback? closeCallBack)
    {
        var m = CreateMessage();
        m.SetupMessage(title, content, okCallBack, closeCallBack);
        return m;
    }

    /// <summary>Yes/No dialog with several callbacks per button, run in list order.</summary>
    public static MessageScript SetupMessageWithLists(string title, string content, IEnumerable<YesCallback>? yesCallBacks, IEnumerable<NoCallback>? noCallbacks, IEnumerable<CloseCallback>? closeCallBacks)
    {
        var m = CreateMessage();
        m.SetupMessageWithLists(title, content, yesCallBacks, noCallbacks, closeCallBacks);
        return m;
    }

    /// <summary>Ok dialog with several callbacks per button, run in list order.</summary>
    public static MessageScript SetupMessageWithLists(string title, string content, IEnumerable<OkCallback>? okCallBacks, IEnumerable<CloseCallback>? closeCallBacks)
    {
        var m = CreateMessage();
        m.SetupMessageWithLists(title, content, okCallBacks, closeCallBacks);
        return m;
    }

    /// <summary>The usual message: an Ok dialog without callbacks, shown at once.</summary>
    public static MessageScript ShowInfo(string title, string content)
    {
        var m = SetupMessage(title, content, (OkCallback?)null, null);
        m.ShowMessage(FadeSpeed);
        return m;
    }

    /// <summary>Hides the newest open dialog; false when none is open. The back action uses it first.</summary>
    public static bool HideNewestMessage()
    {
        if (messages.Count == 0)
            return false;
        messages[^1].HideMessage(FadeSpeed);
        return true;
    }

    static MessageScript CreateMessage()
    {
        var template = GlobalVar.Get<Node?>("messagetemplate", null)
            ?? throw new InvalidOperationException("No dialog template has been registered.");
        var canvas = GlobalVar.Get<Node?>("canvas", null)
            ?? throw new InvalidOperationException("No screen root has been registered for dialogs.");
        var dialog = template.Instantiate(canvas);
        return dialog.GetBehaviour<MessageScript>()
            ?? throw new InvalidOperationException("The dialog template has no MessageScript.");
    }
}

using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;

namespace Ringside.Game.Battle;

public sealed partial class GameManager
{
    public FadingGroup chatPanel = null!;
    public ScrollList chatList = null!;
    public InputField chatInput = null!;
    public Button chatSendButton = null!;
    public Node chatUnreadBadge = null!;
    public TextNode chatUnreadText = null!;
    public TextNode chatLineTemplate = null!;
    /// <summary>
    /// Lines added since the panel was last open; the badge shows while this is above zero.
    /// </summary>
    int _unread;

    public void ToggleChat()
    {
        if (!chatPanel.ActiveSelf)
        {
            chatUnreadBadge.ActiveSelf = false;
            _unread = 0;
            chatUnreadText.Text = "0";
            chatPanel.ActiveSelf = true;
        }
        else
        {
            chatPanel.ActiveSelf = false;
        }
    }

    /// <summary>Adds a line: the local player's own lines in red, the opponent's in blue (none while muted).</summary>
    public void AddChatMessage(string senderName, string messageContent)
    {
        var colour = senderName == GlobalVar.Get("username", "") ? "red" : "blue";
        if (colour == "blue" && OpponentMuted)
            return;
        if (!chatPanel.ActiveSelf)
        {
            _unread += 1;
            chatUnreadText.Text = _unread.ToString(System.Globalization.CultureInfo.InvariantCulture);
            chatUnreadBadge.ActiveSelf = true;
        }
        var line = chatLineTemplate.Instantiate<TextNode>(chatList.Content);
        // Both come from players: shown as typed, their tags never obeyed.
        line.Text = "<color=" + colour + ">" + RichText.Escape(senderName) + "</color>: " + RichText.Escape(messageContent);
        chatList.Content.Size = new System.Numerics.Vector2(chatList.Content.Size.X, ((StackLayout)chatList.Content.Layout!).ContentLength(chatList.Content));
        chatList.ScrollToBottom();
    }

    /// <summary>Sends the typed line; it appears when the server sends it back.</summary>
    public void SendChatMessage()
    {
        if (chatInput.Text.Length == 0)
            return;
        Client.SendMessageTCP(Client.R_SENDCHATMESSAGE(chatInput.Text));
        chatInput.SetTextWithoutNotify("");
    }
}

using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

/// <summary>One entry of a friends list: the player's picture (which opens their profile), name and the list's action button.</summary>
public sealed class FriendElement : Behaviour
{
    public const float Width = 352, Height = 76;

    public string friendID = "", friendName = "", requestID = "";
    public ImageNode friendImage = null!;
    public TextNode friendNameText = null!;
    /// <summary>The entry's action; its child text is the caption.</summary>
    public Button button = null!;
    public Button profileButton = null!;

    /// <summary>The name is shown as written: it is the player's data, never markup.</summary>
    /// <summary><paramref name="pictureReference"/> names the friend's picture when the list gave one.</summary>
    public void FillInfo(string FriendName, string FriendID, string? pictureReference = null)
    {
        friendName = FriendName;
        friendID = FriendID;
        friendNameText.Text = RichText.Escape(FriendName);
        StaticGeneralManager.LoadSpriteFromServerIntoImage(FriendID, friendImage, pictureReference);
    }

    /// <summary>Asks for the player's profile; the button rests a second so one tap asks once.</summary>
    public void ShowProfile(Button profileButton) => ProfileRequest.Ask(friendID, profileButton);

    /// <summary>An entry named after the player's ID, in <paramref name="list"/>.</summary>
    public static FriendElement Build(Node list, string friendID)
    {
        var theme = Theme.Current;
        var entry = list.Add(Ui.Panel("Friend_" + friendID, new Rgba(0, 0, 0, 0.35f), 14).At(0, 0, Width, Height));
        var element = new FriendElement();
        element.profileButton = entry.Add(new Button("ProfileButton") { Color = new Rgba(0, 0, 0, 0.4f), CornerRadius = 10 }.At(8, 8, 60, 60));
        element.friendImage = element.profileButton.Add(new ImageNode("FriendImage") { CornerRadius = 8, RaycastTarget = false }.Stretched(3));
        element.profileButton.OnClick.AddListener(() => element.ShowProfile(element.profileButton));
        var name = entry.Add(Ui.Label("FriendNameText", "", 20, theme.Text, bold: true, align: TextAlign.Start).At(78, 0, 170, Height));
        name.Wrap = false;
        name.ShrinkToFit = true;
        element.friendNameText = name;
        element.button = entry.Add(Ui.TextButton("ActionButton", "", theme.ButtonPrimary, 17).At(252, 16, 92, 44));
        entry.AddBehaviour(element);
        return element;
    }
}

/// <summary>A profile asked for from a list entry's button, which rests a second meanwhile.</summary>
public static class ProfileRequest
{
    public static void Ask(string playerID, Button profileButton)
    {
        profileButton.Interactable = false;
        StaticGeneralManager.RequestProfileOfUser(playerID);
        StaticGeneralManager.SuperInvoke(() =>
        {
            if (profileButton.IsDestroyed)
                Log.Warning("Button was probably replaced with another. The entry is gone.");
            else
                profileButton.Interactable = true;
        }, 1f, false);
    }
}

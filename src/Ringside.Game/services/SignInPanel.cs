using Ringside.Game.Foundation;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>The desktop's sign-in question: pick the name other players see, or play as a guest.</summary>
public static class SignInPanel
{
    /// <summary>Shows the panel over the current screen and answers with the typed name, or null for a guest.</summary>
    public static void Ask(Action<string?> answer)
    {
        if (GlobalVar.Get<Node?>("canvas", null) is not { } canvas)
        {
            answer(null);
            return;
        }
        var theme = Theme.Current;
        var group = canvas.Add(new FadingGroup("SignIn") { BlocksTaps = true }.Stretched());
        group.Add(new ImageNode("Dim") { Color = theme.Dim }.Stretched());
        var panel = group.Add(Ui.Panel("Panel", theme.Panel, 22).Centered(680, 380));
        panel.OutlineWidth = 3;
        panel.OutlineColor = theme.Accent;
        panel.Add(Ui.Heading("Title", "", 38, theme.Accent).Localized("signin.title").At(60, 22, 560, 48));
        panel.Add(Ui.Label("Content", "", 24).Localized("signin.ask").At(40, 90, 600, 60));
        var name = panel.Add(new InputField("NameInput") { CharacterLimit = GamesService.MaxNameLength }.LocalizedPlaceholder("signin.placeholder").At(140, 170, 400, 56));
        var reason = panel.Add(Ui.Label("Reason", "", 18, theme.Accent, bold: true).At(40, 232, 600, 34));
        var signIn = panel.Add(Ui.TextButton("SignInButton", "", theme.ButtonPrimary).Localized("signin.title").At(100, 280, 220, 60));
        var guest = panel.Add(Ui.TextButton("GuestButton", "", theme.ButtonSecondary, 22).Localized("signin.guest").At(360, 280, 220, 60));

        void Finish(string? chosen)
        {
            group.Destroy();
            answer(chosen);
        }
        void SignIn()
        {
            // An empty name would sign in nobody; the panel stays, saying why, until a name is typed or the guest button pressed.
            if (GamesService.CleanName(name.Text).Length > 0)
                Finish(name.Text);
            else
            {
                reason.Text = LocalizedText.Text(name.Text.Trim().Length == 0 ? "signin.noname" : "signin.badname");
                Input.Focus(name);
            }
        }
        name.ValueChanged += _ => reason.Text = "";
        signIn.OnClick.AddListener(SignIn);
        name.Submitted += _ => SignIn();
        guest.OnClick.AddListener(() => Finish(null));
        Input.Focus(name);
    }
}

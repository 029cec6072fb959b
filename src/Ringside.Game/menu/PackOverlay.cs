/*
 * Builds the hidden overlay in which a pack is opened, and a separate pack object driven by
 * PackScript. BuildPackOverlay leaves the nodes on the MainManager, where PackScript finds the
 * instruction and the continue button during an opening. PackObject reads the manager's layout and
 * card template once, so both must be set before the build. Colours, caption text and part sizes
 * are filled in later by PackScript.InitType.
 */
using Ringside.Game.Battle;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Menu;

// The pack overlay: a dimmed screen, the instruction and the continue button, and the pack object template.
public static partial class MainScene
{
    /// <summary>
    /// The height is the lid's 90 plus the bottom's 250, so a change here must also go into the
    /// part sizes and offsets in PackObject.
    /// </summary>
    const float PackWidth = 240;
    const float PackHeight = 340;

    static void BuildPackOverlay(Node root, MainManager m)
    {
        var theme = Theme.Current;
        var overlay = root.Add(new FadingGroup("OpenPackOverlay") { ActiveSelf = false, Alpha = 0, BlocksTaps = true }.Stretched());
        overlay.Add(new ImageNode("PackOverlayDim") { Color = new Rgba(0.02f, 0.02f, 0.05f, 0.9f) }.Stretched());
        var chrome = overlay.Add(new Node("PackOverlayChrome").Stretched());
        // Below the pack, where the cards never pass: they fly up out of the pack and fan out above it.
        var tap = chrome.Add(Ui.Label("TapToOpenText", "", 34, theme.Accent, bold: true).Localized("pack.taptoopen").At(0, 578, 1280, 50));
        tap.Shadow = true;
        m.tapToOpenText = tap;
        m.PackContinueButton = chrome.Add(Wired(Ui.TextButton("PackContinueButton", "", theme.ButtonPrimary, 26).Localized("pack.continue").At(540, 640, 200, 60), m, m.HidePackOverlay));
        // Hidden until ShowCardsSideBySide swaps it with the instruction; OpeningAnimation hides
        // it again.
        m.PackContinueButton.ActiveSelf = false;
        m.OpenPackOverlay = overlay;
        // The template gets no parent here, so it is not part of the overlay's tree.
        m.packTemplate = PackObject(m);
    }

    static Node PackObject(MainManager m)
    {
        var pack = new Node("PackObject").Centered(PackWidth, PackHeight, dy: 30);
        var glow = pack.Add(new Node("GlowParent").Centered(0, 0));
        var bottom = pack.Add(new ImageNode("PackBottom") { CornerRadius = 14, RaycastTarget = false }.Centered(PackWidth, 250));
        bottom.OutlineWidth = 3;
        bottom.OutlineColor = new Rgba(1, 1, 1, 0.5f);
        var caption = bottom.Add(Ui.Label("PackCaption", "", 30, Rgba.White, bold: true).At(10, 90, PackWidth - 20, 110));
        caption.Shadow = true;
        bottom.Add(Ui.Label("PackLogo", "RINGSIDE", 30, Theme.Current.Accent, bold: true).At(0, 30, PackWidth, 44)).Shadow = true;
        var lid = pack.Add(new ImageNode("PackLid") { CornerRadius = 14, RaycastTarget = false }.Centered(PackWidth, 90));
        lid.OutlineWidth = 3;
        lid.OutlineColor = new Rgba(1, 1, 1, 0.5f);
        lid.Add(new ImageNode("LidCrimp") { Color = new Rgba(0, 0, 0, 0.3f), CornerRadius = 6, RaycastTarget = false }.At(10, 12, PackWidth - 20, 18));
        var cards = pack.Add(new Node("PackCards").Centered(0, 0));
        // Added last to lie over the whole pack and take the first tap; OpenPack then switches it
        // off, leaving later taps to the cards.
        var button = pack.Add(new Button("PackButton") { Color = Rgba.Clear }.Centered(PackWidth, PackHeight));
        var style = CardStyle.Current;
        // The index is a group priority and the value a card type: priority 0 (monster) glows in
        // type 4's colour, priority 2 (red) in type 0's.
        int[] priorityTypes = [4, 3, 0, 1, 2, 5, 6];
        // InitType indexes both lists by pack type, hence one entry per look.
        var parts = Enumerable.Repeat((90f, 250f), m.layout.Packs.Count).ToList();
        // Centres from the pack's middle: the lid spans -170 to -80 and the bottom -80 to 170, so
        // they meet without a gap.
        var places = Enumerable.Repeat((-125f, 45f), m.layout.Packs.Count).ToList();
        pack.AddBehaviour(new PackScript
        {
            packButton = button,
            topLid = lid,
            bottomPart = bottom,
            packCaption = caption,
            glowParent = glow,
            cardsParent = cards,
            cardTemplate = m.cardTemplate,
            cardScale = 0.9f,
            cardTypeHalos = priorityTypes.Select(style.TypeColor).ToArray(),
            looks = m.layout.Packs,
            heightsOfPackParts = parts,
            yPositionsOfPackParts = places,
        });
        return pack;
    }
}

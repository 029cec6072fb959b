/*
 * Parses the card layout once and turns it into a node tree whose root is a button. Build reads
 * the size, corner and border values, adds the parts from back to front, then attaches a handler
 * holding references to the parts it drives. Small helpers do the repeated work: one places a node
 * from a layout entry, others make labels and stat badges. A layout entry that lacks a property
 * they read makes the build throw.
 */
using System.Numerics;
using System.Text.Json;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game.Services;

/// <summary>
/// Builds the card template from the card layout data: a coloured frame with the kind's border and badge,
/// the picture, the level badge, the name, the attack and defence badges and the ability text, driven by a
/// <see cref="CardUIHandler"/>.
/// The face is drawn once into a cached picture and redrawn only when it changes.
/// </summary>
public static class CardViewFactory
{
    /// <summary>
    /// Kept for the life of the process, because the elements handed out read from this document
    /// and would fail once it was disposed. It is assigned only after a successful parse, so a
    /// failed load is tried again on the next access.
    /// </summary>
    static JsonDocument? _layout;

    static JsonElement Layout => (_layout ??= JsonDocument.Parse(Resources.LoadText("layouts/card"))).RootElement;

    /// <summary>The card's size in design units.</summary>
    public static Vector2 CardSize
    {
        get
        {
            // The size is a two-number array, width then height, unlike the other entries, which
            // are objects with named fields.
            var s = Layout.GetProperty("size");
            return new Vector2(s[0].GetSingle(), s[1].GetSingle());
        }
    }

    /// <summary>
    /// Each call makes a new, independent tree. The images inside turn RaycastTarget off so that
    /// they don't take taps meant for the card button.
    /// </summary>
    public static Button Build(string name = "Card")
    {
        var l = Layout;
        var size = CardSize;
        float radius = l.GetProperty("cornerRadius").GetSingle();
        float border = l.GetProperty("border").GetSingle();
        var card = new Button(name) { Color = Rgba.Gray, CornerRadius = radius, CacheContent = true }.Centered(size.X, size.Y);
        // Inset by the border on each side, with the radius reduced by the same amount so both
        // curves share a centre: radius 20 and border 6 give an inner radius of 14.
        var face = card.Add(new ImageNode("Face") { Color = new Rgba(0.09f, 0.09f, 0.12f), CornerRadius = radius - border, RaycastTarget = false }
            .Stretched(border));
        var picture = card.Add(Rect(new ImageNode("Picture") { RaycastTarget = false }, l.GetProperty("picture")));
        // The kind's own border and badge sit over the face, so a card's kind shows before its colour does.
        var kindFrame = card.Add(new ImageNode("KindFrame") { RaycastTarget = false }.Stretched());
        var tag = card.Add(Rect(new ImageNode("TypeTag") { Color = new Rgba(0, 0, 0, 0.55f), CornerRadius = 8, RaycastTarget = false }, l.GetProperty("typeTag")));
        // Only the font size comes from the entry here. The tag already sits at its x and y, so
        // the text stretches over it instead of being offset a second time.
        var tagText = tag.Add(Text("TypeText", l.GetProperty("typeTag"), bold: true).Stretched());
        var nameText = card.Add(NameLabel("NameText", l.GetProperty("name")));
        // Shares the rectangle of the other name label, so the two overlap if both show text; the
        // two level texts below share their badge in the same way.
        var moveName = card.Add(NameLabel("MoveNameText", l.GetProperty("name")));
        var levelBadge = card.Add(Rect(new ImageNode("LevelBadge") { Color = new Rgba(0, 0, 0, 0.7f), CornerRadius = 10, RaycastTarget = false }, l.GetProperty("levelBadge")));
        levelBadge.OutlineWidth = 2;
        var wrestlerLevel = levelBadge.Add(Text("LevelWrestlerText", l.GetProperty("levelBadge"), bold: true).Stretched());
        var moveLevel = levelBadge.Add(Text("LevelMoveText", l.GetProperty("levelBadge"), bold: true).Stretched());
        var kindBadge = card.Add(Rect(new ImageNode("KindBadge") { RaycastTarget = false, PreserveAspect = true }, l.GetProperty("kindBadge")));
        var (attackBadge, attack) = StatBadge(card, "Attack", "card.atk", l.GetProperty("attackBadge"), new Rgba(0.72f, 0.13f, 0.12f));
        var (defenseBadge, defense) = StatBadge(card, "Defense", "card.def", l.GetProperty("defenseBadge"), new Rgba(0.12f, 0.33f, 0.72f));
        var ability = card.Add(Rect(Text("AbilityText", l.GetProperty("ability")), l.GetProperty("ability")));
        ability.ShrinkToFit = true;
        var userId = card.Add(Rect(Text("UserIdText", l.GetProperty("userId")), l.GetProperty("userId")));
        userId.Color = new Rgba(1, 1, 1, 0.6f);
        // Starts hidden, and the handler gets no reference to it.
        userId.ActiveSelf = false;
        // Comes last because the initializer needs the finished nodes; its fields are set before
        // AddBehaviour receives the handler.
        card.AddBehaviour(new CardUIHandler
        {
            frame = card,
            face = face,
            kindFrame = kindFrame,
            kindBadge = kindBadge,
            cardImage = picture,
            typeTag = tag,
            typeText = tagText,
            cardNameText = nameText,
            levelBadge = levelBadge,
            cardLevelWrestlerText = wrestlerLevel,
            cardLevelMoveText = moveLevel,
            attackBadge = attackBadge,
            cardAttackText = attack,
            defenseBadge = defenseBadge,
            cardDefenseText = defense,
            cardAbilityText = ability,
            cardMoveNameText = moveName,
        });
        return card;
    }

    /// <summary>The name of the ATK and DEF captions inside their badges.</summary>
    public const string StatCaptionName = "Caption";

    /// <summary>
    /// Besides the rectangle and fontSize, the entry must have a captionSize.
    /// </summary>
    static (ImageNode Badge, TextNode Value) StatBadge(Node card, string name, string captionEntry, JsonElement r, Rgba color)
    {
        // The gradient ends 35% of the way to black, so a red of 0.72 falls to about 0.47.
        var badge = card.Add(Rect(new ImageNode(name + "Badge") { Color = color, CornerRadius = 12, GradientBottom = Rgba.Lerp(color, Rgba.Black, 0.35f), RaycastTarget = false }, r));
        float captionSize = r.GetProperty("captionSize").GetSingle();
        badge.Add(new TextNode(StatCaptionName) { FontSize = captionSize, Bold = true, Color = new Rgba(1, 1, 1, 0.75f) }.Localized(captionEntry)
            .At(0, 2, r.GetProperty("w").GetSingle(), captionSize + 4));
        // The value takes the height left under the caption. With h 60 and captionSize 14 the
        // caption spans 2 to 20 and the value 16 to 58: they overlap by 4 units and leave 2 at the
        // bottom.
        var value = badge.Add(new TextNode(name + "Text") { FontSize = r.GetProperty("fontSize").GetSingle(), Bold = true, Typeface = Typeface.Display, Shadow = true, Wrap = false }
            .At(0, captionSize + 2, r.GetProperty("w").GetSingle(), r.GetProperty("h").GetSingle() - captionSize - 4));
        return (badge, value);
    }

    /// <summary>
    /// Long names stay on one line and shrink to fit the entry's width.
    /// </summary>
    static TextNode NameLabel(string name, JsonElement r)
    {
        var t = Rect(Text(name, r, bold: true), r);
        t.Wrap = false;
        t.ShrinkToFit = true;
        t.Shadow = true;
        return t;
    }

    static TextNode Text(string name, JsonElement r, bool bold = false) =>
        new(name) { FontSize = r.GetProperty("fontSize").GetSingle(), Bold = bold, Color = Rgba.White };

    /// <summary>
    /// Generic so that the caller keeps the node's own type for further calls.
    /// </summary>
    static T Rect<T>(T node, JsonElement r) where T : Node =>
        node.At(r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("w").GetSingle(), r.GetProperty("h").GetSingle());
}

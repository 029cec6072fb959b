using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>
/// The one-line way screens show a text in the player's language: <c>label.Localized("menu.store")</c>, or
/// with values for the entry's "{0}", "{1}" places, <c>label.Localized("deck.count", count)</c>. The widget is
/// filled again, values included, when the player changes language.
/// </summary>
public static class LocalizedText
{
    /// <summary>
    /// Fills the text widget (or a button's caption) with the entry in the current language and keeps it
    /// registered; call again with new values whenever they change.
    /// </summary>
    /// <exception cref="ArgumentException">The node is neither a text nor a button with a caption.</exception>
    public static T Localized<T>(this T node, string entry, params object[] args) where T : Node
    {
        var text = node as TextNode ?? (node as Button)?.Label
            ?? throw new ArgumentException($"{node.Name} has no text to fill with \"{entry}\".", nameof(node));
        Localization.instance.Put(text, entry, args);
        return node;
    }

    /// <summary>An entry's text for something that is not a widget of its own (a dialog's title, a log line).</summary>
    public static string Text(string entry, params object[] args) => Localization.instance.Format(entry, args);

    /// <summary>
    /// An entry used as a value of another (a difficulty inside "{0}/3 {1}"): it is looked up each time the outer
    /// text is filled, so it follows a change of language too.
    /// </summary>
    public static Term Term(string entry, params object[] args) => new(entry, args);
}

/// <summary>An entry standing as a value of another entry; its text is looked up when it is written.</summary>
public sealed record Term(string Entry, object[] Args)
{
    public override string ToString() => LocalizedText.Text(Entry, Args);
}

/// <summary>
/// A text of the game's own with its colour markup (a card's ability), standing as a value of an entry: unlike a
/// name, which is shown as written, its markup is read.
/// </summary>
public sealed record GameMarkup(string Text)
{
    public override string ToString() => Text;
}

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

    /// <summary>Gives a text box the entry as its placeholder, in the player's language, also after a change of language.</summary>
    public static InputField LocalizedPlaceholder(this InputField field, string entry)
    {
        field.AddBehaviour(new LocalizedPlaceholderText(entry));
        return field;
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

/// <summary>Keeps a text box's placeholder in the language of lookups; a box holds no registered text widget of its own.</summary>
public sealed class LocalizedPlaceholderText(string entry) : Behaviour
{
    string? _language;

    protected internal override void Awake() => Refresh();

    protected internal override void Update() => Refresh();

    void Refresh()
    {
        var language = Localization.instance.Language;
        if (language == _language || Node is not InputField field)
            return;
        _language = language;
        field.Placeholder = LocalizedText.Text(entry);
    }
}

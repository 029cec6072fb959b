using System.Globalization;
using System.Runtime.CompilerServices;
using System.Xml;
using System.Xml.Linq;
using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>
/// Finds the texts of named entries in the English and Arabic resources, gives each text widget the font
/// of the language, and remembers the widgets it filled so a change of language fills them again. Lives
/// for the whole process on a node that survives scene loads.
/// </summary>
public sealed class Localization : Behaviour
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public Localization? _instance;
    }

    static WorldState S => World.Current.Part<WorldState>();

    public const string English = "english";
    public const string Arabic = "arabic";
    /// <summary>The text of an entry the resource does not have.</summary>
    public const string Missing = "_";
    /// <summary>Preference: the language of lookups.</summary>
    public const string LanguageKey = "lang";
    /// <summary>Preference: the language of the default font.</summary>
    public const string FontLanguageKey = "language";
    const string NodeName = "Localization";
    const string EnglishResource = "Localization/english";
    const string ArabicResource = "Localization/arabic";

    static ref Localization? _instance => ref S._instance;

    /// <summary>The service, created on first use; it survives scene loads.</summary>
    public static Localization instance => _instance is { IsAlive: true } ? _instance : Create();

    public string EnglishXML = "";
    public string ArabicXML = "";
    /// <summary>The language of the last lookup.</summary>
    public string CurrentLanguage = English;
    /// <summary>The language of lookups while the player has chosen none.</summary>
    public string defaultLanguage = English;
    /// <summary>Index 0 is the Latin font, 1 the Arabic font; the display face for titles follows.</summary>
    public List<Typeface> appFonts = [Typeface.Body, Typeface.Arabic, Typeface.Display];
    public Dictionary<int, Typeface> intToFont = new();

    // The registered widgets; the lists are kept in step by position. A widget is held weakly: templates built off
    // the tree at every menu visit must be free to go once nothing else holds them.
    public List<WeakReference<TextNode>> textsLoaded = new();
    public List<string> textsvaluesLoaded = new();
    public List<int> textsFontsEnglishLoaded = new();
    public List<int> textsfontsArabicLoaded = new();
    /// <summary>The values put into each registered widget's text, so a new language can put them in again.</summary>
    public List<object[]> textsArgumentsLoaded = new();
    /// <summary>
    /// The text each widget was last filled with by <see cref="LocalizedText.Localized{T}"/>; a widget whose text has
    /// since been set to something else (a name, a count) by its screen is left alone by a change of language.
    /// </summary>
    public List<string?> textsFilledLoaded = new();
    public bool changingLanguage;

    readonly ConditionalWeakTable<TextNode, StrongBox<int>> _positions = new();
    readonly HashSet<(string Language, string Entry)> _reportedMissing = new(), _reportedBroken = new();
    readonly Dictionary<string, ParsedResource> _parsed = new();
    int _pruneAt = 64;

    static Localization Create() => new Node(NodeName).AddBehaviour(new Localization());

    protected internal override void Awake()
    {
        _instance = this;
        Engine.DontDestroyOnLoad(Node);
        EnglishXML = LoadResource(EnglishResource);
        ArabicXML = LoadResource(ArabicResource);
        intToFont = appFonts.Select((font, i) => (font, i)).ToDictionary(p => p.i, p => p.font);
    }

    protected internal override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    /// <summary>
    /// The text of <paramref name="nodename"/> in the current language for <paramref name="dest"/>, which is
    /// registered so a change of language fills it again; with <paramref name="changeFont"/> the widget also
    /// gets the language's font (indexes into <see cref="appFonts"/>). The caller puts the text in.
    /// </summary>
    public string loadValue(string nodename, TextNode dest, int latinFont, int arabicFont, bool changeFont)
    {
        CurrentLanguage = Language;
        if (!changingLanguage)
            Register(dest, nodename, latinFont, arabicFont);
        if (changeFont && intToFont.TryGetValue(CurrentLanguage == Arabic ? arabicFont : latinFont, out var font))
            dest.Typeface = font;
        return Find(nodename);
    }

    /// <summary>The language lookups use: the player's choice, else <see cref="defaultLanguage"/>.</summary>
    public string Language => PreferenceStore.GetString(LanguageKey, defaultLanguage);

    /// <summary>The text of <paramref name="nodeToLoad"/> in the current language, for no widget.</summary>
    public string loadStringFromXML(string nodeToLoad)
    {
        CurrentLanguage = Language;
        return Find(nodeToLoad);
    }

    /// <summary>Fills every registered widget that still exists again, in the current language.</summary>
    public void languageChanged()
    {
        changingLanguage = true;
        try
        {
            for (var i = 0; i < textsLoaded.Count; i++)
            {
                if (!textsLoaded[i].TryGetTarget(out var widget) || widget.IsDestroyed
                    || (textsFilledLoaded[i] is { } filled && widget.Text != filled))
                    continue;
                var text = loadValue(textsvaluesLoaded[i], widget, textsFontsEnglishLoaded[i], textsfontsArabicLoaded[i], true);
                widget.Text = Fill(text, textsArgumentsLoaded[i], textsvaluesLoaded[i]);
                if (textsFilledLoaded[i] != null)
                    textsFilledLoaded[i] = widget.Text;
            }
        }
        finally
        {
            changingLanguage = false;
        }
    }

    /// <summary>The Latin font when the "language" preference is English, otherwise the Arabic font.</summary>
    public Typeface GetDefaultFont() =>
        PreferenceStore.GetString(FontLanguageKey, English).ToLowerInvariant() == English ? appFonts[0] : appFonts[1];

    /// <summary>Forgets every registered widget.</summary>
    public void Reset()
    {
        textsLoaded.Clear();
        textsvaluesLoaded.Clear();
        textsFontsEnglishLoaded.Clear();
        textsfontsArabicLoaded.Clear();
        textsArgumentsLoaded.Clear();
        textsFilledLoaded.Clear();
        _positions.Clear();
    }

    /// <summary>Stores the player's language for texts and fonts and fills every registered widget in it.</summary>
    public void ChangeLanguage(string language)
    {
        PreferenceStore.SetString(LanguageKey, language);
        PreferenceStore.SetString(FontLanguageKey, language);
        languageChanged();
    }

    /// <summary>Fills a widget with an entry and keeps the values, for <see cref="languageChanged"/>.</summary>
    internal void Put(TextNode dest, string entry, object[] args)
    {
        // A title keeps its display face in English; only a widget seen the first time is asked.
        var latin = dest.Typeface == Typeface.Arabic ? 0 : Math.Max(0, appFonts.IndexOf(dest.Typeface));
        var text = loadValue(entry, dest, latin, 1, true);
        var p = _positions.TryGetValue(dest, out var position) ? position.Value : throw new InvalidOperationException(dest.Name + " is not registered.");
        textsArgumentsLoaded[p] = args;
        dest.Text = Fill(text, args, entry);
        textsFilledLoaded[p] = dest.Text;
    }

    /// <summary>The entry's text with the values in its "{0}", "{1}" places.</summary>
    internal string Format(string entry, object[] args) => Fill(loadStringFromXML(entry), args, entry);


    void Register(TextNode dest, string entry, int latinFont, int arabicFont)
    {
        if (_positions.TryGetValue(dest, out var position))
        {
            var p = position.Value;
            textsvaluesLoaded[p] = entry;
            textsArgumentsLoaded[p] = [];
            textsFilledLoaded[p] = null;
            return;
        }
        if (textsLoaded.Count >= _pruneAt)
            ForgetDestroyed();
        _positions.AddOrUpdate(dest, new StrongBox<int>(textsLoaded.Count));
        textsLoaded.Add(new WeakReference<TextNode>(dest));
        textsvaluesLoaded.Add(entry);
        textsFontsEnglishLoaded.Add(latinFont);
        textsfontsArabicLoaded.Add(arabicFont);
        textsArgumentsLoaded.Add([]);
        textsFilledLoaded.Add(null);
    }

    // Every menu start registers its widgets anew; the ones of scenes that are gone would pile up.
    void ForgetDestroyed()
    {
        for (var i = textsLoaded.Count - 1; i >= 0; i--)
        {
            if (textsLoaded[i].TryGetTarget(out var widget) && !widget.IsDestroyed)
                continue;
            textsLoaded.RemoveAt(i);
            textsvaluesLoaded.RemoveAt(i);
            textsFontsEnglishLoaded.RemoveAt(i);
            textsfontsArabicLoaded.RemoveAt(i);
            textsArgumentsLoaded.RemoveAt(i);
            textsFilledLoaded.RemoveAt(i);
        }
        _positions.Clear();
        for (var i = 0; i < textsLoaded.Count; i++)
        {
            if (textsLoaded[i].TryGetTarget(out var widget))
                _positions.AddOrUpdate(widget, new StrongBox<int>(i));
        }
        _pruneAt = Math.Max(64, textsLoaded.Count * 2);
    }

    string Find(string entry)
    {
        var language = CurrentLanguage;
        var resource = Parsed(language == Arabic ? ArabicXML : EnglishXML, language == Arabic ? Arabic : English);
        foreach (var (name, entries) in resource.Languages)
        {
            if (name == language && entries.TryGetValue(entry, out var text))
                return text;
        }
        if (_reportedMissing.Add((language, entry)))
            Log.Warning($"The {language} texts have no entry \"{entry}\"; it shows as \"{Missing}\".");
        return Missing;
    }

    string Fill(string text, object[] args, string entry)
    {
        if (args.Length == 0 || text == Missing)
            return text;
        try
        {
            // Values are data (names, numbers): shown as written, never read as markup.
            return string.Format(CultureInfo.InvariantCulture, text, args.Select(a => a is string data ? RichText.Escape(data) : a).ToArray());
        }
        catch (FormatException e)
        {
            if (_reportedBroken.Add((CurrentLanguage, entry)))
                Log.Warning($"The {CurrentLanguage} text of \"{entry}\" has broken value places; it shows unfilled. \n Exception: {e.Message}");
            return text;
        }
    }

    ParsedResource Parsed(string xml, string resourceName)
    {
        if (_parsed.TryGetValue(resourceName, out var cached) && ReferenceEquals(cached.Source, xml))
            return cached;
        var parsed = ParsedResource.Parse(xml, resourceName);
        _parsed[resourceName] = parsed;
        return parsed;
    }

    static string LoadResource(string name)
    {
        try
        {
            return Resources.LoadText(name);
        }
        catch (IOException e)
        {
            Log.Warning($"Couldn't read the language resource {name}; its texts show as \"{Missing}\". \n Exception: {e.Message}");
            return "";
        }
    }

    /// <summary>One resource's languages in document order, each with its entries (the first of a name wins).</summary>
    sealed record ParsedResource(string Source, List<(string Name, Dictionary<string, string> Entries)> Languages)
    {
        public static ParsedResource Parse(string xml, string resourceName)
        {
            var languages = new List<(string, Dictionary<string, string>)>();
            if (xml.Length == 0)
                return new ParsedResource(xml, languages);
            try
            {
                var root = XDocument.Parse(xml).Root;
                foreach (var language in root?.Elements() ?? [])
                {
                    var entries = new Dictionary<string, string>(StringComparer.Ordinal);
                    foreach (var entry in language.Elements())
                    {
                        if (FirstAttribute(entry) is { } name)
                            entries.TryAdd(name, entry.Value.Replace("\\n", "\n"));
                    }
                    if (FirstAttribute(language) is { } languageName)
                        languages.Add((languageName, entries));
                }
            }
            catch (XmlException e)
            {
                Log.Warning($"Couldn't read the {resourceName} language resource; its texts show as \"{Missing}\". \n Exception: {e.Message}");
            }
            return new ParsedResource(xml, languages);
        }

        static string? FirstAttribute(XElement element) => element.Attributes().FirstOrDefault(a => !a.IsNamespaceDeclaration)?.Value;
    }
}

using System.Numerics;

namespace Ringside.Bench.DeckEditor;

/// <summary>What both loops do over time: how far each list is scrolled and where the carried card is, once a second.</summary>
public static class Motion
{
    /// <summary>How far the deck list is scrolled, in units: back and forth over 3000, at most 1500 a second, as a quick thumb does.</summary>
    public static float DeckScroll(double t) => 1500f * (1 - MathF.Cos((float)t));

    public static float InventoryScroll(double t) => 1500f * (1 - MathF.Cos((float)t * 0.8f + 1f));

    /// <summary>The part of each second the pointer holds a card: pressed at 0.02, carried from 0.3 (after the hold), dropped at 0.8.</summary>
    public static bool Pressed(double t) => t % 1 is >= 0.02 and < 0.8;

    public static bool Carrying(double t) => t % 1 is >= 0.3 and < 0.8;

    // The search being typed: letters and backspaces ('<'), two keys a second while no card is held, as a
    // player narrows the inventory, widens it again and tries another name.
    const string Keys = "er<<an<<o<st<<";

    /// <summary>The moments of each second at which the search field is tapped (it lost the keyboard to the card's press) and keys are pressed.</summary>
    public const double FieldTapAt = 0.82, FirstKeyAt = 0.86, SecondKeyAt = 0.94;

    /// <summary>The key pressed at the n-th key moment: a letter, or '<' for backspace.</summary>
    public static char Key(int n) => Keys[n % Keys.Length];

    /// <summary>The search text after <paramref name="keys"/> keys.</summary>
    public static string Typed(int keys)
    {
        var text = new System.Text.StringBuilder();
        for (int n = 0; n < keys; n++)
        {
            if (Key(n) != '<')
                text.Append(Key(n));
            else if (text.Length > 0)
                text.Length--;
        }
        return text.ToString();
    }

    /// <summary>How many keys were pressed by time <paramref name="t"/>.</summary>
    public static int KeysBy(double t) => 2 * (int)t + (t % 1 >= SecondKeyAt ? 2 : t % 1 >= FirstKeyAt ? 1 : 0);

    /// <summary>The carried card's place: from the inventory row up to the deck row and back in alternate seconds.</summary>
    public static Vector2 CarriedAt(double t, Vector2 inventoryPoint, Vector2 deckPoint)
    {
        float p = (float)Math.Clamp((t % 1 - 0.3) / 0.4, 0, 1);
        bool up = (int)t % 2 == 0;
        return up ? Vector2.Lerp(inventoryPoint, deckPoint, p) : Vector2.Lerp(deckPoint, inventoryPoint, p);
    }
}

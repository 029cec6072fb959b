/*
 * Compares the deck editor's frame rate with that of a bare loop given the same card counts and
 * pictures. The two loops run in alternating rounds, and the ratio of their rates is printed last.
 */
using System.Globalization;
using Ringside.Bench.DeckEditor;
using Ringside.Bench.Gallery;
using Ringside.Desktop.Rendering;
using Ringside.Game.Account;
using Ringside.Game.Foundation;

// Parse has already printed the usage when it returns null; "--screenshot" is refused here too.
if (FrameBenchOptions.Parse(args, screenshots: false,
        "Usage: Ringside.Bench.DeckEditor [--seconds N]   (each loop runs N seconds after a 1 second warm-up; default 5)") is not { } options)
    return 2;

using var renderer = new RaylibRenderer(1280, 720, uncapped: true);
using var editor = new DeckEditorLoop(renderer);
var pictures = StaticGeneralManager.LoadCardPictures();
using var bare = new BareLockerRoom(pictures.Select(p => p.SourcePath!).ToList(), User.deckCards.Count, User.inventoryCards.Count);
// The lambda rereads both points every frame, so the bare loop follows the editor's latest values.
var bareRun = new TimedLoop(t => bare.DrawFrame(t, editor.InventoryPoint, editor.DeckPoint));
var editorRun = new TimedLoop(editor.DrawFrame);

TimedLoop.Alternate(bareRun, editorRun, options.Seconds);

Console.WriteLine($"owned cards: {User.ownedCards.Count}, drops: {editor.Drops}, search keys typed: {editor.KeysTyped} (the field now holds \"{editor.SearchText}\")");
Console.WriteLine($"bare: {bareRun.FramesPerSecond.ToString("F1", CultureInfo.InvariantCulture)} fps");
Console.WriteLine($"deck editor: {editorRun.FramesPerSecond.ToString("F1", CultureInfo.InvariantCulture)} fps");
// Below 1 the editor is slower: 300 fps against 400 prints 0.75.
Console.WriteLine($"ratio deck editor/bare: {(editorRun.FramesPerSecond / bareRun.FramesPerSecond).ToString("F2", CultureInfo.InvariantCulture)}");
return 0;

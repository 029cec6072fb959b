namespace Ringside.Protocol;

/// <summary>
/// The client's legacy reader for server frames: it splits each read's text at the terminator on its own and, when a
/// part does not parse, tries to complete it with the unparsed tail kept from earlier reads. Frames split across reads
/// therefore arrive late but once. Messages without a <see cref="WireMessage.TypeKey"/> entry are dropped.
/// Not thread-safe: one per connection.
/// </summary>
public sealed class CarryOverRepair
{
    private readonly Action<ProtocolLogLevel, string> _log;
    private string _carryOver = "";

    /// <summary>Creates a reader that reports each repair attempt through <paramref name="log"/>.</summary>
    public CarryOverRepair(Action<ProtocolLogLevel, string> log) => _log = log;

    /// <summary>Handles the text of one read and returns the typed messages it completed, in order.</summary>
    public IReadOnlyList<WireMessage> Handle(string readText)
    {
        var messages = new List<WireMessage>();
        foreach (string part in readText.Split(FrameTerminator.Text))
        {
            if (part.Length == 0)
                continue;
            if (FrameParser.TryParseArray(part, out var message, out var error))
                AddIfTyped(messages, message);
            else
                Repair(part, error, messages);
        }
        return messages;
    }

    private void Repair(string part, string error, List<WireMessage> messages)
    {
        // A part ending in ']' most likely completes a frame, so give back the terminator the split took from it.
        string restored = part.EndsWith(']') ? part + FrameTerminator.Text : part;
        string joined = _carryOver + restored;
        _log(ProtocolLogLevel.Warning,
            "Message parsing problem. Trying to complete it from previous buffer. \n Exception: " + error);

        string[] pieces = joined.Split(FrameTerminator.Text);
        _carryOver = "";
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].Length == 0)
                continue;
            _log(ProtocolLogLevel.Info, "Trying to parse one buffer msg");
            if (FrameParser.TryParseArray(pieces[i], out var message, out var pieceError))
            {
                AddIfTyped(messages, message);
                _log(ProtocolLogLevel.Warning, "One Buffer msg fixed!");
                continue;
            }
            _log(ProtocolLogLevel.Error, "Couldn't parse one buffer message. \n Exception: " + pieceError);
            // Only an unterminated tail can still be completed by a later read.
            if (i == pieces.Length - 1)
                _carryOver = pieces[i];
        }
    }

    private static void AddIfTyped(List<WireMessage> messages, WireMessage message)
    {
        if (message.Type is not null)
            messages.Add(message);
    }
}

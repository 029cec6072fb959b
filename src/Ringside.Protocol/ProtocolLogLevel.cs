namespace Ringside.Protocol;

/// <summary>Severity of a message logged by the protocol layer.</summary>
public enum ProtocolLogLevel
{
    Info,
    Warning,
    Error,
}

using System.Runtime.InteropServices;

namespace Ringside.Game.Platform;

/// <summary>What the game tells the server about the machine it runs on. The host may fill in what it knows better.</summary>
public static class DeviceInfo
{
    public static string deviceModel = RuntimeInformation.OSDescription;
    /// <summary>The graphics device; only the host's renderer knows it.</summary>
    public static string graphicsDeviceName = "unknown";
    public static string processorType = RuntimeInformation.ProcessArchitecture.ToString();
    /// <summary>Processor frequency in MHz; 0 when unknown.</summary>
    public static int processorFrequency;
    public static int processorCount = Environment.ProcessorCount;
}

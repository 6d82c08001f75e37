namespace Pounce.Engine;

/// <summary>What the machine says about its graphics device.</summary>
public readonly record struct GraphicsInfo(string DeviceName, string DeviceType, string Vendor, int MemorySizeMb, bool SupportsInstancing);

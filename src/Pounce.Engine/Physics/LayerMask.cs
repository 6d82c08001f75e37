namespace Pounce.Engine;

/// <summary>A set of the 32 layers (bit n = layer n), and the project's layer names (set per run from project data).</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    // The built-in names, read outside a run; never written.
    private static readonly string[] s_defaultNames = DefaultNames();

    private sealed class RunNames
    {
        public readonly string[] Names = DefaultNames();
    }

    private static string[] Names => EngineRuntime.CurrentState<RunNames>()?.Names ?? s_defaultNames;

    private static string[] WritableNames => EngineRuntime.RunState<RunNames>().Names;

    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Whether <paramref name="layer"/> is in this mask.</summary>
    public readonly bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>The layer number of <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        var names = Names;
        for (var i = 0; i < LayerCount; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of <paramref name="layer"/>, or an empty string when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= LayerCount) return "";
        return Names[layer];
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names one layer for the run (project data). An empty name clears it.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        WritableNames[layer] = name ?? "";
    }

    /// <summary>Replaces every layer name from project data: entry n names layer n; missing entries are cleared.</summary>
    public static void SetLayerNames(IReadOnlyList<string?> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (names.Count > LayerCount) throw new ArgumentException($"There are only {LayerCount} layers; got {names.Count} names.", nameof(names));
        var target = WritableNames;
        for (var i = 0; i < LayerCount; i++) target[i] = i < names.Count ? names[i] ?? "" : "";
    }

    /// <summary>Restores the built-in names for the run (a new run starts with them anyway).</summary>
    public static void ResetLayerNames()
    {
        if (EngineRuntime.CurrentState<RunNames>() is { } run) Array.Copy(s_defaultNames, run.Names, LayerCount);
    }

    private static string[] DefaultNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override readonly int GetHashCode() => Value;
    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pounce.Engine;

/// <summary>
/// Project physics settings as stored in a data file: layer names, the layer pairs that ignore each
/// other, gravity, solver iterations and sleeping. Missing entries keep the engine defaults.
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>Entry n names layer n (at most 32); null keeps the current names.</summary>
    public string?[]? LayerNames { get; set; }

    /// <summary>Pairs of layer names (or numbers) that neither collide nor overlap.</summary>
    public string[][]? IgnoredLayerPairs { get; set; }

    /// <summary>[x, y, z]; null keeps (0, −9.81, 0).</summary>
    public float[]? Gravity { get; set; }

    public int? SolverIterations { get; set; }
    public int? SolverVelocityIterations { get; set; }
    public bool? SleepingEnabled { get; set; }
    public bool? QueriesHitTriggers { get; set; }

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>Reads settings from JSON text; a malformed file throws with the reason.</summary>
    public static PhysicsSettings FromJson(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<PhysicsSettings>(json, s_json) ?? new PhysicsSettings();
        }
        catch (JsonException e)
        {
            throw new FormatException($"The physics settings are not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>Applies the settings to <paramref name="physics"/> and the project's layer names. Bad entries are reported and skipped.</summary>
    public void Apply(PhysicsModule physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        if (LayerNames is { } names)
        {
            if (names.Length > LayerMask.LayerCount) Log.Error($"Physics settings name {names.Length} layers; only the first {LayerMask.LayerCount} are used.");
            LayerMask.SetLayerNames(names.Take(LayerMask.LayerCount).ToArray());
        }
        if (IgnoredLayerPairs is { } pairs)
        {
            foreach (var pair in pairs)
            {
                if (pair is not { Length: 2 } || Layer(pair[0]) is not { } a || Layer(pair[1]) is not { } b)
                {
                    Log.Error($"Physics settings: ignored layer pair [{string.Join(", ", pair ?? [])}] does not name two layers; skipped.");
                    continue;
                }
                physics.IgnoreLayerCollision(a, b);
            }
        }
        if (Gravity is { } g)
        {
            if (g.Length == 3) physics.Gravity = new Vector3(g[0], g[1], g[2]);
            else Log.Error($"Physics settings: gravity needs three numbers, got {g.Length}; kept {physics.Gravity}.");
        }
        if (SolverIterations is { } si) physics.SolverIterations = si;
        if (SolverVelocityIterations is { } vi) physics.SolverVelocityIterations = vi;
        if (SleepingEnabled is { } sleep) physics.SleepingEnabled = sleep;
        if (QueriesHitTriggers is { } hit) physics.QueriesHitTriggers = hit;
    }

    private static int? Layer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (int.TryParse(name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
            return (uint)n < LayerMask.LayerCount ? n : null;
        var layer = LayerMask.NameToLayer(name);
        return layer >= 0 ? layer : null;
    }
}

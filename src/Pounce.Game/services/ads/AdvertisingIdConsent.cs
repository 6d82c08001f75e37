using DataModule;
using Pounce.Engine;

namespace Ads;

/// <summary>
/// The device's advertising id for this run, and which id may be given out: the held one only to a user
/// above the age limit of their country, the all-zero id to everyone else (asked afresh at every read,
/// so a user who grows past the limit gets the real id from then on). Nothing is stored.
/// </summary>
public static class AdvertisingIdConsent
{
    public const string ZeroId = "00000000-0000-0000-0000-000000000000";

    private sealed class State
    {
        public string? AdvertisingId;
        public bool RequestPending;
    }

    private static State Current => EngineRuntime.RunState<State>();

    /// <summary>Neither none nor empty nor the all-zero id.</summary>
    public static bool IsValidId(string? id) => !string.IsNullOrEmpty(id) && !string.Equals(id, ZeroId, StringComparison.Ordinal);

    public static bool HasValidId() => IsValidId(EngineRuntime.CurrentState<State>()?.AdvertisingId);

    /// <summary>The id that may be given out now.</summary>
    public static string AdvertisingId
    {
        get
        {
            var held = EngineRuntime.CurrentState<State>()?.AdvertisingId;
            return AgeGate.IsUnderAgeLimit() || string.IsNullOrEmpty(held) ? ZeroId : held;
        }
    }

    public static void SetAdvertisingId(string? id)
    {
        var state = Current;
        state.RequestPending = false;
        state.AdvertisingId = id;
    }

    /// <summary>Once per run, at launch: an invalid id with no request under way is dropped.</summary>
    public static void Initialize()
    {
        var state = Current;
        if (!IsValidId(state.AdvertisingId) && !state.RequestPending) state.AdvertisingId = null;
    }

    /// <summary>After the privacy answer is stored: the rule is applied at each read, so nothing changes here.</summary>
    public static void Refresh()
    {
    }
}

/*
 * Runs animation commands given as text on the local cat. Execute checks the word against Names,
 * fetches the driver through Animation, then picks the matching call in a switch. Names and the
 * switch must be kept in step: a word missing from Names throws even if it has a case, while a
 * listed word without a case does nothing.
 */
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// Turns a command word carried by animation events, timeline clips and bringer actions ("walk",
/// "eat_start", "vacuum_on", ...) into one call on the local cat's animator driver.
/// </summary>
public sealed class CharacterAnimationCommands
{
    /// <summary>
    /// Kept across calls to save the lookup; while this driver lives, a change of local cat goes
    /// unnoticed.
    /// </summary>
    private AnimatonController? _cachedAnimation;

    /// <summary>The driver last used while it lives; otherwise the local cat's, which is then kept.</summary>
    public AnimatonController? Animation
    {
        get
        {
            if (_cachedAnimation.IsAlive()) return _cachedAnimation;
            _cachedAnimation = CharacterRootController.Local?.Animation;
            // Checked again because there may be no local cat, or its driver may already be
            // destroyed; callers then get null.
            return _cachedAnimation.IsAlive() ? _cachedAnimation : null;
        }
    }

    /// <summary>Every command name that is accepted, matched exactly (case-sensitive).</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "idle", "idle_long", "walk", "rotate_l", "rotate_r", "jump_start", "jump_end",
        "atack_left", "atack_right", "atack_both", "eat_start", "eat_end", "sleep_start", "sleep_end",
        "scratch_start", "scratch_end", "washing_machine_start", "washing_machine_end", "vacuum_on",
        "blow_balloons", "swing", "slide", "surface_jump", "surface_insert", "ground_insert", "ground_hit",
        "spray_interact",
    ];

    /// <summary>Performs the named command on <see cref="Animation"/>; an unknown name throws and changes nothing.</summary>
    public void Execute(string? name)
    {
        // Runs before the driver lookup, so a misspelt or null name throws even when no cat
        // exists, whereas a valid name without a cat only logs a warning.
        if (!IsKnown(name)) throw new ArgumentException("Unknown Animation Id: " + name + ".", nameof(name));
        var a = Animation;
        if (a is null)
        {
            Log.Warning("Animation command '" + name + "' has no local cat to play on.");
            return;
        }
        switch (name)
        {
            case "idle": a.SetJump(false); a.SetMove(0f, 0f, true); break;
            // Differs from "idle" only in the last argument: with smoothing on, each call moves
            // turn and forward one step towards zero instead of setting them there.
            case "idle_long": a.SetJump(false); a.SetMove(0f, 0f, false); break;
            case "walk": a.SetMove(0f, 0.9f, true); break;
            case "rotate_l": a.SetMove(-1f, 0f, true); break;
            case "rotate_r": a.SetMove(1f, 0f, true); break;
            case "jump_start": a.StartJump(); break;
            // Passing null also drops an end-of-jump callback still waiting for its clip event.
            case "jump_end": a.EndJump(null); break;
            // The three attack words set the side and raise the attack flag directly, without
            // going through Attack, so they register no callback for the attack moment.
            case "atack_left": a.AttackWithSide(AttackSide.Left); break;
            case "atack_right": a.AttackWithSide(AttackSide.Right); break;
            case "atack_both": a.AttackWithSide(AttackSide.Both); break;
            case "eat_start": a.SetEat(true); break;
            case "eat_end": a.SetEat(false); break;
            case "sleep_start": a.SetSleep(true); break;
            case "sleep_end": a.SetSleep(false); break;
            case "scratch_start": a.SetScratch(true); break;
            case "scratch_end": a.SetScratch(false); break;
            case "washing_machine_start": a.SetWashingMachine(true); break;
            case "washing_machine_end": a.SetWashingMachine(false); break;
            case "vacuum_on": a.TriggerVacuumOn(); break;
            case "blow_balloons": a.TriggerBlowUpBalloons(); break;
            case "swing": a.TriggerSwing(); break;
            case "slide": a.TriggerSlide(); break;
            case "surface_jump": a.TriggerSurfaceJump(); break;
            case "surface_insert": a.TriggerSurfaceInsert(); break;
            case "ground_insert": a.TriggerGroundInsert(); break;
            case "ground_hit": a.TriggerGroundHit(); break;
            case "spray_interact": a.TriggerSprayInteract(); break;
        }
    }

    private static bool IsKnown(string? name)
    {
        if (name is null) return false;
        // An ordinal comparison, like the switch's own string matching, so "Walk" is rejected here
        // rather than slipping through to no case.
        for (var i = 0; i < Names.Count; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return true;
        return false;
    }
}

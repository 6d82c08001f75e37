using System.Collections;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameLogic.Restore;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// The location's start-up step for its stories: in single-player play it runs every sequential
/// interaction; in online rooms none runs. It is also where others find a story by its id, and on a
/// restore it rewinds every story and, one frame later, runs them all again.
/// </summary>
public class SequentialInteractionInitialization : InitializableInPipeline, IRestoreLevelHandler
{
    /// <summary>The location's stories, in the order in which they are run and searched.</summary>
    public SequentialInteraction[] sequentialInteractions = [];

    private bool _registered;

    public static bool IsSinglePlayer => LoadoutStore.Mode == GameMode.Singleplayer;

    // A location holds one; the variant registers under this type too, so everyone finds it the same way.
    protected override void Awake()
    {
        if (Dependencies.ExistsUnique<SequentialInteractionInitialization>()) return;
        Dependencies.RegisterUnique(typeof(SequentialInteractionInitialization), this);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (_registered) Dependencies.UnregisterUnique(typeof(SequentialInteractionInitialization), this);
    }

    public override IEnumerator Initialization()
    {
        if (IsSinglePlayer) RunAll();
        yield break;
    }

    /// <summary>Runs every story in array order.</summary>
    public virtual void RunAll()
    {
        foreach (var sequence in sequentialInteractions ?? [])
            if (sequence.IsAlive()) sequence.Run();
    }

    /// <summary>The first story whose id is exactly <paramref name="id"/>; none when no story has it.</summary>
    public SequentialInteraction? FindInteraction(string id)
        => (sequentialInteractions ?? []).FirstWithId(id, s => s.interactionId);

    /// <summary>Ends every story's current step at once and runs them all again from the start in the next frame.</summary>
    public void OnRestoreLevel()
    {
        if (!IsSinglePlayer) return;
        foreach (var sequence in sequentialInteractions ?? [])
            if (sequence.IsAlive()) sequence.OnRestoreLevel();
        // Two restores in one frame still run the stories once.
        this.StopWaitActions();
        this.WaitFrameAction(RunAll);
    }
}

/// <summary>
/// The start-up for a location whose first story has a shorter repeat version at the next index: the
/// completion flag decides which of the two runs, then every other story runs in array order.
/// </summary>
public sealed class RepeatedSequentialInteractionInitialization : SequentialInteractionInitialization
{
    /// <summary>The completion flag that chooses the repeat version, normally the first-time story's completion key.</summary>
    public string endedInteractionKey = string.Empty;

    /// <summary>Index of the first-time story; its repeat version is the next entry.</summary>
    public int initInteractionIndex;

    public override void RunAll()
    {
        var sequences = sequentialInteractions ?? [];
        var chosen = initInteractionIndex + EncryptedPrefs.GetBool(endedInteractionKey).ToInt();
        if (chosen >= 0 && chosen < sequences.Length)
        {
            if (sequences[chosen].IsAlive()) sequences[chosen].Run();
        }
        else Log.Error($"{GetType().Name} on '{Name}': story {chosen} is outside its {sequences.Length} stories.", this);
        for (var i = 0; i < sequences.Length; i++)
        {
            if (i >= initInteractionIndex && i <= initInteractionIndex + 1) continue;
            if (sequences[i].IsAlive()) sequences[i].Run();
        }
    }
}

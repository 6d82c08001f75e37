/*
 * Checks how a failure reaches a routine that waits on it, both plain and behind Routine.Guarded.
 * The test starts a parent that yields the failing thing, starts a second routine on the same
 * component, steps four frames, then reads the parent's handle, the captured locals and the host's
 * error list. xUnit builds a new instance for every row, so no host or logged error carries over
 * between rows.
 */
using System.Collections;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Core;

/// <summary>How a failure inside a routine travels: which routines end, and that it is logged once.</summary>
public sealed class RoutineErrorTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Throwing : ICustomWait
    {
        public bool KeepWaiting => throw new TimeoutException("custom wait failed");
    }

    private static IEnumerator FailAfterAFrame()
    {
        yield return null;
        throw new FormatException("routine failed");
    }

    /// <summary>
    /// The handle case starts the failing child as a routine of its own during this call. Child and
    /// parent then both end in failure when unguarded, yet the log must still hold one entry.
    /// </summary>
    private static object Failure(string kind, Hooked owner) => kind switch
    {
        "nested routine" => FailAfterAFrame(),
        "routine handle" => owner.StartCoroutine(FailAfterAFrame()),
        "custom wait" => new Throwing(),
        "predicate" => new WaitUntil(() => throw new TimeoutException("predicate failed")),
        "faulted task" => Task.FromException(new FormatException("task failed")),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("nested routine", false)]
    [InlineData("nested routine", true)]
    [InlineData("routine handle", false)]
    [InlineData("routine handle", true)]
    [InlineData("custom wait", false)]
    [InlineData("custom wait", true)]
    [InlineData("predicate", false)]
    [InlineData("predicate", true)]
    [InlineData("faulted task", false)]
    [InlineData("faulted task", true)]
    public void A_failure_ends_the_waiting_routine_unless_guarded_and_is_logged_once(string kind, bool guarded)
    {
        var owner = _host.Create("owner").AddComponent<Hooked>();
        var reachedEnd = false;
        Exception? caught = null;
        // Routine.Guarded is given an enumerator, so this one-step wrapper lets tasks, handles and
        // custom waits be guarded in the same way.
        IEnumerator Guard(object failure)
        {
            yield return failure;
        }
        IEnumerator Parent()
        {
            var failure = Failure(kind, owner);
            if (guarded)
            {
                var g = Routine.Guarded(Guard(failure));
                yield return g;
                // A guarded failure does not throw at the yield, so the parent has to read it here
                // afterwards.
                caught = g.Exception;
            }
            else yield return failure;
            reachedEnd = true;
        }
        var parent = owner.StartCoroutine(Parent());
        var bystander = owner.StartCoroutine(owner.Ticker());
        _host.Step(4);

        Assert.Equal(guarded, reachedEnd);
        Assert.Equal(guarded, caught is not null);
        Assert.True(parent.IsDone);
        Assert.Equal(!guarded, parent.Error is not null);
        Assert.False(bystander.IsDone);
        Assert.Single(_host.Errors);
    }
}

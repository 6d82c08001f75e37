/*
 * Tests the helpers for work that finishes later: results, lazy values, worker calls, predicate
 * waits, coroutine waits on tasks, a sequencer that counts finishes, and delayed actions. Tests
 * that depend on frames create a TestHost and step it by hand, which decides when routines and
 * waits advance. Several attach a RoutineHost, whose routines leave their outcome in Journal or
 * Caught for the test to read after stepping.
 */
using System.Collections;
using CommonUtils;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Core;

/// <summary>
/// Coroutines and delayed actions need a component to run on; this one also records what its
/// routines saw.
/// </summary>
public sealed class RoutineHost : Behaviour
{
    public readonly List<string> Journal = new();
    /// <summary>
    /// Stays null until a guarded routine has ended, and afterwards too if it ended without an
    /// error.
    /// </summary>
    public Exception? Caught;

    public IEnumerator WaitOn(TaskWaitInstruction<int> wait)
    {
        yield return wait;
        Journal.Add("value " + wait.Value);
    }

    public IEnumerator WaitOnGuarded(TaskWaitInstruction wait)
    {
        // C# does not allow yield return inside a try block that has a catch. The wait therefore
        // runs in an inner routine, and the guard keeps its exception for reading after the yield.
        var guarded = Routine.Guarded(Inner(wait));
        yield return guarded;
        Caught = guarded.Exception;
    }

    private static IEnumerator Inner(TaskWaitInstruction wait)
    {
        yield return wait;
    }
}

public sealed class AsyncTests
{
    [Fact]
    public void ResultFactoriesAndTheUnfilledResult()
    {
        var failure = Result.Failure("no network");
        Assert.False(failure.IsSuccess);
        Assert.Equal("no network", failure.Exception!.Message);
        Assert.Null(failure.Data);

        // Zero is also the default of int, so this shows that success is not inferred from the
        // data.
        var zero = Result<int>.Success(0);
        Assert.True(zero.IsSuccess);
        Assert.Equal(0, zero.Data);

        // A result nobody filled in is unsuccessful yet has no exception, so a false IsSuccess
        // does not promise an Exception to read.
        var blank = new Result<int>();
        Assert.False(blank.IsSuccess);
        Assert.Null(blank.Exception);
        Assert.True(Result.Success().IsSuccess);
    }

    [Fact]
    public void NullInitCreatesOnceAndWarnsWhenItsCreatorGaveNothing()
    {
        using var host = new TestHost();
        var calls = 0;
        var lazy = new NullInit<List<int>>(() =>
        {
            calls++;
            return new List<int>();
        });
        Assert.Same(lazy.Value, lazy.Value);
        Assert.Equal(1, calls);

        // The creator gives null, and two reads together must log the warning exactly once.
        var empty = new NullInit<string>(() => null);
        Assert.Null(empty.Value);
        Assert.Null(empty.Value);
        Assert.Contains("Value has been inited earlier but then became null", host.Warnings());
        Assert.Single(host.Warnings(), w => w == "Value has been inited earlier but then became null");
    }

    [Fact]
    public async Task SafeThreadTurnsAnExceptionIntoAFailureAndLogsIt()
    {
        var sink = new MemoryLogSink();
        // The log is shared by the whole process, so the sink is removed in the finally block even
        // when an assertion fails.
        Log.AddSink(sink);
        try
        {
            // The random part makes the message unique, so an entry logged by another test cannot
            // satisfy the check.
            var error = new InvalidOperationException("worker broke " + Guid.NewGuid());
            var failed = await SafeThread.Run(() => throw error);
            Assert.False(failed.IsSuccess);
            Assert.Same(error, failed.Exception);
            Assert.True(sink.Contains(LogType.Exception, error.Message));

            Assert.True((await SafeThread.Run(() => { })).IsSuccess);
            var value = await SafeThread.Run(() => 42);
            Assert.True(value.IsSuccess);
            Assert.Equal(42, value.Data);
            Assert.Equal(10, (await SafeThread.Run(5, x => x * 2)).Data);
            var seen = 0;
            Assert.True((await SafeThread.Run(3, x => seen = x)).IsSuccess);
            Assert.Equal(3, seen);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void WaitUntilAnAlreadyTruePredicateIsCompleteAtOnce()
    {
        // The predicate is tested during the call itself, so the task is complete without a host
        // or a frame. While is the mirror image and ends once its predicate is false.
        Assert.True(Wait.Until(() => true, 5f).IsCompleted);
        Assert.True(Wait.While(() => false, 5f).IsCompleted);
    }

    [Fact]
    public void WaitUntilAThrowingPredicateFaults()
    {
        // The exception ends up in the returned task and is not thrown from the call.
        var task = Wait.Until(() => throw new InvalidOperationException("bad"));
        Assert.True(task.IsFaulted);
    }

    [Fact]
    public void WaitUntilRetestsOnTheMainThreadAsFramesPass()
    {
        using var host = new TestHost();
        host.FrameTime = 0.001f;
        var flag = false;
        var tests = 0;
        var task = Wait.Until(() =>
        {
            tests++;
            return flag;
        }, 0.001f);
        // The first test saw false, so the task is pending. Only a later test of the predicate can
        // notice the flag set next.
        Assert.False(task.IsCompleted);
        flag = true;
        // The wait re-tests on real-time timers, so frames must also let wall-clock time pass (a loaded
        // machine can hold a timer back longer than thousands of fast frames take).
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the wait ended");
        // At least one test returned false and a later one true.
        Assert.True(tests >= 2);
    }

    [Fact]
    public void TaskWaitEndsTheFrameAfterCompletionAndGivesTheValue()
    {
        using var host = new TestHost();
        var source = new TaskCompletionSource<int>();
        var owner = host.Create("routines").AddComponent<RoutineHost>();
        owner.StartCoroutine(owner.WaitOn(source.Task.ToWaitInstruction()));
        // Frames alone must not end the wait while the task is unfinished.
        host.Step(3);
        Assert.Empty(owner.Journal);
        source.SetResult(9);
        host.Step();
        Assert.Equal(["value 9"], owner.Journal);
    }

    [Fact]
    public void FaultedTaskRaisesItsErrorInsideTheRoutine()
    {
        using var host = new TestHost();
        var owner = host.Create("routines").AddComponent<RoutineHost>();
        var error = new IOException("read failed");
        // The task has already failed before the routine starts, so the error must surface from
        // the yield itself.
        owner.StartCoroutine(owner.WaitOnGuarded(Task.FromException(error).ToWaitInstruction()));
        host.Step(2);
        Assert.Same(error, owner.Caught);
    }

    [Fact]
    public void WaitObjectOfNoTaskIsAnArgumentError()
        => Assert.Throws<ArgumentNullException>(() => new TaskWaitInstruction(null!));

    [Fact]
    public void SequencerCallsBackOnTheLastFinishAndOnEveryOneAfter()
    {
        var sequencer = new AsyncActionsSequencer();
        var calls = 0;
        var started = 0;
        // The first argument is the final callback and the other three are the actions, which
        // Execute starts at once. Each is expected to report back through FinishAction.
        sequencer.Execute(() => calls++, () => started++, () => started++, () => started++);
        Assert.Equal(3, started);
        sequencer.FinishAction();
        sequencer.FinishAction();
        Assert.Equal(0, calls);
        sequencer.FinishAction();
        Assert.Equal(1, calls);
        // The count is not reset after the third finish, so a surplus finish calls back again.
        sequencer.FinishAction();
        Assert.Equal(2, calls);

        var empty = new AsyncActionsSequencer();
        var emptyCalls = 0;
        // Without actions Execute does not call back on its own, so code waiting for the callback
        // would wait on.
        empty.Execute(() => emptyCalls++);
        Assert.Equal(0, emptyCalls);
    }

    [Fact]
    public void FrameWaitStoppedInTheSameFrameNeverRuns()
    {
        using var host = new TestHost();
        var owner = host.Create("w").AddComponent<RoutineHost>();
        var ran = 0;
        owner.WaitFrameAction(() => ran++);
        owner.StopWaitActions();
        host.Step(3);
        Assert.Equal(0, ran);

        // Stopping cancels only the waits pending at that moment; one added later still runs.
        owner.WaitFrameAction(() => ran++);
        host.Step(3);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void ScaledWaitStandsStillWhilePausedAndTheRealWaitDoesNot()
    {
        using var host = new TestHost();
        host.FrameTime = 0.1f;
        var owner = host.Create("w").AddComponent<RoutineHost>();
        var scaled = false;
        var real = false;
        owner.WaitSecondsAction(0.5f, () => scaled = true);
        owner.WaitRealSecondsAction(0.5f, () => real = true);
        // Time stops after both waits are registered. Ten frames of 0.1 make one second, enough
        // for the real wait of 0.5, while scaled time gains nothing until the scale returns to 1.
        host.Runtime.Time.TimeScale = 0f;
        host.Step(10);
        Assert.True(real);
        Assert.False(scaled);
        host.Runtime.Time.TimeScale = 1f;
        host.Step(10);
        Assert.True(scaled);
    }

    [Fact]
    public void DeactivatingTheOwnerDropsItsPendingWaits()
    {
        using var host = new TestHost();
        var owner = host.Create("w").AddComponent<RoutineHost>();
        var ran = false;
        owner.WaitFrameAction(() => ran = true);
        owner.GameObject.SetActive(false);
        host.Step(3);
        // Activating the owner again does not revive the wait it dropped.
        owner.GameObject.SetActive(true);
        host.Step(3);
        Assert.False(ran);
    }
}

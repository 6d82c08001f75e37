/*
 * Checks that settings made through static members such as LayerMask, Application and InputQuery
 * belong to the run of one TestHost. Two tests run a pair of hosts on separate threads and use a
 * two-party Barrier to force overlap: both sides set or subscribe, meet, read or act, then meet
 * again before either host is disposed. The other two use one thread and check what a finished run
 * leaves behind: defaults for the next host, and disposed state. Exceptions on the worker threads
 * are carried back through a captured variable and asserted after both joins.
 */
using CommonUtils;
using DependencyInjection;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Core;

/// <summary>Everything a run sets lives in that run: two headless hosts side by side in one process never see each other's.</summary>
public sealed class RunIsolationTests
{
    /// <summary>
    /// A fixed input source whose horizontal movement tells the two hosts apart; the other members
    /// return neutral values.
    /// </summary>
    private sealed class Controls(float x) : IInputSource
    {
        public Vector2 Move => new(x, 0f);
        public Vector2 Aim => Vector2.Zero;
        public bool IsAiming => false;
        public bool Jump => false;
        public bool Attack => false;
        public bool Action => false;
    }

    /// <summary>
    /// As a record it compares by value, so one Assert.Equal covers every setting and names the
    /// whole set when one differs.
    /// </summary>
    private sealed record Seen(string Layer9, int Quality, int FrameRate, float MoveX, bool Connected, bool UseLogger, float FirstRandom, string Preference);

    /// <summary>
    /// The body of one thread. It must reach the barrier twice, in step with the other thread, or
    /// that one would be left waiting.
    /// </summary>
    private static Seen RunOne(int seed, string layerName, int quality, int frameRate, float moveX, bool connected, bool useLogger, Barrier together)
    {
        using var host = GameTestHost.Create(_ => [GameTestHost.Entry<LogConfig>(new LogConfig { useLogger = useLogger })]);
        // Everything is set before the other host has read anything, and read after it has set all of its own.
        LayerMask.SetLayerName(9, layerName);
        QualitySettings.SetQualityLevel(quality);
        Application.TargetFrameRate = frameRate;
        InputQuery.Override = new Controls(moveX);
        NetworkSession.IsConnectedAndReady = connected;
        EngineRandom.InitState(seed);
        host.Runtime.Preferences.SetString("who", layerName);
        // First meeting: past this point both hosts have written their values, so a setting shared
        // between them would already be overwritten for one side.
        together.SignalAndWait();
        host.LoadScene(_ => { });
        host.Step(3);
        var seen = new Seen(LayerMask.LayerToName(9), QualitySettings.GetQualityLevel(), Application.TargetFrameRate, InputQuery.Move.X,
            CommonExtensions.IsConnectedAndReady(), Dependencies.Get<LogConfig>()!.useLogger, EngineRandom.Value, host.Runtime.Preferences.GetString("who"));
        // Second meeting: returning disposes the host, so waiting here keeps both alive until both
        // have finished reading.
        together.SignalAndWait();
        return seen;
    }

    [Fact]
    public void Two_hosts_side_by_side_keep_their_own_settings_and_configuration()
    {
        using var together = new Barrier(2);
        Seen? a = null, b = null;
        Exception? failure = null;
        // Wraps the body because an exception that escapes a thread would end the process instead
        // of failing the test.
        Thread Start(Action body) => new(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failure ??= e;
                // A failed thread will not signal again. Lowering the count lets the other one
                // pass the barrier, so Join below can return.
                together.RemoveParticipant();
            }
        });
        var first = Start(() => a = RunOne(1, "Alpha", 1, 30, 0.25f, connected: true, useLogger: true, together));
        var second = Start(() => b = RunOne(2, "Beta", 4, 90, -0.75f, connected: false, useLogger: false, together));
        first.Start();
        second.Start();
        first.Join();
        second.Join();
        // Comes before the results are used: after a failure a or b may still be null, and the
        // real exception is the more useful message.
        Assert.Null(failure);

        // The random value cannot be written down in advance, so it is copied from the result and
        // always matches here; the last assertion is what tests it.
        Assert.Equal(new Seen("Alpha", 1, 30, 0.25f, true, true, a!.FirstRandom, "Alpha"), a);
        Assert.Equal(new Seen("Beta", 4, 90, -0.75f, false, false, b!.FirstRandom, "Beta"), b);
        // The seeds are 1 and 2, so equal first values would point to one generator shared by both
        // hosts.
        Assert.NotEqual(a.FirstRandom, b.FirstRandom);
    }

    [Fact]
    public void A_new_run_starts_from_the_defaults_whatever_the_last_one_set()
    {
        // The block disposes the first host before the next is created, so the two runs follow one
        // another instead of overlapping.
        using (var host = new TestHost())
        {
            LayerMask.SetLayerName(9, "Leftover");
            QualitySettings.SetQualityLevel(0);
            Application.TargetFrameRate = 24;
            NetworkSession.IsConnectedAndReady = true;
            InputQuery.Override = new Controls(1f);
        }
        using var next = new TestHost();
        Assert.Equal("", LayerMask.LayerToName(9));
        // The defaults are 3 for quality and -1 for frame rate; the first run used 0 and 24, so a
        // leftover cannot pass for a default.
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.Equal(-1, Application.TargetFrameRate);
        Assert.False(NetworkSession.IsConnectedAndReady);
        Assert.Null(InputQuery.Override);
    }

    [Fact]
    public void A_pause_of_one_run_reaches_only_the_handlers_that_subscribed_in_it()
    {
        using var together = new Barrier(2);
        var heard = new int[2];
        Exception? failure = null;
        Thread Window(int index, bool pauses) => new(() =>
        {
            try
            {
                using var host = new TestHost();
                // Each window counts into its own slot, so a pause that leaked across would show
                // as [1, 1].
                Application.PauseChanged += _ => Interlocked.Increment(ref heard[index]);
                // Both handlers are subscribed before the pause is raised; otherwise a silent
                // second window might merely have subscribed too late.
                together.SignalAndWait();
                if (pauses) Application.SimulatePause(true);
                host.Step();
                // Keeps the listening host alive until the pausing one has raised its event and
                // stepped.
                together.SignalAndWait();
            }
            catch (Exception e)
            {
                failure ??= e;
                together.RemoveParticipant();
            }
        });
        var pausing = Window(0, pauses: true);
        var other = Window(1, pauses: false);
        pausing.Start();
        other.Start();
        pausing.Join();
        other.Join();
        Assert.Null(failure);
        Assert.Equal([1, 0], heard);
    }

    [Fact]
    public void A_run_drops_its_state_and_lets_go_of_what_it_holds_when_it_ends()
    {
        var held = new Holder();
        var host = new TestHost();
        host.Runtime.SetState(held);
        Assert.Same(held, host.Runtime.State<Holder>());
        // Disposed by hand and not with using, because the assertions that follow look at the host
        // after its end.
        host.Dispose();
        Assert.True(held.Disposed);
        // Disposing the held object is not enough; the run must also forget it, so a later lookup
        // fails instead of returning a dead object.
        Assert.False(host.Runtime.TryGetState<Holder>(out _));
    }

    private sealed class Holder : IDisposable
    {
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }
}

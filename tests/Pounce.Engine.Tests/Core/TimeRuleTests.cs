/*
 * Tests the engine clocks: how many fixed steps a frame runs, which delta time code sees, which
 * values are refused and what a time scale of 0 stops. The tests set static members of Time and
 * then step the host, reading results through component hooks or a routine. Time is shared by all
 * code, so a setting has to be made after the host exists and at the right moment between steps.
 */
using System.Collections;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Core;

public sealed class TimeRuleTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps in all are frames × min(frame time, 1/3) × scale / fixed step. For 0.05 s at half
    /// scale that is 20 × 0.025 / 0.01 = 50; one frame holds 2.5 steps, so the remainder carried
    /// over makes some frames run 3.
    /// </summary>
    [Theory]
    // frame time, time scale, fixed step, frames, expected steps in all, most steps in one frame
    [InlineData(1f / 60f, 1f, 0.02f, 60, 50, 1)]
    [InlineData(0.1f, 1f, 0.02f, 10, 50, 5)]
    [InlineData(1f / 60f, 2f, 0.02f, 60, 100, 2)]
    [InlineData(1f / 60f, 0f, 0.02f, 30, 0, 0)]
    [InlineData(0.05f, 0.5f, 0.01f, 20, 50, 3)]
    // Frame times beyond MaximumDeltaTime (1/3 s) are clamped: 1 s frames give 1/3 s of steps each.
    [InlineData(1f, 1f, 0.02f, 3, 50, 17)]
    [InlineData(5f, 1f, 0.05f, 6, 40, 7)]
    public void Fixed_steps_follow_scaled_time_and_are_capped_by_the_maximum_frame_time(
        float frameTime, float timeScale, float fixedStep, int frames, int expectedSteps, int expectedMostPerFrame)
    {
        _host.FrameTime = frameTime;
        Time.FixedDeltaTime = fixedStep;
        var inFixed = new List<float>();
        var inUpdate = new List<float>();
        var stepsThisFrame = 0;
        var most = 0;
        var probe = _host.Create("probe").AddComponent<Hooked>();
        probe.OnFixedHook = _ =>
        {
            stepsThisFrame++;
            inFixed.Add(Time.DeltaTime);
        };
        probe.OnUpdateHook = _ =>
        {
            // Relies on a frame's fixed steps running before its Update, so the counter holds this
            // frame's steps here and can be reset for the next frame.
            most = Math.Max(most, stepsThisFrame);
            stepsThisFrame = 0;
            inUpdate.Add(Time.DeltaTime);
        };
        _host.Step(1); // the start pass comes first; steps count from the next frame
        inFixed.Clear();
        inUpdate.Clear();
        most = 0;
        stepsThisFrame = 0;
        Time.TimeScale = timeScale;

        _host.Step(frames);

        // Float rounding can leave the last step just short of due, so one step fewer is accepted.
        Assert.InRange(inFixed.Count, expectedSteps - 1, expectedSteps);
        Assert.Equal(expectedMostPerFrame, most);
        // Fixed steps must see the exact step, whatever the time scale; the frame delta is scaled
        // and is compared to five decimals.
        Assert.All(inFixed, d => Assert.Equal(fixedStep, d));
        var frameDelta = MathF.Min(frameTime, Time.MaximumDeltaTime) * timeScale;
        Assert.All(inUpdate, d => Assert.Equal(frameDelta, d, 5));
    }

    [Fact]
    public void Routines_resumed_by_the_fixed_step_see_the_fixed_step_as_delta_time()
    {
        Time.FixedDeltaTime = 0.01f;
        var seen = new List<float>();
        IEnumerator Body()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return WaitForFixedUpdate.Instance;
                seen.Add(Time.DeltaTime);
            }
        }
        _host.Create("o").AddComponent<Hooked>().StartCoroutine(Body());
        // Three frames bring 0.05 s, room for five steps of 0.01 s, so all three waits finish.
        // Seeing 1/60 here would mean that the frame's delta leaked in.
        _host.Step(3);
        Assert.Equal(new[] { 0.01f, 0.01f, 0.01f }, seen);
    }

    /// <summary>
    /// NaN makes every ordered comparison false, so a setter that rejected just values &lt;= 0
    /// would let it through, and infinity as well.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_fixed_step_or_maximum_frame_time_that_is_not_a_positive_number_is_refused(float value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.MaximumDeltaTime = value);
        // A refused value must leave the old one in place, and the frames stepped next must still
        // run.
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        _host.Step(2);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_clocks_but_frames_and_unscaled_time_go_on()
    {
        // Moves the clocks off zero first, so a clock that was reset instead of held would be
        // noticed.
        _host.Step(6);
        var scaled = Time.TimeSinceStart;
        var unscaled = Time.UnscaledTime;
        var frames = Time.FrameCount;
        Time.TimeScale = 0f;
        _host.Step(6);
        Assert.Equal(scaled, Time.TimeSinceStart);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(frames + 6, Time.FrameCount);
        // Six frames of 1/60 s add 0.1 s.
        Assert.Equal(unscaled + 0.1f, Time.UnscaledTime, 4);
    }
}

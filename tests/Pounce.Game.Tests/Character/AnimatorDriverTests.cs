/*
 * Tests AnimatonController, which turns movement, attack and jump requests into animator
 * parameters. Most tests use a small hand-made animator from Start, whose single clip may carry
 * events; the last two load real cat skins to check that flags and events work with the shipped
 * controller. Attack and end-of-jump callbacks run at once or wait for a clip event, depending on
 * whether the clips contain one. Smoothing depends on the fixed time step and on the value
 * remembered from the previous call.
 */
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Character;

public class AnimatorDriverTests
{
    /// <summary>
    /// The set callback runs while the scene is being built, before the first step, so its settings
    /// are in place when the driver starts. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (TestHost Host, AnimatonController Driver, Animator Animator) Start(bool withEvents, Action<AnimatonController>? set = null)
    {
        var host = new TestHost();
        AnimatonController driver = null!;
        Animator animator = null!;
        host.LoadScene(b =>
        {
            var go = b.Create("Skin");
            animator = go.AddComponent<Animator>();
            var c = new AnimatorController("Test");
            foreach (var p in new[] { "MoveX", "MoveY" }) c.AddFloat(p);
            c.AddBool("IsAttack");
            c.AddBool("Jump");
            c.AddInt("AttackType");
            var clip = new AnimationClip("Swipe") { WrapMode = WrapMode.Once };
            clip.SetLength(0.5f);
            if (withEvents)
            {
                clip.AddEvent(new AnimationEvent(0.2f, "OnAttack"));
                clip.AddEvent(new AnimationEvent(0.3f, "OnEndJump"));
            }
            // The clip belongs to the default state, so it plays from the start and its events
            // fire without any transition.
            c.BaseLayer.DefaultState = c.BaseLayer.AddState("Idle", clip);
            animator.Controller = c;
            driver = go.AddComponent<AnimatonController>();
            driver.animator = animator;
            set?.Invoke(driver);
        });
        host.Step();
        return (host, driver, animator);
    }

    /// <summary>
    /// Each call covers a fraction of the remaining gap. Upwards it is 10 × 0.02 = 0.2, taking 0 to
    /// 0.2. Downwards the multiplier doubles it to 0.4, so 0.2 loses 0.08 and becomes 0.12.
    /// </summary>
    [Fact]
    public void ForwardSmoothingMovesAFifthTowardALargerValueAndTwoFifthsTowardASmallerOne()
    {
        var (host, driver, animator) = Start(false, d =>
        {
            d.accelerationMoveSpeed = 10f;
            d.decelerationMoveSpeedMultiplier = 2f;
        });
        using (host)
        {
            // The expected numbers below hold only for this step length, so it is checked first.
            Assert.Equal(0.02f, Time.FixedDeltaTime);
            driver.SetForward(1f, false);
            Assert.Equal(0.2f, animator.GetFloat("MoveY"), 4);
            driver.SetForward(0f, false);
            Assert.Equal(0.12f, animator.GetFloat("MoveY"), 4);
        }
    }

    /// <summary>
    /// One row turns smoothing off and the other asks for immediate values. At a rate of 1 a
    /// smoothed call would cover just 0.02 of the gap, so it could not pass by accident.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ImmediateValuesOrSmoothingOffSetTheParametersAtOnce(bool smoothing, bool immediate)
    {
        var (host, driver, animator) = Start(false, d =>
        {
            d.useMovementSmoothing = smoothing;
            d.accelerationMoveSpeed = 1f;
            d.rotateAcceleration = 1f;
        });
        using (host)
        {
            driver.SetMove(-0.7f, 0.9f, immediate);
            Assert.Equal(-0.7f, animator.GetFloat("MoveX"), 4);
            Assert.Equal(0.9f, animator.GetFloat("MoveY"), 4);
        }
    }

    /// <summary>
    /// The rates keep their defaults here, so the fraction covered per call is zero.
    /// </summary>
    [Fact]
    public void WithRatesAtZeroTheSmoothedValuesStayPut()
    {
        var (host, driver, animator) = Start(false);
        using (host)
        {
            driver.SetTurn(1f, false);
            driver.SetForward(1f, false);
            Assert.Equal(0f, animator.GetFloat("MoveX"));
            Assert.Equal(0f, animator.GetFloat("MoveY"));
        }
    }

    /// <summary>
    /// With no event to wait for, Attack must run the callback itself before returning; otherwise
    /// the hit would never land.
    /// </summary>
    [Fact]
    public void WithoutAnAttackEventTheCallbackRunsAtOnce()
    {
        var (host, driver, animator) = Start(false);
        using (host)
        {
            var runs = 0;
            driver.Attack(() => runs++);
            Assert.Equal(1, runs);
            Assert.True(driver.IsAttacking);
            Assert.InRange(animator.GetInteger("AttackType"), 0, 2);
        }
    }

    /// <summary>
    /// A second attack before the event replaces the pending callback. The event then uses it up,
    /// so raising OnAttack again runs nothing.
    /// </summary>
    [Fact]
    public void WithAnAttackEventOnlyTheLastCallbackRunsAtTheEvent()
    {
        var (host, driver, _) = Start(true);
        using (host)
        {
            var runs = new List<string>();
            driver.Attack(() => runs.Add("first"));
            driver.Attack(() => runs.Add("second"));
            Assert.Empty(runs);
            driver.OnAttack();
            driver.OnAttack();
            Assert.Equal(["second"], runs);
        }
    }

    /// <summary>
    /// The Jump flag drops immediately, but the callback waits for the clip's event at 0.3 s, well
    /// inside the 60 frames allowed.
    /// </summary>
    [Fact]
    public void EndJumpWaitsForItsEventWhenTheClipsHaveOne()
    {
        var (host, driver, animator) = Start(true);
        using (host)
        {
            var ended = 0;
            animator.SetBool("Jump", true);
            driver.EndJump(() => ended++);
            Assert.False(animator.GetBool("Jump"));
            Assert.Equal(0, ended);
            host.StepUntil(() => ended == 1, "the clip's end-of-jump event", 60);
        }
    }

    /// <summary>
    /// The immediate call leaves 1 as the remembered value. After the restore smoothing starts from
    /// zero again, giving 0.2; with the old memory it would stay at 1.
    /// </summary>
    [Fact]
    public void ARestoreForgetsTheSmoothingMemory()
    {
        var (host, driver, animator) = Start(false, d => d.accelerationMoveSpeed = 10f);
        using (host)
        {
            driver.SetForward(1f, true);
            driver.OnRestoreLevel();
            driver.SetForward(1f, false);
            Assert.Equal(0.2f, animator.GetFloat("MoveY"), 4);
        }
    }

    /// <summary>
    /// Flag and state names can differ: "Falling" leads to "Fall" and "Idle" to "Fidget".
    /// </summary>
    [Theory]
    [InlineData("Jump", "Jump")]
    [InlineData("Swim", "Swim")]
    [InlineData("Punched", "Punched")]
    [InlineData("Falling", "Fall")]
    [InlineData("PrepareClimb", "PrepareClimb")]
    [InlineData("Idle", "Fidget")]
    public void TheCatsControllerPlaysTheStateOfEachFlag(string flag, string state)
    {
        using var host = GameTestHost.CreateWithGameContent();
        Animator animator = null!;
        host.LoadScene(_ =>
        {
            var skin = EngineObject.Instantiate(host.Content.Load<GameObject>("skin_tabby_classic"));
            animator = skin.GetComponent<Animator>()!;
        });
        host.Step(2);
        animator.SetBool(flag, true);
        host.StepUntil(() => animator.GetCurrentAnimatorStateInfo(0).IsName(state), state, 60);
    }

    /// <summary>
    /// The hit must come from the clip's event and not from the call, and the flag must clear later
    /// when the swipe ends. The final count shows that one swipe gives one hit.
    /// </summary>
    [Fact]
    public void TheCatsSwipeRaisesTheAttackEventAndClearsIsAttackWhenItEnds()
    {
        using var host = GameTestHost.CreateWithGameContent();
        AnimatonController driver = null!;
        host.LoadScene(_ => driver = EngineObject.Instantiate(host.Content.Load<GameObject>("skin_siamese_classic")).GetComponent<AnimatonController>()!);
        host.Step(2);
        var hits = 0;
        driver.Attack(() => hits++);
        Assert.Equal(0, hits);
        host.StepUntil(() => hits == 1, "the swipe's attack moment", 60);
        host.StepUntil(() => !driver.IsAttacking, "the swipe's end", 90);
        Assert.Equal(1, hits);
    }
}

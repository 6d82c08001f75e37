/*
 * Runs the text commands that drive the cat's animator and checks the parameter or pose each one
 * produces, along with the smoother for look weights. Execute acts on the local cat, so CatFixture
 * must have spawned one first. Parameter changes are read straight after the call, while poses
 * need frames for the animator to reach the state. The smoother test needs no scene, since its
 * time step is passed in.
 */
using GameLogic.Character;
using Pounce.Engine;

namespace Pounce.Game.Tests.Character;

public class AnimationCommandTests
{
    /// <summary>
    /// The animator sits on the skin object, not on the cat's root.
    /// </summary>
    private static Animator AnimatorOf(CatFixture f) => f.Skin.GetComponent<Animator>()!;

    [Fact]
    public void WalkSetsTheForwardValueAtOnceOnTheLocalCat()
    {
        using var f = new CatFixture();
        Assert.Same(f.Cat, CharacterRootController.Local);
        // No frame is stepped before the asserts, so the value has to arrive at once and not
        // through smoothing.
        new CharacterAnimationCommands().Execute("walk");
        Assert.Equal(0.9f, AnimatorOf(f).GetFloat(AnimatonController.MoveYHash), 3);
        Assert.Equal(0f, AnimatorOf(f).GetFloat(AnimatonController.MoveXHash), 3);
    }

    /// <summary>
    /// Parameter names are hashed from their exact text, so spellings such as "Scrach" must match
    /// the animator's own. The pose reached by the same command is spelled "Scratch" in the test of
    /// poses further down.
    /// </summary>
    [Theory]
    [InlineData("eat_start", "Eat", true)]
    [InlineData("sleep_start", "Sleep", true)]
    [InlineData("scratch_start", "Scrach", true)]
    [InlineData("washing_machine_start", "WashingMachine", true)]
    [InlineData("jump_start", "Jump", true)]
    [InlineData("atack_both", "IsAttack", true)]
    public void BoolCommandsSetTheirParameter(string command, string parameter, bool value)
    {
        using var f = new CatFixture();
        new CharacterAnimationCommands().Execute(command);
        Assert.Equal(value, AnimatorOf(f).GetBool(Animator.StringToHash(parameter)));
    }

    /// <summary>
    /// The count guards against names being dropped or added unnoticed, and the loop passes if no
    /// listed name throws.
    /// </summary>
    [Fact]
    public void EveryNameInTheTableRunsAndThereAreTwentySeven()
    {
        using var f = new CatFixture();
        var commands = new CharacterAnimationCommands();
        Assert.Equal(27, CharacterAnimationCommands.Names.Count);
        foreach (var name in CharacterAnimationCommands.Names) commands.Execute(name);
    }

    /// <summary>
    /// Matching is case-sensitive, and the empty string is refused too. Walking first gives the
    /// forward value a known 0.9, so a refused command that altered it would show.
    /// </summary>
    [Theory]
    [InlineData("Idle")]
    [InlineData("WALK")]
    [InlineData("dance")]
    [InlineData("")]
    public void AnUnknownOrDifferentlyCasedNameIsRefusedAndChangesNothing(string name)
    {
        using var f = new CatFixture();
        var commands = new CharacterAnimationCommands();
        commands.Execute("walk");
        var e = Assert.Throws<ArgumentException>(() => commands.Execute(name));
        Assert.StartsWith("Unknown Animation Id: " + name + ".", e.Message);
        Assert.Equal(0.9f, AnimatorOf(f).GetFloat(AnimatonController.MoveYHash), 3);
    }

    [Theory]
    [InlineData("eat_start", "Eat")]
    [InlineData("sleep_start", "Sleep")]
    [InlineData("scratch_start", "Scratch")]
    [InlineData("washing_machine_start", "WashingMachine")]
    [InlineData("vacuum_on", "VacuumOn")]
    [InlineData("blow_balloons", "BlowUpBaloons")]
    [InlineData("swing", "Swing")]
    [InlineData("slide", "Slide")]
    [InlineData("surface_jump", "SurfaceJump")]
    [InlineData("surface_insert", "SurfaceInsert")]
    [InlineData("ground_insert", "GroundInsert")]
    [InlineData("ground_hit", "GroundHit")]
    [InlineData("spray_interact", "SprayInteract")]
    public void EveryInteractionCommandPlaysItsPose(string command, string state)
    {
        using var f = new CatFixture();
        // The cat has to be standing before the command, so that the pose is entered from the
        // grounded state.
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded, "the cat stands", 120);
        new CharacterAnimationCommands().Execute(command);
        f.StepUntil(() => AnimatorOf(f).GetCurrentAnimatorStateInfo(0).IsName(state), "the cat plays " + state, 60);
    }

    /// <summary>
    /// One commands object is used across both cats, so it must look up the local cat on each call;
    /// a reference kept from "idle" would point at the destroyed one.
    /// </summary>
    [Fact]
    public void AfterANewSpawnTheNextCommandReachesTheNewCat()
    {
        using var f = new CatFixture();
        var commands = new CharacterAnimationCommands();
        commands.Execute("idle");
        EngineObject.Destroy(f.Cat.GameObject);
        f.Host.Step();
        var second = f.SpawnCat(f.Spawn, "skin_tabby_ginger");
        f.Host.Step();
        commands.Execute("eat_start");
        Assert.True(second.Animation!.GetComponent<Animator>()!.GetBool(AnimatonController.EatHash));
    }

    /// <summary>
    /// Speed 2 at 1/60 s moves the weight by 1/30 per tick: 29 ticks give about 0.967 and the
    /// thirtieth gives 1. The further 30 ticks must leave it at exactly 1.
    /// </summary>
    [Fact]
    public void TheLookSmootherReachesOneInThirtyFramesAtSpeedTwoWithoutOvershoot()
    {
        var s = new LookWeightSmoother(2f);
        s.SetTargets(1f, 0.5f, 1f, 0.8f);
        for (var i = 0; i < 29; i++) s.Tick(1f / 60f);
        Assert.True(s.lookWeight < 1f);
        s.Tick(1f / 60f);
        Assert.Equal(1f, s.lookWeight, 4);
        for (var i = 0; i < 30; i++) s.Tick(1f / 60f);
        Assert.Equal(1f, s.lookWeight);
        Assert.Equal(0.5f, s.bodyWeight);
        Assert.Equal(0.8f, s.headWeight);

        // Clearing fades the look, body and clamp weights to zero but leaves the head weight at
        // 0.8. Sixty ticks are twice what a full span of 1 needs.
        s.ClearTargets();
        for (var i = 0; i < 60; i++) s.Tick(1f / 60f);
        Assert.Equal(0f, s.lookWeight);
        Assert.Equal(0f, s.bodyWeight);
        Assert.Equal(0f, s.clampWeight);
        Assert.Equal(0.8f, s.headWeight);
    }
}

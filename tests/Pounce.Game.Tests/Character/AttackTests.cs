/*
 * Tests the cat's swipe: which objects it reaches, how hard it pushes them, who is told about the
 * hit and how many points a hit on another cat earns. AttackRig supplies a bare attacker at the
 * origin without gravity, and its Target helper places boxes at a known sweep distance; the last
 * two tests use the complete cat. PerformAttack reports hits during the call, while velocities are
 * read after physics steps. Some tests install static hooks on CharacterAttackController and must
 * clear them again, because they would outlive the test.
 */
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Character;

/// <summary>Records the cats that hit it.</summary>
internal sealed class HitRecorder : Behaviour, IHitByCharacter
{
    public int Hits;

    public void HitBy(CharacterRootController character) => Hits++;
}

/// <summary>A bare attacker at the origin facing +z: a body, a root, a skin whose attack ray starts at the origin.</summary>
internal sealed class AttackRig : IDisposable
{
    public TestHost Host { get; } = new();
    public CharacterRootController Root = null!;
    public CharacterAttackController Attack = null!;
    public SkinController Skin = null!;

    /// <summary>
    /// The scene is loaded first, then the skin is attached and the power set, and two steps follow
    /// so physics knows the colliders before a test attacks. The build callback adds the test's own
    /// objects to the same scene.
    /// </summary>
    public AttackRig(Action<SceneBuilder> build, float range = 0.5f, float distance = 2f, float power = 10f)
    {
        Host.LoadScene(b =>
        {
            var cat = b.Create("Cat");
            var body = cat.AddComponent<Rigidbody>();
            // Without gravity or rotation the attacker stays at the origin facing +z, which the
            // target distances rely on.
            body.UseGravity = false;
            body.FreezeRotation = true;
            cat.AddComponent<SphereCollider>().Radius = 0.3f;
            Root = cat.AddComponent<CharacterRootController>();
            Root.rigidBody = body;
            Attack = cat.AddComponent<CharacterAttackController>();
            Attack.rootController = Root;
            Attack.forceMode = ForceMode.Impulse;
            var skinObject = b.Create("Skin", cat.Transform);
            Skin = skinObject.AddComponent<SkinController>();
            Skin.attackPlaceholder = b.Create("AttackPlaceholder", skinObject.Transform).Transform;
            Skin.attackRange = range;
            Skin.attackDistance = distance;
            // Every layer is included, so the attacker's own collider is not filtered out by
            // layer.
            Skin.attackLayer = ~0;
            build(b);
        });
        Root.SetSkin(Skin);
        Root.Power = power;
        Host.Step(2);
    }

    /// <summary>A box whose face toward the attacker lies where a sphere of the rig's radius first touches it after <paramref name="sweep"/>.</summary>
    public static GameObject Target(SceneBuilder b, string name, float sweep, float x, bool body = true, string? tag = null, float range = 0.5f)
    {
        var go = b.Create(name);
        // The nearest edge sits 0.05 off the axis, so the sphere meets the face sqrt(r² - 0.05²) short of it.
        var reach = MathF.Sqrt(range * range - 0.05f * 0.05f);
        // The final 0.2 is half the box's depth, which puts its near face at sweep + reach. With
        // range 0.5 and sweep 0.5, reach is about 0.497, the face is at 0.997 and the centre at
        // 1.197.
        go.Transform.Position = new Vector3(x, 0f, sweep + reach + 0.2f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        // A target without a body is static: it can still be told about a hit but cannot be
        // pushed.
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.FreezeRotation = true;
        }
        else go.IsStatic = true;
        if (tag is not null) go.Tag = tag;
        go.AddComponent<HitRecorder>();
        return go;
    }

    public void Dispose() => Host.Dispose();
}

public class AttackTests
{
    /// <summary>
    /// The wall is met after 0.5. Props met at 0.55 and 0.57 are still reached, while 0.6 is too
    /// far, so the tolerance behind a wall lies between 0.07 and 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.55f, true)]
    [InlineData(0.57f, true)]
    [InlineData(0.6f, false)]
    [InlineData(1.2f, false)]
    public void AWallStopsTheAttackBeyondTheThreshold(float objectDistance, bool reached)
    {
        GameObject wall = null!, prop = null!;
        using var rig = new AttackRig(b =>
        {
            // Wall and prop stand on opposite sides of the axis, each 0.05 away from it, so the
            // swept sphere can touch both and neither covers the other.
            wall = AttackRig.Target(b, "Wall", 0.5f, -0.25f, body: false, tag: "Wall");
            prop = AttackRig.Target(b, "Vase", objectDistance, 0.25f);
        });
        rig.Attack.PerformAttack();
        rig.Host.Step(2);
        Assert.Equal(reached, prop.GetComponent<Rigidbody>()!.Velocity.SqrMagnitude > 0.01f);
        Assert.Equal(reached ? 1 : 0, prop.GetComponent<HitRecorder>()!.Hits);
        // The wall takes its hit in every row, even though it has no body to push.
        Assert.Equal(1, wall.GetComponent<HitRecorder>()!.Hits);
    }

    /// <summary>
    /// Both boxes lie within the attack distance of 2 and neither is tagged as a wall, so the near
    /// one must not shield the far one.
    /// </summary>
    [Fact]
    public void WithoutAWallEverythingInReachIsPushedAndHit()
    {
        GameObject near = null!, far = null!;
        using var rig = new AttackRig(b =>
        {
            near = AttackRig.Target(b, "Near", 0.3f, -0.25f);
            far = AttackRig.Target(b, "Far", 1.5f, 0.25f);
        });
        rig.Attack.PerformAttack();
        rig.Host.Step(2);
        Assert.Equal(1, near.GetComponent<HitRecorder>()!.Hits);
        Assert.Equal(1, far.GetComponent<HitRecorder>()!.Hits);
    }

    /// <summary>
    /// The tag stops things behind the wall, but it must not exempt a wall that has a body from the
    /// push.
    /// </summary>
    [Fact]
    public void AWallWithABodyIsItselfPushedAndHit()
    {
        GameObject wall = null!;
        using var rig = new AttackRig(b => wall = AttackRig.Target(b, "Cupboard", 0.5f, 0f, body: true, tag: "Wall"));
        rig.Attack.PerformAttack();
        rig.Host.Step(2);
        Assert.Equal(1, wall.GetComponent<HitRecorder>()!.Hits);
        Assert.True(wall.GetComponent<Rigidbody>()!.Velocity.Z > 0.5f);
    }

    /// <summary>
    /// The sweep starts inside the attacker's own collider, so without an exclusion the cat would
    /// launch itself.
    /// </summary>
    [Fact]
    public void TheAttackersOwnBodyIsNeverPushed()
    {
        using var rig = new AttackRig(_ => { });
        rig.Root.GameObject.AddComponent<HitRecorder>();
        rig.Attack.PerformAttack();
        rig.Host.Step(2);
        Assert.Equal(Vector3.Zero, rig.Root.rigidBody!.Velocity);
    }

    /// <summary>
    /// The seat's face is at z = 0.9 and the back's at 1.3, both in reach and both on one body.
    /// Pushing once per collider would double the speed to 10, and both recorders would count.
    /// </summary>
    [Fact]
    public void ABodyWithTwoCollidersIsPushedOnceAndOnlyItsNearestPartIsHit()
    {
        Rigidbody body = null!;
        HitRecorder front = null!, back = null!;
        using var rig = new AttackRig(b =>
        {
            var go = b.Create("Chair");
            go.Transform.Position = new Vector3(0f, 0f, 1.2f);
            body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.FreezeRotation = true;
            body.Mass = 2f;
            var a = b.Create("Seat", go.Transform);
            a.Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
            a.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.2f, 0.2f);
            front = a.AddComponent<HitRecorder>();
            var c = b.Create("Back", go.Transform);
            c.Transform.LocalPosition = new Vector3(0f, 0f, 0.2f);
            c.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.2f, 0.2f);
            back = c.AddComponent<HitRecorder>();
        }, power: 10f);
        rig.Attack.PerformAttack();
        rig.Host.Step(2);
        Assert.Equal(1, front.Hits);
        Assert.Equal(0, back.Hits);
        // One impulse of Power on a body of mass 2.
        Assert.Equal(5f, body.Velocity.Magnitude, 1);
    }

    /// <summary>
    /// The collider is on the child and the recorder on its parent, so the search must climb the
    /// hierarchy. The hit is asserted without a step because it is reported during the call.
    /// </summary>
    [Fact]
    public void TheHitableIsFoundOnAnAncestorOfTheCollider()
    {
        HitRecorder onParent = null!;
        using var rig = new AttackRig(b =>
        {
            var parent = b.Create("Shelf");
            onParent = parent.AddComponent<HitRecorder>();
            var child = b.Create("Board", parent.Transform);
            child.Transform.Position = new Vector3(0f, 0f, 1f);
            child.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            child.IsStatic = true;
        });
        rig.Attack.PerformAttack();
        Assert.Equal(1, onParent.Hits);
    }

    /// <summary>
    /// A unit vector 30 degrees below the horizontal has Y = -sin 30° = -0.5. Its flattened part
    /// must line up with the cat's forward direction, which would fail if the tilt were applied
    /// about a world axis.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-135f)]
    public void ThePushPointsThirtyDegreesBelowTheHorizontalInEveryHeading(float yaw)
    {
        using var host = new TestHost();
        var cat = host.Create("Cat").Transform;
        cat.Rotation = Quaternion.Euler(0f, yaw, 0f);
        var d = CharacterAttackController.PunchDirection(cat);
        Assert.Equal(-0.5f, d.Y, 3);
        var flat = new Vector3(d.X, 0f, d.Z).Normalized;
        Assert.True(Vector3.Dot(flat, cat.Forward) > 0.999f, $"{d} for heading {yaw}");
    }

    /// <summary>
    /// 13 / 1 is above twelve and earns 1. Exactly 12 earns 0.5, so the comparison is strict, and
    /// 10 / 2 = 5 also earns 0.5.
    /// </summary>
    [Theory]
    [InlineData(13f, 1f, 1f)]
    [InlineData(12f, 1f, 0.5f)]
    [InlineData(10f, 2f, 0.5f)]
    public void PushingACatEarnsFullPointsOnlyWhenPowerOverMassIsAboveTwelve(float power, float mass, float expected)
    {
        Rigidbody other = null!;
        using var rig = new AttackRig(b =>
        {
            var go = AttackRig.Target(b, "Other Cat", 0.5f, 0f);
            other = go.GetComponent<Rigidbody>()!;
            other.Mass = mass;
            // A root controller on the target is what makes it count as a cat.
            go.AddComponent<CharacterRootController>().rigidBody = other;
        }, power: power);
        var earned = new List<float>();
        CharacterAttackController.AddPlayerHitPoints = (_, c) => earned.Add(c);
        try
        {
            rig.Attack.PerformAttack();
        }
        finally
        {
            // The hook is static, so it is cleared even when the attack throws; otherwise later
            // tests would add to this list.
            CharacterAttackController.AddPlayerHitPoints = null;
        }
        Assert.Equal([expected], earned);
    }

    /// <summary>
    /// An accepted punch changes the move state at once, so a cat that is still Grounded shows the
    /// call was refused. NaN and an unknown id are refused, while a finite but huge force is
    /// accepted and limited to 100.
    /// </summary>
    [Fact]
    public void ARemotePunchRefusesBadNumbersAndCapsHugeForces()
    {
        using var f = new CatFixture();
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded, "the cat stands", 120);
        var attack = f.Cat.attackController!;
        attack.maxReceivedPunchForce = 100f;
        // Id 7 resolves to the cat and any other id to nothing, which stands in for a network
        // lookup.
        CharacterAttackController.FindView = id => id == 7 ? f.Cat.GameObject : null;
        try
        {
            attack.RpcCharacterPunch(7, new Vector3(float.NaN, 0f, 0f), Vector3.Zero);
            Assert.Equal(CharacterMoveState.Grounded, f.Cat.MoveState);
            attack.RpcCharacterPunch(8, Vector3.One, Vector3.Zero);
            Assert.Equal(CharacterMoveState.Grounded, f.Cat.MoveState);
            // In Force mode the push is scaled by the time step, which the speed expected below is
            // based on.
            attack.forceMode = ForceMode.Force;
            attack.RpcCharacterPunch(7, new Vector3(0f, 0f, 1e9f), f.Cat.Transform.Position);
            Assert.Equal(CharacterMoveState.Punched, f.Cat.MoveState);
            f.Host.Step(3);
            // Force mode force: 100 over one 0.02 s step on a 1 kg cat is 2 units per second.
            Assert.InRange(f.Cat.rigidBody!.Velocity.Z, 1f, 2.5f);
        }
        finally
        {
            CharacterAttackController.FindView = null;
        }
    }

    [Fact]
    public void TheSwipeOfTheRealCatPushesAPropInFront()
    {
        Rigidbody prop = null!;
        using var f = new CatFixture(b =>
        {
            var go = b.Create("Vase");
            // At half its height the vase stands on y = 0, with its near face at z = 0.625.
            go.Transform.Position = new Vector3(0f, 0.25f, 0.75f);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.25f, 0.5f, 0.25f);
            prop = go.AddComponent<Rigidbody>();
            prop.Mass = 0.5f;
            go.AddComponent<HitRecorder>();
        });
        // Waiting until the cat is nearly still keeps leftover landing speed from disturbing the
        // swipe.
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded && f.Cat.rigidBody!.Velocity.Magnitude < 0.05f, "the cat stands", 120);
        f.Input.Attack = true;
        f.StepUntil(() => prop.GetComponent<HitRecorder>()!.Hits > 0, "the swipe reaches the vase", 120);
        // The input is released before the wait for the attack flag to clear at the end.
        f.Input.Attack = false;
        f.Host.Step(5);
        Assert.True(prop.Velocity.Z > 0.2f, $"vase moves at {prop.Velocity}");
        f.StepUntil(() => !f.Cat.Animation!.IsAttacking, "the swipe ends and clears its flag", 120);
    }
}

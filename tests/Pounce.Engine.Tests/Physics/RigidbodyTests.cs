namespace Pounce.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void SettingPositionTeleportsBodyAndTransformAtOnce()
    {
        using var w = new PhysicsWorld();
        var rb = w.Box("Balloon", new Vector3(0, 5, 0), gravity: false).GetComponent<Rigidbody>()!;
        w.Steps(1);
        rb.Position = new Vector3(3, 4, 5);
        Assert.Equal(new Vector3(3, 4, 5), rb.Transform.Position);
        Assert.Equal(new Vector3(3, 4, 5), rb.Position);
        w.Steps(1);
        Assert.Equal(new Vector3(3, 4, 5), rb.Transform.Position);
    }

    [Fact]
    public void TheCentreOfMassCanBeMovedAndPoseReadsStayOnTheTransform()
    {
        using var w = new PhysicsWorld();
        var rb = w.Box("Bottle", new Vector3(0, 5, 0), gravity: false).GetComponent<Rigidbody>()!;
        rb.CenterOfMass = new Vector3(0, -0.4f, 0);
        w.Steps(1);
        Assert.Equal(4.6f, rb.WorldCenterOfMass.Y, 3);
        Assert.Equal(5f, rb.Position.Y, 3);
        Assert.Equal(5f, rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void SleepAndWake()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var rb = w.Box("Crate", new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        w.Steps(2);
        rb.Sleep();
        w.Steps(2);
        Assert.True(rb.IsSleeping);
        rb.AddForce(Vector3.Up * 5f, ForceMode.VelocityChange);
        w.Steps(1);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.Y > 0.55f);
    }

    [Fact]
    public void ChangingACapsuleAtRunTimeChangesWhatItRestsOn()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var cat = new GameObject("Cat");
        cat.Transform.Position = new Vector3(0, 1, 0);
        var capsule = cat.AddComponent<CapsuleCollider>();
        cat.AddComponent<Rigidbody>().FreezeRotation = true;
        w.Steps(40);
        Assert.InRange(cat.Transform.Position.Y, 0.95f, 1.05f);
        capsule.Direction = 0;
        capsule.Height = 3f;
        w.Steps(60);
        Assert.InRange(cat.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void InterpolatedBodiesShowABlendedPoseBetweenSteps()
    {
        using var w = new PhysicsWorld();
        var rb = w.Ball("Ball", new Vector3(0, 5, 0), gravity: false).GetComponent<Rigidbody>()!;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(1, 0, 0);
        w.Host.FrameTime = 0.01f;
        w.Steps(5);
        // Two physics steps have run (x = 0.04); half a step later the drawn pose is half-way from the previous one.
        Assert.Equal(0.03f, rb.Transform.Position.X, 3);
        Assert.Equal(0.04f, rb.Position.X, 3);
    }

    [Fact]
    public void DisablingABodyMakesItsCollidersStaticAndReEnablingResumesMotion()
    {
        using var w = new PhysicsWorld();
        var box = w.Box("Crate", new Vector3(0, 5, 0), gravity: false);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(1, 0, 0);
        w.Steps(5);
        rb.Enabled = false;
        Assert.Null(box.GetComponent<Collider>()!.AttachedRigidbody);
        w.Steps(5);
        var x = box.Transform.Position.X;
        Assert.Equal(0.1f, x, 3);
        rb.Enabled = true;
        w.Steps(5);
        Assert.Same(rb, box.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(0.2f, box.Transform.Position.X, 3);
    }

    [Fact]
    public void LayerNamesComeFromData()
    {
        try
        {
            LayerMask.SetLayerName(9, "ClimbSurface");
            Assert.Equal(9, LayerMask.NameToLayer("ClimbSurface"));
            Assert.Equal("ClimbSurface", LayerMask.LayerToName(9));
            Assert.Equal((1 << 9) | 1, LayerMask.GetMask("ClimbSurface", "Default", "Nope"));
            Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        }
        finally
        {
            LayerMask.ResetLayerNames();
        }
    }
}

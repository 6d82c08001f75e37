namespace Pounce.Engine.Tests.Physics;

/// <summary>Layer names are project-wide, so the tests that change them run one at a time.</summary>
[Collection(Collection)]
public class LayerNameTests
{
    public const string Collection = "Project layer names";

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

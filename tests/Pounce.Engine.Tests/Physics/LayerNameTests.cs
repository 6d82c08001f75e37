/*
 * Sets a layer name and checks lookups in both directions as well as the mask built from names.
 */
namespace Pounce.Engine.Tests.Physics;

/// <summary>Layer names are project data, set for the run.</summary>
public class LayerNameTests
{
    [Fact]
    public void LayerNamesComeFromData()
    {
        using var host = new Pounce.Testing.TestHost();
        try
        {
            LayerMask.SetLayerName(9, "ClimbSurface");
            Assert.Equal(9, LayerMask.NameToLayer("ClimbSurface"));
            Assert.Equal("ClimbSurface", LayerMask.LayerToName(9));
            // Layer 9 gives 512 and Default gives bit 0, so the mask is 513. The unknown name adds
            // nothing.
            Assert.Equal((1 << 9) | 1, LayerMask.GetMask("ClimbSurface", "Default", "Nope"));
            Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        }
        finally
        {
            // The names are static, so they are reset even when an assertion fails.
            LayerMask.ResetLayerNames();
        }
    }
}

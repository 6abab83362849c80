/*
 * Checks the translation between layer names, numbers and mask bits, and that layer names, ignored
 * pairs and gravity do not leak from one host to the next.
 */
using System.Numerics;
using KartRace.Engine.Physics;
using static KartRace.Engine.Tests.Physics.PhysicsTestKit;

namespace KartRace.Engine.Tests.Physics;

using Physics = KartRace.Engine.Physics.Physics;

public class LayerMaskTests
{
    /// <summary>
    /// Layer n sets bit n: Karts at 8 gives 256, Ignore Raycast at 2 gives 4, together 260. An
    /// unknown name adds nothing and does not fail the call.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Karts" }, 1 << 8)]
    [InlineData(new[] { "Karts", "Ignore Raycast" }, (1 << 8) | (1 << 2))]
    [InlineData(new[] { "Default", "Nope" }, 1)]
    [InlineData(new string[0], 0)]
    public void GetMask_SetsTheBitsOfNamedLayers_AndSkipsUnknownNames(string[] names, int expected)
    {
        using var host = NewHost();
        LayerMask.DefineLayer(8, "Karts");
        Assert.Equal(expected, LayerMask.GetMask(names));
    }

    [Fact]
    public void LayerNamesAndTheMatrix_AreResetWithTheEngine()
    {
        // This host is disposed at the end of the block, before the next one starts, so the later
        // checks see the state after a full restart.
        using (NewHost())
        {
            LayerMask.DefineLayer(8, "Karts");
            Physics.IgnoreLayerCollision(8, 9);
            Physics.gravity = new Vector3(0f, -20f, 0f);
            Assert.Equal(8, LayerMask.NameToLayer("Karts"));
            Assert.Equal("Karts", LayerMask.LayerToName(8));
        }
        using var host = NewHost();
        Assert.Equal(-1, LayerMask.NameToLayer("Karts"));
        Assert.Equal(string.Empty, LayerMask.LayerToName(40));
        Assert.False(Physics.GetIgnoreLayerCollision(8, 9));
        Assert.Equal(-9.81f, Physics.gravity.Y);
    }
}

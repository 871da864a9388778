using Tollmere.Platform.Physics;
using Xunit;

namespace Platform.Tests.Physics;

public class LayerMaskTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("ui", -1)]
    [InlineData("", -1)]
    [InlineData("Nowhere", -1)]
    public void BuiltInLayersHaveFixedNames(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void GameLayersAreNamedAndMaskedByName()
    {
        try
        {
            LayerMask.SetLayerName(9, "Visitors");
            Assert.Equal(9, LayerMask.NameToLayer("Visitors"));
            Assert.Equal((1 << 9) | (1 << 5), LayerMask.GetMask("Visitors", "UI", "Nowhere"));
            Assert.Equal(0, LayerMask.GetMask("Nowhere"));
            Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(10, "Visitors"));
            Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(5, "Mine"));
            Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Beyond"));
            Assert.Equal("", LayerMask.LayerToName(40));
        }
        finally { LayerMask.SetLayerName(9, ""); }
        Assert.Equal(-1, LayerMask.NameToLayer("Visitors"));
    }

    [Fact]
    public void MasksConvertToAndFromTheirBits()
    {
        LayerMask mask = (1 << 4) | 1;
        Assert.True(mask.Includes(4));
        Assert.False(mask.Includes(3));
        Assert.False(mask.Includes(-1));
        int bits = mask;
        Assert.Equal(17, bits);
        Assert.False(new LayerMask(LayerMask.DefaultRaycastLayers).Includes(2));
    }
}

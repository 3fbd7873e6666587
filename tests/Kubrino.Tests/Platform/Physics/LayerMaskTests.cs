/*
 * Checks the table of 32 layer names and the bit masks built from it. Names are looked up in both
 * directions, joined into masks, and converted between `LayerMask` and int. User names live as
 * long as the engine: tests set them through `SetLayerName`, and a new `GameHost` drops them while
 * built-in names remain. Refused names must leave the table as it was.
 */
using System.Numerics;
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.Physics;

using Physics = Kubrino.Platform.Physics;

public sealed class LayerMaskTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test replaces the host midway and `Dispose` must then end the
    /// newer one.
    /// </summary>
    private GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0, "Default")]
    [InlineData(1, "TransparentFX")]
    [InlineData(2, "Ignore Raycast")]
    [InlineData(4, "Water")]
    [InlineData(5, "UI")]
    public void Built_in_layers_have_their_names(int layer, string name)
    {
        Assert.Equal(name, LayerMask.LayerToName(layer));
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // A mask has the bit at the layer's index set: "Water" is layer 4, so its mask is 16.
        Assert.Equal(1 << layer, LayerMask.GetMask(name));
    }

    /// <summary>
    /// Both unnamed layers within 0 to 31 and indexes outside that range give an empty string, not
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(31)]
    [InlineData(-1)]
    [InlineData(32)]
    public void Unnamed_and_out_of_range_layers_have_no_name(int layer) => Assert.Equal("", LayerMask.LayerToName(layer));

    [Theory]
    [InlineData("water")] // names are exact
    [InlineData("Nope")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_names_are_no_layer(string? name)
    {
        Assert.Equal(-1, LayerMask.NameToLayer(name));
        // An unknown name adds no bits, whereas -1 used as a shift count would have set one.
        Assert.Equal(0, LayerMask.GetMask(name));
    }

    [Fact]
    public void GetMask_joins_the_named_layers_and_skips_unknown_ones()
    {
        Assert.Equal((1 << 0) | (1 << 5), LayerMask.GetMask("Default", "UI", "Nope", null));
        Assert.Equal(0, LayerMask.GetMask());
        // The default mask has every bit set except that of layer 2.
        Assert.Equal(Physics.DefaultRaycastLayers, ~LayerMask.GetMask("Ignore Raycast"));
    }

    [Fact]
    public void A_mask_converts_to_and_from_int()
    {
        // Both assignments rely on implicit conversions, so masks and plain ints can be mixed in
        // calls.
        LayerMask mask = LayerMask.GetMask("Water");
        int back = mask;

        Assert.Equal(16, mask.value);
        Assert.Equal(16, back);
    }

    [Fact]
    public void User_layers_can_be_named_renamed_and_cleared_until_the_engine_resets()
    {
        LayerMask.SetLayerName(8, "Blocks");
        LayerMask.SetLayerName(9, "方块");

        Assert.Equal(8, LayerMask.NameToLayer("Blocks"));
        Assert.Equal("方块", LayerMask.LayerToName(9));
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Blocks", "方块"));

        LayerMask.SetLayerName(8, "Board");
        // Renaming layer 8 frees its former name.
        Assert.Equal(-1, LayerMask.NameToLayer("Blocks"));
        LayerMask.SetLayerName(8, "Board"); // same name again is no clash
        LayerMask.SetLayerName(9, null);
        Assert.Equal("", LayerMask.LayerToName(9));

        // The old host is ended before the next one starts; the user names go with it.
        _host.Dispose();
        _host = new GameHost();
        Assert.Equal(-1, LayerMask.NameToLayer("Board"));
        Assert.Equal("Water", LayerMask.LayerToName(4));
    }

    [Theory]
    [InlineData(-1, "X")]
    [InlineData(32, "X")]
    [InlineData(2, "Mine")]    // built-in
    [InlineData(4, null)]      // built-in cannot be cleared either
    [InlineData(10, "Water")]  // taken by a built-in
    [InlineData(11, "Blocks")] // taken by layer 8
    public void Bad_layer_names_are_refused_and_change_nothing(int layer, string? name)
    {
        // Occupies layer 8 first, so that the row giving "Blocks" to layer 11 meets a name already
        // in use.
        LayerMask.SetLayerName(8, "Blocks");

        // `ThrowsAny` also accepts derived types, such as an out-of-range exception.
        Assert.ThrowsAny<ArgumentException>(() => LayerMask.SetLayerName(layer, name));

        Assert.Equal(8, LayerMask.NameToLayer("Blocks"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        // The cast turns -1 into a huge number, so one comparison rejects both ends. Layers that
        // already have a name are left out, which leaves the rows for 10 and 11.
        if ((uint)layer < 32 && layer is not (2 or 4 or 8)) Assert.Equal("", LayerMask.LayerToName(layer));
    }
}

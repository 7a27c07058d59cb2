/*
 * Checks that ColorMaterials turns a colour name and a number into a .mat path and loads the
 * material there, and that text which does not parse as a material gives null instead of an
 * exception.
 */
using Tavo.Engine.Assets;

namespace Tavo.Game.Tests.Core;

public sealed class ColorMaterialsTests : CoreTestBase
{
    [Fact]
    public void A_material_is_found_by_colour_and_number_and_a_file_that_is_no_material_gives_none()
    {
        Put(ColorMaterials.PathOf("Mint", 12), """{ "Name": "Mint", "Color": [0.4, 0.8, 0.6, 1] }""");
        Put(ColorMaterials.PathOf("Mint", 13), "not a material");
        var materials = new ColorMaterials(() => AssetLoader.Instance);

        Assert.Equal("Assets/Kestrun/Resources/Game/Materials/ColorMaterial/Mint 12.mat", ColorMaterials.PathOf("Mint", 12));
        Assert.Equal("Mint", materials.Load("Mint", 12)!.Name);
        Assert.Null(materials.Load("Mint", 13));
    }
}

/*
 * Checks how a Material stores colours under named properties. A name and the id from PropertyToId
 * must lead to the same slot, the main colour is the slot named _Color, and a copied material must
 * be changeable without touching its source.
 */
using ZT.Platform.Rendering;

namespace ZT.Platform.Tests.Rendering;

public class ModelMaterialTests
{
    static readonly Color Dusk = Color.Hex("#E07A5F");

    [Theory]
    [InlineData("_Tint")]
    [InlineData("_EmissionColor")]
    public void A_colour_set_by_name_is_found_by_its_id_and_only_there(string property)
    {
        var m = new Material("sky");
        Assert.False(m.HasProperty(property));
        // An unset property reads as Color.Clear and does not throw, so HasProperty is the way to
        // tell it from one set to clear.
        Assert.Equal(Color.Clear, m.GetColor(property));

        m.SetColor(property, Dusk);
        m.SetColor(MaterialProperty.PropertyToId(property), Dusk.WithAlpha(0.5f)); // same slot, overwritten

        Assert.True(m.HasProperty(MaterialProperty.PropertyToId(property)));
        Assert.Equal(Dusk.WithAlpha(0.5f), m.GetColor(MaterialProperty.PropertyToId(property)));
        Assert.False(m.HasProperty("_SomethingElse"));
        Assert.Equal(Color.White, m.Color); // the main colour is a different property
    }

    [Fact]
    public void The_main_colour_is_the_Color_property()
    {
        var m = new Material("head", Color.White);
        m.SetColor("_Color", Dusk);
        Assert.Equal(Dusk, m.Color);
        Assert.True(m.HasProperty("_Color"));
    }

    [Fact]
    public void A_copy_has_its_own_properties()
    {
        var shared = new Material("body", Dusk, translucent: true);
        shared.SetColor("_Tint", Color.Black);
        var copy = new Material(shared);
        // Set after the copy was made: if both shared one property store, the shared material
        // would now read white as well.
        copy.SetColor("_Tint", Color.White);

        Assert.Equal(Color.Black, shared.GetColor("_Tint"));
        Assert.Equal(Color.White, copy.GetColor("_Tint"));
        Assert.True(copy.Translucent);
        Assert.Equal(Dusk, copy.Color);
    }
}

/*
 * Checks the rendering state each runtime keeps for itself: the list of live renderers with their
 * visibility, and the render settings with the sky material. The first test follows one list
 * through disabling, enabling and destroying; the second compares two worlds side by side.
 */
using ZT.Platform.Objects;
using ZT.Platform.Rendering;

namespace ZT.Platform.Tests.Rendering;

public class ModelRegistryTests
{
    [Fact]
    public void Renderers_are_listed_while_live_in_activation_order_and_visible_only_with_mesh_and_material()
    {
        MeshRenderer a = null, b = null;
        var mesh = new MeshBuilder();
        mesh.AddBox(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, Color.White);
        var box = mesh.ToMesh("box");
        var t = new TestWorld(_ =>
        {
            var oa = new SceneObject("a");
            oa.AddComponent<MeshFilter>().Mesh = box;
            a = oa.AddComponent<MeshRenderer>();
            a.SharedMaterial = new Material("m");
            var ob = new SceneObject("b");
            b = ob.AddComponent<MeshRenderer>();
        });
        // Fetched once and read again after each change below, so the registry must keep updating
        // this same list.
        var list = RenderRegistry.Of(t.Runtime).Renderers;

        Assert.Equal(new[] { a, b }, list);
        Assert.True(a.Visible);
        Assert.False(b.Visible); // no mesh filter

        a.Enabled = false;
        Assert.Equal(new[] { b }, list);
        Assert.False(a.Visible);
        a.Enabled = true;
        // Enabling again counts as a new activation, so a goes to the end and does not return to
        // its old place.
        Assert.Equal(new[] { b, a }, list);

        SceneObject.Destroy(b.Object);
        // Destroy is given a frame to take effect before the list is read.
        t.Frame();
        Assert.Equal(new[] { a }, list);
    }

    [Fact]
    public void Each_runtime_has_its_own_settings_and_the_sky_starts_with_a_tint()
    {
        var first = new TestWorld();
        var second = new TestWorld();
        var sky = RenderSettings.Of(first.Runtime).Skybox;

        Assert.True(sky.HasProperty("_Tint"));
        Assert.NotSame(sky, RenderSettings.Of(second.Runtime).Skybox);
        Assert.Same(RenderSettings.Of(second.Runtime), RenderSettings.Current); // second was made last
    }
}

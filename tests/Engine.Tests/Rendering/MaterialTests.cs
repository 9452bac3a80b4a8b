/*
 * Checks who sees a change to a UiMaterial: one graphic, all graphics that share it, or a copy.
 * MaterialForWrite is the way in for changes: a graphic still on the locked default first gets an
 * instance of its own, while one with an assigned material gets that same object back. Source
 * links an instance or copy to the material it came from. Materials also decide batching, which
 * the last test reads from UiSystem.DrawList after a Step.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests : UI.UiTest
{
    [Fact]
    public void Writing_through_a_graphic_without_a_material_makes_it_an_instance_and_leaves_the_default_alone()
    {
        var a = Add<UiImage>("A", Vector2.Zero, new Vector2(10, 10));
        var b = Add<UiImage>("B", new Vector2(50, 0), new Vector2(10, 10));

        a.MaterialForWrite.SetFloat("_Glow", 2f);

        Assert.NotSame(UiMaterial.Default, a.Material);
        Assert.Same(UiMaterial.Default, b.Material);
        Assert.Equal(UiMaterial.DefaultShaderName, a.Material.Shader);
        Assert.Same(UiMaterial.Default, a.Material.Source);
        Assert.Equal(2f, a.Material.GetFloat("_Glow"));
        Assert.False(UiMaterial.Default.HasFloat("_Glow"));
        // Later writes reuse the graphic's instance.
        Assert.Same(a.Material, a.MaterialForWrite);
        // The default is shared by each graphic without a material, so writing to it directly
        // throws instead of changing them all.
        Assert.Throws<InvalidOperationException>(() => UiMaterial.Default.SetFloat("_Glow", 1f));
    }

    [Fact]
    public void A_material_shared_on_purpose_changes_for_every_holder_and_a_copy_goes_its_own_way()
    {
        var shared = new UiMaterial("Unlit/CircleRect");
        shared.SetColor("_Tint", new ColorF(1, 0, 0));
        shared.SetVector("_Offset", new Vector4(1, 2, 3, 4));
        shared.SetTexture("_Mask", UiTexture.White);
        var a = Add<UiImage>("A", Vector2.Zero, new Vector2(10, 10));
        var b = Add<UiImage>("B", new Vector2(50, 0), new Vector2(10, 10));
        a.Material = shared;
        b.Material = shared;

        // The material was assigned, so no instance is made: the write goes into the shared object
        // and b sees 0.5 too.
        a.MaterialForWrite.SetFloat("_RadiusScale", 0.5f);
        // Takes over the parameters as they are now; later writes to the copy leave the shared
        // material at 0.5 and red.
        var copy = new UiMaterial(shared);
        copy.SetFloat("_RadiusScale", 0.9f);
        copy.SetColor("_Tint", new ColorF(0, 0, 1));

        Assert.Equal(0.5f, b.Material.GetFloat("_RadiusScale"));
        Assert.Equal(0.5f, shared.GetFloat("_RadiusScale"));
        Assert.Equal(new ColorF(1, 0, 0), shared.GetColor("_Tint"));
        Assert.Equal((new Vector4(1, 2, 3, 4), UiTexture.White), (copy.GetVector("_Offset"), copy.GetTexture("_Mask")));
        Assert.Same(shared, copy.Source);
    }

    [Fact]
    public void Graphics_with_different_materials_draw_in_different_batches_and_alike_ones_share_one()
    {
        var round = new UiMaterial("Unlit/CircleRect");
        // Materials alternate, yet the images are 30 wide and 40 apart and so do not overlap. That
        // lets the first and third join one batch and the second and fourth another: two batches,
        // not four.
        for (var i = 0; i < 4; i++)
        {
            var img = Add<UiImage>("I" + i, new Vector2(i * 40 - 300, 0), new Vector2(30, 30));
            if (i % 2 == 0)
                img.Material = round;
        }

        Step();

        var batches = UiSystem.DrawList.Batches;
        Assert.Equal(2, batches.Count);
        // Both sides are sorted by name, so the test does not depend on which batch comes first.
        Assert.Equal(new[] { UiMaterial.Default, round }.OrderBy(m => m.Name), batches.Select(b => b.Material).OrderBy(m => m.Name));
    }
}

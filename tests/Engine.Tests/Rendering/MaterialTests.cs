/*
 * Pins down who owns a material and which one a renderer draws with. Reading Material on a
 * renderer, or building a figure, makes private copies, while SharedMaterial keeps pointing at the
 * common instance. ResolveMaterial is the common check: it reports what is drawn after own copies,
 * figure slots and shared materials have been weighed. The remaining tests cover setting colours
 * by property name and cloning a sky material.
 */
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Reading_a_renderers_material_gives_it_its_own_copy_that_tints_alone()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Color.Red, "Shared");
        var a = host.Scene.CreateObject("A").AddComponent<MeshRenderer>();
        var b = host.Scene.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The read of Material makes the copy, and the blue goes into that copy. Writing through
        // SharedMaterial instead would tint b as well.
        a.Material.color = Color.Blue;

        Assert.Same(a.Material, a.Material);                 // one copy, made once
        Assert.Equal(Color.Blue, a.ResolveMaterial()!.color);  // and it is what gets drawn
        Assert.Equal(Color.Red, shared.color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Red, b.ResolveMaterial()!.color);

        a.SharedMaterial = shared;                            // sharing again drops the copy
        Assert.NotSame(shared, a.Material);
        // The new copy starts from the shared material, which is still red because the blue never
        // reached it.
        Assert.Equal(Color.Red, a.Material.color);
    }

    [Fact]
    public void Figure_slots_are_copied_per_figure_and_worn_by_the_parts_that_name_them()
    {
        using var host = new HeadlessHost();
        var red = new Material(Color.Red, "Red");
        // One instance fills all six slots of both figures on purpose: if slots were not copied
        // one by one, tinting the head would also turn the body, the second figure and the source
        // green.
        var first = FigureRenderer.BuildFigure("First", [red, red, red, red, red, red]);
        var second = FigureRenderer.BuildFigure("Second", [red, red, red, red, red, red]);
        host.Scene.Add(first.GameObject);
        host.Scene.Add(second.GameObject);

        Assert.Equal(6, first.SlotCount);
        first.Materials[1].color = Color.Green;      // the head slot of the first figure only
        first.Materials[1].emissionColor = Color.Green * 0.8f;

        // Parts are child objects found by name, and their own MeshRenderer resolves to the
        // figure's slot, so the slot tint shows without touching the part.
        var firstHead = first.Transform.Find("Head")!.GameObject.GetComponent<MeshRenderer>()!;
        var firstBody = first.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        var secondHead = second.Transform.Find("Head")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Green, firstHead.ResolveMaterial()!.color);
        Assert.Equal(Color.Green * 0.8f, firstHead.ResolveMaterial()!.emissionColor);
        Assert.Equal(Color.Red, firstBody.ResolveMaterial()!.color);
        Assert.Equal(Color.Red, secondHead.ResolveMaterial()!.color);
        Assert.Equal(Color.Red, red.color);
        Assert.All(FigureRenderer.PartNames, name => Assert.NotNull(first.Transform.Find(name)));
    }

    [Fact]
    public void A_part_naming_a_slot_the_figure_lacks_wears_its_own_material()
    {
        using var host = new HeadlessHost();
        // With a single material there is just slot 0, and the right leg names a slot past it. Its
        // renderer then falls back to its own SharedMaterial instead of failing.
        var figure = FigureRenderer.BuildFigure("Short", [new Material(Color.Red)]);
        host.Scene.Add(figure.GameObject);
        var leg = figure.Transform.Find("LegR")!.GameObject.GetComponent<MeshRenderer>()!;
        leg.SharedMaterial = new Material(Color.Blue);
        Assert.Equal(Color.Blue, leg.ResolveMaterial()!.color);
    }

    /// <summary>
    /// Two names lead to the same main colour and one to the emission colour. An unknown name
    /// returns false and leaves both at their starting values, white and black.
    /// </summary>
    [Theory]
    [InlineData("_Color", true, false)]
    [InlineData("_BaseColor", true, false)]
    [InlineData("_EmissionColor", false, true)]
    [InlineData("_Glossiness", false, false)]
    public void Colours_are_set_by_their_property_names(string property, bool main, bool emission)
    {
        var material = new Material(Color.White);
        bool known = material.SetColor(property, Color.Green);
        Assert.Equal(main || emission, known);
        Assert.Equal(main ? Color.Green : Color.White, material.color);
        Assert.Equal(emission ? Color.Green : Color.Black, material.emissionColor);
    }

    [Fact]
    public void A_sky_material_keeps_its_gradient_through_a_copy()
    {
        var sky = new SkyMaterial(Color.Blue, Color.White);
        // IsType demands the exact type, so a clone that came back as a plain Material, without
        // its gradient, would fail here. Changing the copy's top colour then shows that the two do
        // not share state.
        var copy = Assert.IsType<SkyMaterial>(sky.Clone());
        copy.topColor = Color.Red;
        Assert.Equal(Color.Blue, sky.topColor);
        Assert.Equal(Color.White, copy.bottomColor);
    }
}

/*
 * Checks that each toy form is used by some design, and that this design gives both a plausible
 * icon and a non-empty table model.
 */
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class ToyFormsTests
{
    public static TheoryData<ToyForm> Forms()
    {
        var d = new TheoryData<ToyForm>();
        foreach (var f in Enum.GetValues<ToyForm>()) d.Add(f);
        return d;
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Every_form_has_an_icon_and_a_table_model_that_both_draw(ToyForm form)
    {
        var design = ToyDesigns.Levels.Concat(ToyCatalogue.Toys.Select(t => t.Design)).FirstOrDefault(d => d.Form == form);
        Assert.True(design is not null, $"no toy is a {form}");

        var icon = ToyIcons.Paint(design, ToyIcons.Size);
        int opaque = 0;
        // Pixels hold four bytes each with alpha last, so the scan starts at 3 and steps by 4.
        for (int i = 3; i < icon.Pixels.Length; i += 4) if (icon.Pixels[i] > 200) opaque++;
        Assert.InRange(opaque, icon.Width * icon.Height / 8, icon.Width * icon.Height * 3 / 4);

        var mesh = TradeToyModels.MeshFor(new ToyInfo(design.Name, design.Name, 100, 0, 0.1f, design));
        Assert.True(mesh.VertexCount > 0);
        // X and Z are the model's footprint on the table, so a mesh collapsed to a line or point
        // fails.
        Assert.True(mesh.Bounds.Size.X > 0.1f && mesh.Bounds.Size.Z > 0.1f);
    }
}

using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Paints one form's icon around <c>centre</c>; <c>k</c> scales the 160-pixel drawing to the icon's size.</summary>
public delegate void ToyIconArt(IconPainter painter, Vector2 centre, ToyDesign design, float k);

/// <summary>
/// How each toy form is shown outside its level: its store and menu icon and its model on the trading table.
/// Both read this one table, so a new form is one row here (and its two drawings), not a case in each.
/// </summary>
public static class ToyForms
{
    public sealed record Look(ToyIconArt Icon, Func<ToyInfo, Mesh> TableModel);

    static readonly Look Popit = new(ToyIcons.Popit, toy => TradeToyModels.Popit(toy.Design, toy.Name));

    static readonly Dictionary<ToyForm, Look> looks = new()
    {
        [ToyForm.TwoSided] = Popit,
        [ToyForm.OneSided] = Popit,
        [ToyForm.Board] = Popit,
        // Level-only fidgets: their own icons; no table toy is one, so the table shows their face as a slab.
        [ToyForm.Keypad] = Popit with { Icon = ToyIcons.Keypad },
        [ToyForm.Nut] = Popit with { Icon = ToyIcons.Nut },
        [ToyForm.Pencil] = Popit with { Icon = ToyIcons.Pencil },
        [ToyForm.Spinner] = new(ToyIcons.Spinner, TradeToyModels.Spinner),
        [ToyForm.Cube] = new(ToyIcons.Cube, TradeToyModels.Cube),
    };

    /// <summary>The look of a form; every <see cref="ToyForm"/> has one.</summary>
    public static Look Of(ToyForm form) =>
        looks.TryGetValue(form, out var look) ? look : throw new ArgumentOutOfRangeException(nameof(form), form, "a toy form without a look");
}

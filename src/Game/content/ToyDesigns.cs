/*
 * Builds the game's toy designs once, as shared static objects. Each design pairs a form with its
 * measurements and a ToyPaint: ToyForms uses the form to pick the icon painter and table model,
 * and the pop-it icon then reads the outline, bubbles and paint. Static fields initialise from top
 * to bottom, so a design must stand above Levels, or the array would hold null for it. Levels
 * alone sets the play order, and a design absent from it, such as Spinner, stays out of the
 * rotation.
 */
using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Every toy design of the game. The catalogue's toys point at theirs, and <see cref="Levels"/> is the
/// pop-it rotation in play order: each level differs from the others in outline, colouring or the way it plays.
/// </summary>
public static class ToyDesigns
{
    /// <summary>
    /// Must stay above SpaceRocket: Regions calls its colour function at the origin while that
    /// design is being built, and there the rocket's answer is this colour.
    /// </summary>
    static readonly Color Cream = Color.FromHex("#FFF6EC");

    /// <summary>
    /// The two numbers are the heights where the rainbow starts and ends, and heights beyond them
    /// are clamped. At y = 0 the band is (1 - 0) / 2 * 6 = 3, the green entry of the palette.
    /// </summary>
    public static readonly ToyDesign RainbowCircle = new() { Name = "Rainbow Circle", Shape = PopitOutline.Circle, Cell = 0.42f, Paint = ToyPaint.Rainbow(1f, -1f) };
    /// <summary>
    /// The second colour given to Solid is for the bubbles; without one they take the body's
    /// colour.
    /// </summary>
    public static readonly ToyDesign PinkCircle = new() { Name = "Pink Circle", Shape = PopitOutline.Circle, Width = 2.4f, Cell = 0.44f, Paint = ToyPaint.Solid(Color.FromHex("#FF8FB8"), Color.FromHex("#FFB3CF")) };
    public static readonly ToyDesign BubbleBoard = new() { Name = "Bubble Board", Form = ToyForm.Board, Columns = 4, Rows = 5, Cell = 0.5f, Paint = ToyPaint.Rainbow(1f, -1f) };
    public static readonly ToyDesign PinkHeart = new() { Name = "Pink Heart", Shape = PopitOutline.Heart, Width = 2.6f, Cell = 0.4f, Paint = ToyPaint.Solid(Color.FromHex("#FF7A9A"), Color.FromHex("#FF9DB5")) };
    /// <summary>
    /// The paint colours only the icon's body. Its keys run through the seven rainbow colours, so
    /// the eighth of the nine repeats the first.
    /// </summary>
    public static readonly ToyDesign Keypad = new() { Name = "Keypad", Form = ToyForm.Keypad, Columns = 3, Rows = 3, Presses = 12, Paint = ToyPaint.Solid(ToyMaterials.Sky) };
    public static readonly ToyDesign LemonStar = new() { Name = "Lemon Star", Shape = PopitOutline.Star, Width = 2.8f, Cell = 0.32f, Paint = ToyPaint.Solid(Color.FromHex("#FFCF5C"), Color.FromHex("#FFE08A")) };
    public static readonly ToyDesign NutFidget = new() { Name = "Nut Fidget", Form = ToyForm.Nut, Paint = ToyPaint.Solid(ToyMaterials.Mint) };
    public static readonly ToyDesign MintHexagon = new() { Name = "Mint Hexagon", Shape = PopitOutline.Hexagon, Cell = 0.37f, Dimple = true, Paint = ToyPaint.Solid(Color.FromHex("#5ED6C4"), Color.FromHex("#8FE8DA")) };
    public static readonly ToyDesign RainbowOctopus = new() { Name = "Rainbow Octopus", Shape = PopitOutline.Octopus, Width = 3.1f, Cell = 0.22f, Thickness = 0.18f, Paint = ToyPaint.Rainbow(1.1f, -1.1f) };
    /// <summary>
    /// The pencil icon uses fixed colours, so changing this paint leaves the icon as it is.
    /// </summary>
    public static readonly ToyDesign PencilFidget = new() { Name = "Pencil Fidget", Form = ToyForm.Pencil, Paint = ToyPaint.Solid(ToyMaterials.Lemon) };
    public static readonly ToyDesign SkySquare = new() { Name = "Sky Square", Shape = PopitOutline.Square, Width = 2.3f, Cell = 0.4f, Paint = ToyPaint.Solid(Color.FromHex("#7CC4FF"), Color.FromHex("#BFA6FF")) };
    public static readonly ToyDesign PeachBoard = new() { Name = "Peach Board", Form = ToyForm.Board, Columns = 5, Rows = 6, Cell = 0.42f, Paint = ToyPaint.Solid(ToyMaterials.Peach) };
    /// <summary>
    /// Stem makes the icon draw the outline smaller and lower, leaving room for the stalk and leaf.
    /// </summary>
    public static readonly ToyDesign RedApple = new() { Name = "Red Apple", Shape = PopitOutline.Apple, Cell = 0.38f, Stem = true, Paint = ToyPaint.Solid(Color.FromHex("#F0606E"), Color.FromHex("#FF8A95")) };
    /// <summary>
    /// Bubble colours are hashed from the bubble's position, so they look random but come out the
    /// same on each painting.
    /// </summary>
    public static readonly ToyDesign GalaxyCircle = new() { Name = "Galaxy Circle", Shape = PopitOutline.Circle, Width = 2.4f, Cell = 0.38f, Paint = ToyPaint.Galaxy() };
    public static readonly ToyDesign BigKeypad = new() { Name = "Big Keypad", Form = ToyForm.Keypad, Columns = 3, Rows = 4, Presses = 16, Paint = ToyPaint.Solid(ToyMaterials.Lilac) };
    public static readonly ToyDesign RainbowSquare = new() { Name = "Rainbow Square", Shape = PopitOutline.Square, Width = 2.6f, Cell = 0.34f, Thickness = 0.3f, Paint = ToyPaint.Rainbow(1f, -1f) };
    /// <summary>
    /// Taking the absolute value of X paints both ears with one test. The pink reaches y = 1.0 at
    /// 0.7 from the middle and slopes down to 0.82 at 0.4.
    /// </summary>
    public static readonly ToyDesign GingerCat = new()
    {
        Name = "Ginger Cat", Shape = PopitOutline.CatFace, Width = 2.6f, Cell = 0.36f,
        // Pink inside the ears.
        Paint = ToyPaint.Regions("ginger", p => MathF.Abs(p.X) > 0.4f && MathF.Abs(p.X) < 0.85f && p.Y > 0.55f && p.Y < 1.0f - 0.6f * MathF.Abs(MathF.Abs(p.X) - 0.7f) ? Color.FromHex("#FFB3C6") : Color.FromHex("#FFA65C")),
    };
    public static readonly ToyDesign CloudBoard = new() { Name = "Cloud Board", Form = ToyForm.Board, Shape = PopitOutline.Cloud, Width = 2.7f, Cell = 0.4f, Paint = ToyPaint.Solid(Color.FromHex("#A9D8FF"), Color.FromHex("#E8F4FF")) };
    /// <summary>
    /// Main is the region colour at the origin, here the green.
    /// </summary>
    public static readonly ToyDesign MintDino = new() { Name = "Mint Dino", Shape = PopitOutline.Dinosaur, Width = 2.9f, Cell = 0.3f, Thickness = 0.28f, Paint = ToyPaint.Regions("dino", p => p.Y > 0.5f && p.X < 0.5f ? Color.FromHex("#FFB86B") : Color.FromHex("#7FDDA0")) };
    /// <summary>
    /// One full turn adds exactly three colour cycles, and Cycle drops whole numbers, so no seam
    /// shows where the angle wraps.
    /// </summary>
    public static readonly ToyDesign TieDyeButterfly = new() { Name = "Tie-Dye Butterfly", Shape = PopitOutline.Butterfly, Width = 2.8f, Cell = 0.32f, Paint = ToyPaint.TieDye() };
    /// <summary>
    /// The horn is tested first, so it wins over the mane and face. Mane locks are 0.3 high,
    /// counted down from y = 0.8: at y = 0.1, 0.7 / 0.3 truncates to row 2. The clamp keeps points
    /// above or below within the seven rows.
    /// </summary>
    public static readonly ToyDesign PastelUnicorn = new()
    {
        Name = "Pastel Unicorn", Shape = PopitOutline.UnicornHead, Width = 2.3f, Cell = 0.3f,
        // A golden horn, a pastel mane down the back in wavy locks, a white face.
        Paint = ToyPaint.Regions("unicorn", p =>
            p.Y > 0.7f && p.X < 0.15f ? Color.FromHex("#FFD45C")
            : p.X > 0.5f + 0.08f * MathF.Sin(p.Y * 8f) ? ToyMaterials.RainbowRow(Math.Clamp((int)((0.8f - p.Y) / 0.3f), 0, 6), 7)
            : Color.FromHex("#FBF3FF"), 0.05f),
    };
    public static readonly ToyDesign SpaceRocket = new()
    {
        Name = "Space Rocket", Shape = PopitOutline.Rocket, Width = 2.3f, Cell = 0.27f, Thickness = 0.26f,
        // White body, red nose and fins, a blue porthole.
        Paint = ToyPaint.Regions("rocket", p =>
            Vector2.Distance(p, new Vector2(0, 0.35f)) < 0.26f ? Color.FromHex("#7CC4FF")
            : p.Y > 0.72f || MathF.Abs(p.X) > 0.5f || p.Y < -0.92f ? Color.FromHex("#FF6B6B")
            : Cream, 0.04f),
    };
    /// <summary>
    /// A glow other than black replaces the icon's drop shadow with a halo in that colour.
    /// </summary>
    public static readonly ToyDesign GlowMoon = new() { Name = "Glow Moon", Shape = PopitOutline.Moon, Width = 2.4f, Cell = 0.32f, Paint = ToyPaint.GlowInTheDark(Color.FromHex("#B8FFB0")) };
    /// <summary>
    /// Stripes follow x + y, and the index wraps for negative sums too: -0.1 / 0.28 floors to -1,
    /// which becomes colour 4.
    /// </summary>
    public static readonly ToyDesign DaisyBoard = new() { Name = "Daisy Board", Form = ToyForm.Board, Shape = PopitOutline.Flower, Width = 2.6f, Cell = 0.36f, Paint = ToyPaint.PastelStripes() };
    public static readonly ToyDesign GoldenCircle = new() { Name = "Golden Circle", Shape = PopitOutline.Circle, Width = 2.4f, Cell = 0.4f, Paint = ToyPaint.Gold() };
    public static readonly ToyDesign TieDyeHeart = new() { Name = "Tie-Dye Heart", Form = ToyForm.Board, Shape = PopitOutline.Heart, Width = 2.6f, Cell = 0.38f, Paint = ToyPaint.TieDye() };
    public static readonly ToyDesign StripyStar = new() { Name = "Stripy Star", Shape = PopitOutline.Star, Width = 2.8f, Cell = 0.32f, Paint = ToyPaint.PastelStripes(0.22f) };

    /// <summary>
    /// The paint is built by hand because Solid allows one bubble colour only. Bubble splits x from
    /// -1 to 1 into five columns and adds 1, using rainbow rows 1 to 5 and skipping the red and
    /// pink ends; x = 0 gives row 3. Main and Body must match, since the icon reads Main when Plain
    /// is set.
    /// </summary>
    public static readonly ToyDesign SimpleDimple = new()
    {
        Name = "Simple Dimple", Form = ToyForm.OneSided, Shape = w => PopitOutline.RoundedRect(w, w * 0.55f, w * 0.25f), Width = 2f, Cell = 0.55f, Thickness = 0.4f, Dimple = true,
        Paint = new ToyPaint
        {
            Name = "dimple", Plain = true, Main = Color.FromHex("#8BE08B"), Body = _ => Color.FromHex("#8BE08B"),
            Bubble = p => ToyMaterials.RainbowRow(Math.Clamp((int)((p.X + 1f) / 2f * 5f), 0, 4) + 1, 7),
        },
    };
    public static readonly ToyDesign Spinner = new() { Name = "Spinner", Form = ToyForm.Spinner, Paint = ToyPaint.Solid(Color.FromHex("#B99BFF"), Color.FromHex("#DCCBFF")) };
    /// <summary>
    /// The icon shades its three faces from Main alone, so the second colour does not show there.
    /// </summary>
    public static readonly ToyDesign Cube = new() { Name = "Cube", Form = ToyForm.Cube, Paint = ToyPaint.Solid(Color.FromHex("#FFB86B"), Color.FromHex("#FFDAB0")) };

    /// <summary>The rotation, in play order.</summary>
    public static readonly IReadOnlyList<ToyDesign> Levels = new[]
    {
        RainbowCircle, BubbleBoard, PinkHeart, Keypad, LemonStar, NutFidget, MintHexagon, RainbowOctopus,
        PencilFidget, SkySquare, PeachBoard, GingerCat, RedApple, GalaxyCircle, BigKeypad, CloudBoard,
        MintDino, RainbowSquare, TieDyeButterfly, PinkCircle, PastelUnicorn, DaisyBoard, SpaceRocket,
        GlowMoon, TieDyeHeart, GoldenCircle, StripyStar,
    };
}

namespace BubbleBazaar.Desktop;

/// <summary>
/// Places small textures on shared square pages, so the UI draws a list's icons, badges and panels from one
/// texture in one call instead of one call each. Every slot has a one-texel border round it, which the
/// owner fills with the texture's edge texels: linear sampling anywhere from 0 to 1 then reads what
/// clamping the texture alone would. Pages fill shelf by shelf; a freed slot is reused by a texture that
/// fits in it.
/// </summary>
public sealed class UiAtlasPacker
{
    public const int Border = 1;

    /// <summary>Where a texture's texels start on its page (inside the border), and the texels it holds.</summary>
    public readonly record struct Slot(int Page, int X, int Y, int Width, int Height);

    sealed class Shelf { public int Y, Height, UsedX; }

    readonly List<List<Shelf>> pages = new();
    readonly List<int> pageUsedY = new();
    readonly List<Slot> free = new();

    public UiAtlasPacker(int pageSize, int maxSide)
    {
        if (maxSide + 2 * Border > pageSize) throw new ArgumentOutOfRangeException(nameof(maxSide));
        PageSize = pageSize;
        MaxSide = maxSide;
    }

    public int PageSize { get; }
    public int MaxSide { get; }
    public int PageCount => pages.Count;

    public bool Fits(int width, int height) => width > 0 && height > 0 && width <= MaxSide && height <= MaxSide;

    /// <summary>
    /// A slot for a texture of this size: a freed one it fits (not much larger), else on a shelf with room,
    /// else on a new shelf or, with <paramref name="mayAddPage"/>, a new page. Null when none.
    /// </summary>
    public Slot? Place(int width, int height, bool mayAddPage = true)
    {
        if (!Fits(width, height)) throw new ArgumentOutOfRangeException(nameof(width));
        int best = -1;
        for (int i = 0; i < free.Count; i++)
        {
            var f = free[i];
            if (f.Width < width || f.Height < height || f.Width * f.Height > 2 * width * height) continue;
            if (best < 0 || f.Width * f.Height < free[best].Width * free[best].Height) best = i;
        }
        if (best >= 0)
        {
            var f = free[best];
            free.RemoveAt(best);
            return f;
        }
        int cw = width + 2 * Border, ch = height + 2 * Border;
        for (int p = 0; p < pages.Count; p++)
        {
            foreach (var s in pages[p])
                if (s.Height >= ch && s.Height <= ch + ch / 4 + 2 && s.UsedX + cw <= PageSize) return Take(p, s, width, s.Height - 2 * Border);
            if (pageUsedY[p] + ch <= PageSize) return Take(p, NewShelf(p, ch), width, height);
        }
        if (!mayAddPage) return null;
        pages.Add(new List<Shelf>());
        pageUsedY.Add(0);
        return Take(pages.Count - 1, NewShelf(pages.Count - 1, ch), width, height);
    }

    /// <summary>Gives a slot back for a later texture.</summary>
    public void Free(Slot slot) => free.Add(slot);

    Shelf NewShelf(int page, int height)
    {
        var s = new Shelf { Y = pageUsedY[page], Height = height };
        pageUsedY[page] += height;
        pages[page].Add(s);
        return s;
    }

    // The slot keeps the shelf's full height, so a freed slot is offered to textures that tall.
    Slot Take(int page, Shelf s, int width, int height)
    {
        var slot = new Slot(page, s.UsedX + Border, s.Y + Border, width, height);
        s.UsedX += width + 2 * Border;
        return slot;
    }
}

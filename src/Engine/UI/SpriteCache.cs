using System.Collections.Generic;

namespace BubbleBazaar.Engine;

/// <summary>
/// Sprites painted in code, each made once per key and shared. Painting is pure, so the host may drop a
/// sprite's pixels once uploaded and have them painted again if they are ever read.
/// </summary>
public sealed class SpriteCache
{
    readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    readonly object gate = new();

    public Sprite Get(string key, Func<Sprite> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var s))
            {
                cache[key] = s = make();
                s.Texture.PaintedBy(() => make().Texture.Pixels);
            }
            return s;
        }
    }
}

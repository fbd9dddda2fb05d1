namespace BubbleBazaar.Engine;

/// <summary>Base of scene objects and components: a name and a liveness flag.</summary>
public abstract class EngineObject
{
    public string Name = "";

    /// <summary>False once the object was destroyed (destruction takes effect at once).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True when <paramref name="o"/> is set and not destroyed.</summary>
    public static bool Alive(EngineObject o) => o is not null && o.IsAlive;

    public override string ToString() => $"{GetType().Name}('{Name}')";
}

/// <summary>
/// Shared data that clones never copy: meshes, materials, textures, sprites, clips.
/// A cloned component keeps pointing at the same asset.
/// </summary>
public abstract class EngineAsset
{
    public string Name = "";
}

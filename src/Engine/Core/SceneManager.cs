using System.Collections.Generic;

namespace BubbleBazaar.Engine;

/// <summary>
/// Scenes by build index. A scene is code that builds its objects (inside <see cref="World.Build"/>).
/// <see cref="LoadScene"/> takes effect at the end of the current frame: every root object not kept
/// with <see cref="World.DontDestroyOnLoad"/> is destroyed, then the new scene is built; its Start calls
/// run in the next frame.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<int, (string name, Action<World> build)> scenes = new();
    int? pending;

    internal SceneManager(World world) { this.world = world; }

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName => scenes.TryGetValue(ActiveSceneIndex, out var s) ? s.name : "";
    public int LoadCount { get; private set; }

    public void Register(int buildIndex, string name, Action<World> build) => scenes[buildIndex] = (name, build);

    public bool IsRegistered(int buildIndex) => scenes.ContainsKey(buildIndex);

    /// <summary>Asks for a scene; it loads at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        pending = buildIndex;
    }

    public bool IsLoadPending => pending.HasValue;

    /// <summary>Loads a scene now (start-up and tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        pending = null;
        var (name, build) = scenes[buildIndex];
        foreach (var r in new List<Transform>(world.roots))
            if (!r.GameObject.persistent) world.Destroy(r.GameObject);
        ActiveSceneIndex = buildIndex;
        LoadCount++;
        world.Build(() => build(world));
    }

    internal void ProcessPendingLoad()
    {
        if (pending is int i) LoadSceneNow(i);
    }
}

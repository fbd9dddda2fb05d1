using System.Collections.Generic;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Hands out scene objects by name and takes them back for reuse. A template is cloned only when no
/// spare object of that name is waiting; clones bear exactly the asked name so spares and templates match.
/// </summary>
public sealed class PoolsManager : Behaviour
{
    public static PoolsManager Instance;

    /// <summary>Spare objects, hidden, in the order they were given back.</summary>
    public List<GameObject> Trash = new();

    /// <summary>Objects handed out and not yet given back, in the order they were handed out.</summary>
    public List<GameObject> ActiveObjects = new();

    /// <summary>The templates; a template's name is the name it is asked for by.</summary>
    public List<GameObject> items = new();

    protected override void Awake()
    {
        GameStatics.Enter(World);
        if (Alive(Instance) && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// A spare object of this name (still hidden, under its old parent) or a fresh clone of its template under
    /// <paramref name="parent"/>; null when there is neither. The caller shows it.
    /// </summary>
    public GameObject SpawnItem(string name, Transform parent)
    {
        GameObject go = null;
        for (int i = 0; i < Trash.Count; i++)
        {
            var t = Trash[i];
            // A spare that no longer exists stays where it is; a live one further on may still serve.
            if (!Alive(t) || !string.Equals(t.Name, name, System.StringComparison.Ordinal)) continue;
            Trash.RemoveAt(i);
            go = t;
            break;
        }
        if (go is null)
        {
            GameObject template = null;
            foreach (var item in items)
                if (Alive(item) && string.Equals(item.Name, name, System.StringComparison.Ordinal)) { template = item; break; }
            if (template is null) return null;
            go = World.Instantiate(template, parent);
            go.Name = name;
        }
        ActiveObjects.Add(go);
        return go;
    }

    /// <summary>Hides an object and keeps it for reuse. An object already spare is not kept twice.</summary>
    public void DespawnItem(GameObject go)
    {
        if (go is null) return;
        Log(go.Name + "Despawned");
        if (go.IsAlive) go.SetActive(false);
        ActiveObjects.Remove(go);
        // Two entries for one object would hand that object to two later callers.
        if (!Trash.Contains(go)) Trash.Add(go);
    }

    /// <summary>Takes back every object handed out, the last one handed out first.</summary>
    public void DespawnAll()
    {
        while (ActiveObjects.Count > 0)
        {
            int last = ActiveObjects.Count - 1;
            var go = ActiveObjects[last];
            if (go is null) { ActiveObjects.RemoveAt(last); continue; }
            DespawnItem(go);
        }
    }
}

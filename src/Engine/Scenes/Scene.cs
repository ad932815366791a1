/*
 * Keeps the ordered list of root objects that scene building and unloading work through, and marks
 * whether the scene is loaded. SceneManager sets that mark; handles count up from 1 in order of
 * creation.
 */
using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public int Handle { get; }
    private static int _nextHandle;

    internal Scene(string name)
    {
        Name = name;
        Handle = ++_nextHandle;
    }

    public IReadOnlyList<GameObject> Roots => _roots;
    public GameObject[] GetRootGameObjects() => _roots.Where(r => !r.IsDestroyed).ToArray();
    public int RootCount => _roots.Count;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>
    /// Removes first, so the index counts among the other roots: with three roots, index 5 clamps
    /// to 2, the end.
    /// </summary>
    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => Name;
}

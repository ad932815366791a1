using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine.Scenes;

/// <summary>
/// Object templates registered by resource path. Instantiating runs the builder under a parent;
/// the new objects wake up together once the build is over.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<Transform?, GameObject>> Builders = new();

    internal static void ResetRegistry() => Builders.Clear();

    public static void Register(string path, Func<Transform?, GameObject> builder) => Builders[path] = builder;
    public static bool Exists(string path) => Builders.ContainsKey(path);
    public static IEnumerable<string> Paths => Builders.Keys;

    /// <summary>Builds the template at a path; null (with an error line) when none is registered.</summary>
    public static GameObject? Instantiate(string path, Transform? parent = null)
    {
        if (!Builders.TryGetValue(path, out var builder))
        {
            Log.Error($"No template at '{path}'");
            return null;
        }
        World.BeginConstruction();
        GameObject? go = null;
        try
        {
            go = builder(parent);
            if (parent != null && go.Transform.Parent != parent) go.Transform.SetParent(parent, false);
            go.TemplatePath = path;
        }
        catch (Exception ex) { Log.Exception(ex, $"Building template '{path}'"); }
        finally { World.EndConstruction(); }
        return go;
    }

    public static GameObject? Instantiate(string path, Vector3 position, Transform? parent = null)
    {
        World.BeginConstruction();
        try
        {
            var go = Instantiate(path, parent);
            if (go != null) go.Transform.Position = position;
            return go;
        }
        finally { World.EndConstruction(); }
    }

    /// <summary>The template path an object was built from, if any.</summary>
    public static string? PathOf(GameObject go) => go.TemplatePath;

    /// <summary>A fresh build of the template the original came from.</summary>
    public static GameObject? Clone(GameObject original, Transform? parent = null)
    {
        var path = PathOf(original);
        if (path == null)
        {
            Log.Error($"'{original.Name}' was not built from a template and cannot be cloned");
            return null;
        }
        return Instantiate(path, parent);
    }

    /// <summary>Runs a block of object creation as one build: moments run when it ends.</summary>
    public static T Build<T>(Func<T> build)
    {
        World.BeginConstruction();
        try { return build(); }
        finally { World.EndConstruction(); }
    }
}

/*
 * Builds small physics scenes and records the contact callbacks they raise, so a test can compare
 * plain strings. A test calls Host first, places objects with Circle, Box or Polygon, then calls
 * StepLines to run one frame and read what was written. Objects built with journal set carry a
 * ContactJournal, and these write to one static list, so lines from different objects stand in the
 * order their callbacks ran. Because that list is shared, Host and StepLines empty it before use,
 * and tests that read it must not run side by side.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.UI;

namespace Spellstroke.Engine.Tests.Physics;

/// <summary>Writes "label kind phase other" for each contact callback into a shared journal.</summary>
public sealed class ContactJournal : Behaviour
{
    public static readonly List<string> Lines = new();
    public string Label = "?";

    protected override void OnCollisionEnter2D(Collision2D collision) => Lines.Add($"{Label} collision enter {collision.Collider.Name}");
    protected override void OnCollisionStay2D(Collision2D collision) => Lines.Add($"{Label} collision stay {collision.Collider.Name}");
    protected override void OnCollisionExit2D(Collision2D collision) => Lines.Add($"{Label} collision exit {collision.Collider.Name}");
    protected override void OnTriggerEnter2D(Collider2D other) => Lines.Add($"{Label} trigger enter {other.Name}");
    protected override void OnTriggerStay2D(Collider2D other) => Lines.Add($"{Label} trigger stay {other.Name}");
    protected override void OnTriggerExit2D(Collider2D other) => Lines.Add($"{Label} trigger exit {other.Name}");
}

/// <summary>Small scenes of bodies and shapes for the physics tests.</summary>
public static class PhysicsFixture
{
    /// <summary>A fresh engine state with an empty journal.</summary>
    public static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        ContactJournal.Lines.Clear();
        return host;
    }

    /// <summary>"dynamic", "kinematic", "static" (a static rigidbody) or "none" (no rigidbody).</summary>
    public static Rigidbody2D? AddBody(GameObject go, string body)
    {
        // Returning before AddComponent leaves the collider with no rigidbody at all, which is a
        // different case from a rigidbody of type Static.
        if (body == "none") return null;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = body switch
        {
            "dynamic" => RigidbodyType2D.Dynamic,
            "kinematic" => RigidbodyType2D.Kinematic,
            "static" => RigidbodyType2D.Static,
            _ => throw new ArgumentException(body),
        };
        return rb;
    }

    public static GameObject Circle(string name, Vector2 at, float radius, string body = "none", bool trigger = false, string? layer = null, bool journal = false)
    {
        var go = Place(name, at, layer, journal);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        AddBody(go, body);
        return go;
    }

    public static GameObject Box(string name, Vector2 at, Vector2 size, string body = "none", bool trigger = false, string? layer = null, bool journal = false, float rotation = 0f)
    {
        var go = Place(name, at, layer, journal);
        // The angle is in degrees: the query tests pass 45 to stand a square on its tip.
        go.Transform.LocalRotation = rotation;
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
        AddBody(go, body);
        return go;
    }

    public static GameObject Polygon(string name, Vector2 at, Vector2[] points, string body = "none", bool trigger = false, string? layer = null, Vector2? scale = null)
    {
        var go = Place(name, at, layer, journal: false);
        // A null scale leaves the transform as it is; otherwise only x and y are scaled and z
        // stays 1.
        if (scale is { } s) go.Transform.LocalScale = new Vector3(s, 1);
        var c = go.AddComponent<PolygonCollider2D>();
        c.Points = points;
        c.IsTrigger = trigger;
        AddBody(go, body);
        return go;
    }

    private static GameObject Place(string name, Vector2 at, string? layer, bool journal)
    {
        var go = new GameObject(name);
        go.Transform.Position2 = at;
        if (layer != null) go.LayerName = layer;
        // The label is the object's own name, so a line reads as owner, event, other object, as in
        // "Pooled collision enter Other".
        if (journal) go.AddComponent<ContactJournal>().Label = name;
        return go;
    }

    public static void MoveTo(GameObject go, float x, float y) => go.Transform.Position2 = new Vector2(x, y);

    /// <summary>Steps one frame and returns the journal lines it wrote.</summary>
    public static string[] StepLines(HeadlessHost host)
    {
        ContactJournal.Lines.Clear();
        host.Step();
        // The copy keeps an earlier result intact when the next call clears the shared list.
        return ContactJournal.Lines.ToArray();
    }
}

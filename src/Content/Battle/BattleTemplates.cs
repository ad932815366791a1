/*
 * Registers, by path, the factories that build stage backgrounds and one-shot effects, and passes
 * control on to the skill, mob and event-screen registrations. Register stores a lambda per name,
 * so images and bounds files are read when a factory is invoked. Background combines a picture
 * with a polygon from LoadBounds, while Effect turns a folder of sprites into a self-hiding
 * animation. Missing or malformed bounds and empty effect folders are logged, and the caller still
 * gets a GameObject.
 */
using System.Numerics;
using System.Text.Json;
using Spellstroke.Content.Mobs;
using Spellstroke.Content.Skills;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Effects;

namespace Spellstroke.Content.Battle;

/// <summary>Templates the battle scenes load by path: backgrounds, one-shot effects, and plain mob and missile shells.</summary>
internal static class BattleTemplates
{
    /// <summary>Backgrounds of the stages ("Prefebs/BG/" + name), each with its camera bounds.</summary>
    public static readonly string[] Backgrounds = ["forest", "catacomb", "lavacave"];

    /// <summary>One-shot effects ("Prefebs/Fx/" + name) the floor set-up warms and the companions summon.</summary>
    public static readonly string[] Effects = ["summon_circle", "die_puff", "die_soul", "explosion", "friend_summon"];

    /// <summary>
    /// Seconds each frame stays up; Effect multiplies it by the frame count, so 5 frames last 0.35
    /// s.
    /// </summary>
    public const float EffectFrameTime = 0.07f;
    public const int BackgroundSortingOrder = -100;
    public const int EffectSortingOrder = 8;

    public static void Register()
    {
        foreach (var name in Backgrounds)
        {
            string n = name;
            // The key and the picture share the name: "forest" is registered under
            // BackgroundFolder + "forest" and loads "Images/BG/forest", so renaming an entry means
            // renaming its assets too.
            Templates.Register(TemplatePaths.BackgroundFolder + n, parent => Background(n, parent));
        }
        foreach (var name in Effects)
        {
            string n = name;
            Templates.Register(ContentTemplatePaths.EffectFolder + n, parent => Effect(n, parent));
        }
        SkillContent.Register();
        MobContent.Register();
        Screens.EventScreens.Register();
    }

    /// <summary>The stage's picture with a polygon collider holding its bounding shape (shape only: the collider is off).</summary>
    internal static GameObject Background(string name, Transform? parent)
    {
        var go = new GameObject("BG_" + name, parent: parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Resources.LoadSprite("Images/BG/" + name);
        sr.SortingOrder = BackgroundSortingOrder;
        var shape = go.AddComponent<PolygonCollider2D>();
        shape.IsTrigger = true;
        // The path carries no ".json"; LoadBounds adds that only in its log messages.
        var points = LoadBounds("Images/BG/" + name + ".bounds");
        // On null the collider keeps the points it was created with, and the background is still
        // returned.
        if (points != null) shape.Points = points;
        shape.Enabled = false;
        return go;
    }

    /// <summary>
    /// The polygon of a bounds file ({ "shape": "polygon", "units": "world", "points": [[x, y], ...] }), or
    /// null with one error line naming the file and the problem.
    /// </summary>
    internal static Vector2[]? LoadBounds(string path)
    {
        string? text = Resources.LoadText(path);
        if (text == null)
        {
            Log.Error($"{path}.json: missing; the camera is not confined");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            // A missing "shape" is accepted. One that is neither string nor null makes GetString
            // throw InvalidOperationException, which the catch below turns into the same logged
            // null.
            if (root.TryGetProperty("shape", out var shape) && shape.GetString() != "polygon")
                throw new FormatException($"shape \"{shape.GetString()}\" is not \"polygon\"");
            if (!root.TryGetProperty("points", out var pts) || pts.ValueKind != JsonValueKind.Array)
                throw new FormatException("no \"points\" array");
            var list = new List<Vector2>();
            int i = 0;
            foreach (var p in pts.EnumerateArray())
            {
                // The order matters: the kind is checked before the length, and the length before
                // indexing. IsFinite rejects numbers too large for a float, such as 1e400, which
                // can parse as infinity. The index in the message counts from 0.
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 ||
                    !p[0].TryGetSingle(out float x) || !p[1].TryGetSingle(out float y) || !float.IsFinite(x) || !float.IsFinite(y))
                    throw new FormatException($"point {i} is not a pair of numbers");
                list.Add(new Vector2(x, y));
                i++;
            }
            // An empty array also ends here, reported as "0 points".
            if (list.Count < 3) throw new FormatException($"{list.Count} points, a polygon needs 3");
            return list.ToArray();
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"{path}.json: {ex.Message}; the camera is not confined");
            return null;
        }
    }

    /// <summary>A flip-book effect from Images/Effects/name that plays once and switches itself off.</summary>
    internal static GameObject Effect(string name, Transform? parent)
    {
        var go = new GameObject("Fx_" + name, parent: parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingOrder = EffectSortingOrder;
        // Ordinal order compares character by character, so "f_10" sorts before "f_2"; frame
        // numbers need zero padding to play in sequence.
        var frames = Resources.LoadAllSprites("Images/Effects/" + name).OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        if (frames.Count == 0)
        {
            Log.Error($"{ContentTemplatePaths.EffectFolder}{name}: no frames in Images/Effects/{name}");
            // Returned with a renderer but no sprite or animation, so Completed is never wired for
            // it.
            return go;
        }
        sr.Sprite = frames[0];
        var anim = go.AddComponent<SpriteAnimation>();
        anim.sprites = frames;
        anim.duration = frames.Count * EffectFrameTime;
        anim.isOnce = true;
        // Deactivates the object instead of destroying it, so the instance remains available to
        // its holder.
        anim.Completed = () => go.SetActive(false);
        return go;
    }
}

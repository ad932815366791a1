using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Services;

namespace Spellstroke.Content.Drops;

/// <summary>
/// The spawn objects of floor mode ("Prefebs/SpawnObj/" + name). Each has four groups of ten spawn points
/// (one per slot of the floor's mob table): "Left" and "Right" summon at random in small circles under the
/// top edge, "Row" summons a row across the field at its points, "Drop" summons at a random point of the top
/// band (the rectangle summons). A clip steps the two random groups' counters and calls the entries.
/// The "Intro" kinds loop with random summons only, until the floor's counts are spent. The set pieces
/// (waves, crypt, forge, "Line") play once: random summons plus rows, which ignore the counts, so a row
/// never sits in a looping clip (it would summon for ever).
/// </summary>
internal static class SpawnObjContent
{
    /// <summary>The group indices the clips address.</summary>
    public const int Left = 0, Right = 1, Row = 2, Drop = 3;

    /// <summary>The top band the rectangle summons choose from (world units).</summary>
    public static readonly Rect TopBand = new(-3.0f, 4.6f, 6.0f, 1.2f);

    /// <summary>The row's points by slot: the first slots spread over the field first.</summary>
    public static readonly float[] RowX = [-1.8f, 1.8f, 0f, -2.7f, 2.7f, -0.9f, 0.9f, -2.25f, 2.25f, 0.45f];

    /// <summary>
    /// One spawn object: its clip's length and loop, the times the left and right counters step, and the
    /// times of the row summons, the random rectangle summons and the rectangle rows.
    /// </summary>
    internal sealed record Plan(string Name, float Length, float[] LeftSteps, float[] RightSteps,
        float[] Rows, float[] RectRandom, float[] RectRows, bool Loop = true, float[]? RowSteps = null);

    internal static readonly Plan[] Plans =
    [
        new("Basic", 4f, [1f], [2.5f], [], [3.5f], []),
        new("Forest_Intro", 3.5f, [0.8f], [2.2f], [], [], []),
        new("Forest_Treasure", 3.5f, [0.6f], [1.8f], [], [2.8f], []),
        new("Catacomb_Intro", 3.5f, [0.8f], [2f], [], [3f], []),
        new("Lava_Intro", 3f, [0.6f], [1.6f], [], [2.4f], []),
        new("Line", 8f, [], [], [0.5f], [5f], [3f], Loop: false, RowSteps: [6.5f]),
        new("Forest_Wave", 14f, Every(0.5f, 1.5f, 12f), Every(1.25f, 1.5f, 12f), [4f, 10f], [], [], Loop: false),
        new("Catacomb_Wave", 14f, Every(0.5f, 1.6f, 12f), Every(1.3f, 1.6f, 12f), [9f], [], [4.5f], Loop: false),
        new("Catacomb_Crypt", 15f, Every(0.6f, 1.4f, 13f), Every(1.3f, 1.4f, 13f), [], [6f], [3.5f, 10f], Loop: false),
        new("Lava_Wave", 15f, Every(0.4f, 1.3f, 13f), Every(1.05f, 1.3f, 13f), [5f, 11f], [8f], [], Loop: false),
        new("Lava_Forge", 16f, Every(0.5f, 1.2f, 14f), Every(1.1f, 1.2f, 14f), [6f], [], [3f, 11f], Loop: false),
    ];

    /// <summary>Times from <paramref name="start"/> every <paramref name="interval"/> seconds, up to <paramref name="until"/>.</summary>
    internal static float[] Every(float start, float interval, float until)
    {
        var times = new List<float>();
        for (float t = start; t <= until + 1e-4f; t += interval) times.Add(t);
        return times.ToArray();
    }

    public static void Register()
    {
        foreach (var plan in Plans)
        {
            var p = plan;
            Templates.Register(TemplatePaths.SpawnObjFolder + p.Name, parent => Build(parent, p.Name, Clip(p)));
        }
    }

    /// <summary>The plan's clip: counters that step (a looping clip steps once more as it wraps to 0) and the summon events.</summary>
    internal static AnimationClip Clip(Plan p)
    {
        var clip = new AnimationClip(p.Name, p.Length, p.Loop);
        if (p.LeftSteps.Length > 0) clip.Add(Counter("Left", nameof(SpawnMobGroup.summonRandomActiNum), p.LeftSteps));
        if (p.RightSteps.Length > 0) clip.Add(Counter("Right", nameof(SpawnMobGroup.summonRandomActiNum), p.RightSteps));
        if (p.RowSteps is { Length: > 0 }) clip.Add(Counter("Row", nameof(SpawnMobGroup.summonChildActiNum), p.RowSteps));
        foreach (float t in p.Rows) clip.AddEvent(t, nameof(SpawnMobObjManager.SummonMobAtPos), Row);
        foreach (float t in p.RectRandom) clip.AddEvent(t, nameof(SpawnMobObjManager.SummonInRectRandom), Drop);
        foreach (float t in p.RectRows) clip.AddEvent(t, nameof(SpawnMobObjManager.SummonInRectAtPos), Drop);
        return clip;
    }

    internal static GameObject Build(Transform? parent, string name, AnimationClip clip)
    {
        var root = new GameObject("SpawnObj_" + name, parent: parent);
        var manager = root.AddComponent<SpawnMobObjManager>();
        manager.rect = TopBand;
        manager.groups =
        [
            Group(root.Transform, "Left", new Vector2(-1.7f, 5.4f), 0.9f, _ => Vector2.Zero),
            Group(root.Transform, "Right", new Vector2(1.7f, 5.4f), 0.9f, _ => Vector2.Zero),
            Group(root.Transform, "Row", new Vector2(0f, 5.6f), 0f, i => new Vector2(RowX[i], 0)),
            Group(root.Transform, "Drop", new Vector2(0f, 5.2f), 0.4f, i => new Vector2((i % 2 == 0 ? -1 : 1) * 0.25f * ((i + 1) / 2), 0)),
        ];
        var anim = root.AddComponent<Animation>();
        anim.Clip = clip;
        manager.anim = anim;
        return root;
    }

    private static SpawnMobGroup Group(Transform root, string name, Vector2 at, float radius, Func<int, Vector2> pointAt)
    {
        var go = new GameObject(name, parent: root);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var g = go.AddComponent<SpawnMobGroup>();
        g.radius = radius;
        for (int i = 0; i < SpawnMobObjManager.Slots; i++)
        {
            var point = new GameObject("Point" + i, parent: go.Transform);
            point.Transform.LocalPosition = new Vector3(pointAt(i), 0);
            point.AddComponent<SpawnMob>().mobIdx = i;
        }
        return g;
    }

    private static FloatTrack Counter(string path, string member, float[] steps)
    {
        var keys = new List<Keyframe<float>> { new(0f, 0f, KeyInterpolation.Constant) };
        for (int i = 0; i < steps.Length; i++) keys.Add(new Keyframe<float>(steps[i], i + 1, KeyInterpolation.Constant));
        return new FloatTrack(path, typeof(SpawnMobGroup), member, keys);
    }
}

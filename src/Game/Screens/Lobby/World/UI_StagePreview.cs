using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Lobby.World;

/// <summary>
/// A stage's preview: its background behind a stream of its mobs walking down. A stage's preview rows are its
/// <see cref="Stage"/> and <see cref="StageLevel"/> rows of start level <see cref="PreviewLevel"/>.
/// Moments: Awake makes the walkers (the prototype and <see cref="mobCnt"/> − 1 copies).
/// </summary>
public class UI_StagePreview : Behaviour
{
    /// <summary>The start level that marks a stage's preview rows.</summary>
    public const int PreviewLevel = 998;

    public UI_PreviewDoor? door;
    public PreviewMob[] mobs = [];
    public GameObject? proto;
    public int mobCnt;
    public GameObject? bgObj;
    public Transform? bgParentTf;

    protected override void Awake()
    {
        var first = proto?.GetComponent<PreviewMob>();
        if (first == null)
        {
            Log.Error($"Stage preview '{Name}': the prototype has no PreviewMob; no walkers");
            return;
        }
        var list = new List<PreviewMob> { first };
        for (int i = 1; i < mobCnt; i++)
        {
            var copy = Templates.Clone(proto!, bgParentTf)?.GetComponent<PreviewMob>();
            if (copy == null) break;
            list.Add(copy);
        }
        mobs = [.. list];
    }

    /// <summary>The stage's background and its mobs; a stage without its preview rows or mobs is logged and left out (its background too).</summary>
    public void SetStage(int stageCode)
    {
        // the last stage's picture goes first, so a stage without its rows never shows it
        if (bgObj != null) GameObject.Destroy(bgObj);
        bgObj = null;
        var data = Lookup.Data;
        var stage = data?.Stage.Find(s => s.code == stageCode && s.startLevel == PreviewLevel);
        if (stage == null)
        {
            Log.Error($"Stage preview: stage {stageCode} has no Stage row of start level {PreviewLevel}; no preview");
            return;
        }
        bgObj = Templates.Instantiate(TemplatePaths.BackgroundFolder + stage.backgroundPefebPath, bgParentTf);

        var level = data!.StageLevel.Find(l => l.stageCode == stageCode && l.startLevel == PreviewLevel);
        if (level == null)
        {
            Log.Error($"Stage preview: stage {stageCode} has no StageLevel row of start level {PreviewLevel}; no mobs walk");
            return;
        }
        var codes = PreviewMobs(level);
        if (codes.Count == 0)
        {
            Log.Error($"Stage preview: the StageLevel row of stage {stageCode} and start level {PreviewLevel} names no mob (m1 to m10 are 0); no mobs walk");
            return;
        }
        foreach (var mob in mobs) mob.Init(codes[GameRandom.Range(0, codes.Count)]);
    }

    /// <summary>The row's non-zero mob codes, m1 to m10 in order.</summary>
    public static List<int> PreviewMobs(StageLevel level)
    {
        var codes = new List<int>(10);
        foreach (int m in level.MobCodes)
            if (m != 0) codes.Add(m);
        return codes;
    }
}

using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Spellstroke.Content.Battle;
using Spellstroke.Content.Drops;
using Spellstroke.Content.Units;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;

namespace Spellstroke.Benchmarks;

/// <summary>
/// All of stage 1 of the shipped document, headless on the simulated clock (60 Hz): entered as the world map
/// enters it, every floor won by scripted kills of whatever is in play (the hero takes no damage), the fairy's
/// second bonus declined, the first card of every offer taken, until the result screen opens
/// after floor 10. <c>Run</c> is one whole run; the set-up runs it once and fails unless it reaches the result.
/// The figure of interest is simulated seconds per wall second (printed by the set-up; divide
/// <see cref="SimulatedSeconds"/> by the mean).
/// </summary>
[MemoryDiagnoser]
public class StageRunBenchmarks
{
    private const float Frame60 = 1f / 60f;

    /// <summary>The longest a run may take, in frames (an hour of game time).</summary>
    private const int MaxFrames = 60 * 60 * 60;

    private string _json = "";

    /// <summary>Game seconds the set-up's run took.</summary>
    public static double SimulatedSeconds { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _json = File.ReadAllText(Path.Combine(Resources.ContentRoot, "Data", "GameData.json"));
        var wall = Stopwatch.StartNew();
        var (seconds, floors, gold) = RunStage();
        wall.Stop();
        SimulatedSeconds = seconds;
        Console.WriteLine($"// stage 1: {floors} floors won in {seconds:F1} simulated s ({wall.Elapsed.TotalSeconds:F2} wall s with the set-up, "
            + $"{seconds / wall.Elapsed.TotalSeconds:F0}x); gold earned {gold}");
    }

    [Benchmark]
    public double Run() => RunStage().seconds;

    // A fresh game, the stage entered, floors won until the result opens; game seconds, floors won and gold earned.
    private (double seconds, int floors, int gold) RunStage()
    {
        GameState.Start();
        EngineState.Reset();
        GameRandom.Seed(1);
        _ = new HeadlessHost(Frame60);
        var data = GameData.Parse(_json);
        GameData.Install(data);
        UserData.Instance.Init();
        PlayData.Instance.LoadProp();
        UnitContent.Register();
        UnitContent.RegisterBlockOutlines(data);
        BattleContent.Register();
        DropContent.Register();
        DropContent.RegisterEquipmentDrops(data);

        int floors = 0;
        EventBus.Subscribe<BattleSystem.GameEndEvent>(e => { if (e.win) floors++; });
        BattleContent.EnterStage(1);
        double start = Time.time;
        BattleSystem? bs = null;
        UI_StageClearSystem? flow = null;
        var ud = UserData.Instance;
        for (int f = 0; f < MaxFrames; f++)
        {
            bs ??= GameObject.FindObjectOfType<BattleSystem>();
            var store = ObjStore.Instance;
            if (store?.resultObj is { ActiveSelf: true })
            {
                if (StageSystem.StageLevel != 10 || floors != 10)
                    throw new InvalidOperationException($"the result opened on floor {StageSystem.StageLevel} after {floors} wins");
                return (Time.time - start, floors, ud.TotalEarnedGold);
            }
            if (bs != null)
            {
                bs.heroUnit?.props.Set("NoDamage", 1);
                if (!bs.IsGameEnd && bs.PlayStarted)
                    foreach (var m in bs.mobs.ToArray())
                        if (m != null && !m.IsDestroyed && m.Enabled && m.GameObject.ActiveInHierarchy && !m.NowDie)
                            m.GotDamage((float)m.props.Get("MaxHP") * 10, 0);
                flow ??= GameObject.FindObjectOfType<UI_StageClearSystem>();
                if (flow?.fairyYesNoPopup is { ActiveSelf: true }) flow.ClickNo();
                // cards on offer: the first one, confirmed (by name: a panel without them offers nothing to pick)
                var cards = bs.ui_cliearEvent?.lvUpProcess;
                if (cards != null && cards.GameObject.ActiveInHierarchy)
                {
                    MessageSender.SendToObject(cards.GameObject, "ClickLvUp1");
                    MessageSender.SendToObject(cards.GameObject, "ClickConfirm");
                }
            }
            GameLoop.RunFrame(Frame60);
        }
        throw new InvalidOperationException($"stage 1 did not reach its result within {MaxFrames} frames (floor {StageSystem.StageLevel}, {floors} wins; "
            + $"ended {bs?.IsGameEnd}, fairy {flow?.fairy?.GameObject.ActiveSelf}, bonus {ObjStore.Instance?.SkillSystem?.NowOnBonusStage}, drops {bs?.itemObjOnField.Count}, "
            + $"clear event {bs?.ui_cliearEvent?.GameObject.ActiveSelf}, fade {ObjStore.Instance?.FadeInOutForStageReset?.ActiveSelf}, mobs {bs?.mobs.Count})");
    }
}

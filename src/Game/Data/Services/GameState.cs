using System.Numerics;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Battle.AI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.DevTools;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Data.Services;

/// <summary>
/// The game's process-wide state and the static seams it reaches other parts through. <see cref="Start"/> runs
/// once before anything else (the program's first step, the test world, the benchmarks): it hooks
/// <see cref="Reset"/> into <see cref="EngineState.Reset"/> and installs the seams, so an engine reset clears
/// every singleton of the game and puts the seams back as the start-up left them.
/// </summary>
public static class GameState
{
    private static bool _started;

    /// <summary>Hooks the game's reset into the engine's and installs the seams; later calls do nothing.</summary>
    public static void Start()
    {
        if (_started) return;
        _started = true;
        EngineState.OnReset(Reset);
        InstallSeams();
    }

    // Every singleton and cache of the game, then the seams.
    private static void Reset()
    {
        GameData.ResetState();
        UserData.ResetState();
        PlayData.ResetState();
        ObjStore.ResetState();
        EventBus.ResetState();
        MessageBroker.MessageBrokerImpl.ResetState();
        ResourceContainer.ResetState();
        SettingGlobal.ResetState();
        SoundManager.ResetState();
        SaveNotice.ResetState();
        CustomEffects.ResetState();
        StateIter.ForgetReports();
        MobUnit.ForgetReports();
        CriFontInfo.ForgetReports();
        Skill.ResetSkillId();
        WallClock.ResetState();
        UI_TestState.ResetState();
        InstallSeams();
    }

    // The static delegates the game sets: record sprites through the asset cache, the skills' reach into the
    // battle (through the scene's registry, so nothing stale outlives a scene), the drag-cost payer, the
    // widget writer of TextFromEtc (the object's label).
    private static void InstallSeams()
    {
        TableAssets.GetSprite = path => ResourceContainer.Instance.GetSprite(path);
        BattleReach.HeroProperties = () => ObjStore.Instance?.battleSystem?.heroUnit?.props;
        BattleReach.SummonMob = SummonThroughDriver;
        Projectile.InstallSummon();
        Projectile.PayDragLengthCost = Projectile.PayToSkillInput;
        TextFromEtc.SetWidgetText = TextFromEtc.WriteLabel;
    }

    private static void SummonThroughDriver(Vector2 pos, int mobCode)
    {
        if (ObjStore.Instance?.battleSystem is { } driver) driver.SummonMob(pos, mobCode);
        else Log.Warning($"SpawnCall: no battle driver in this scene, mob {mobCode} is not summoned");
    }
}

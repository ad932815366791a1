using System.Collections;
using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Effects;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The rest of a floor's end, on the driver's <see cref="BattleSystem.GameEndEvent"/>. A win: the fairy bonus
/// (boxes to break within a countdown), the offered second bonus behind a yes/no popup, the drops collected,
/// the win pose, the experience count-up with its cards, the branches counted down, and the move to the next
/// floor or to the result. It saves once the drops are credited and again (the clear event) once all is. A loss: the hero vanishes, then the revival
/// offer or the defeat.
/// Moments: OnEnable subscribes to the floor's end; OnDisable hides the fairy and releases the subscription
/// (its routines stop with it).
/// </summary>
public class UI_StageClearSystem : Behaviour
{
    /// <summary>Seconds between the drops' collection and the win pose.</summary>
    public const float PoseDelay = 0.5f;

    /// <summary>Sorting order of a box mob's sprite.</summary>
    public const int BoxSortingOrder = 5;

    /// <summary>Seconds a vanishing box's effect stays.</summary>
    public const float ExtinctionFxSeconds = 2f;

    /// <summary>A box stands this far above its tile's centre.</summary>
    public const float BoxAboveTile = 0.3f;

    public UI_ClearEvent? clearResult;
    public UI_Revival? revival;
    public HeroAppearProcess? heroAppearProcess;
    public GameObject? heroWin;
    public Transform? mobIntersectionParent;
    public Transform? tileIntersectionParent;
    public UI_RandomEvent? randomEvent;
    public GameObject? fairyYesNoPopup;
    public Fairy? fairy;
    public Label? fairyMent;
    public SubscribeObj subc = new();
    public bool btnClicked;
    public bool clickYes;
    public bool adDone;
    public bool isAdDone;

    private static BattleSystem? Driver => ObjStore.Instance?.battleSystem;

    protected override void OnEnable() => subc.AddUnsub(EventBus.Subscribe<BattleSystem.GameEndEvent>(gameEndGot));

    protected override void OnDisable()
    {
        if (fairy != null && !fairy.IsDestroyed) fairy.GameObject.SetActive(false);
        subc.UnsubAndClear();
    }

    /// <summary>Starts the win or the loss flow.</summary>
    public void gameEndGot(BattleSystem.GameEndEvent e) => StartCoroutine(e.win ? WinProcess() : LoseProcess());

    /// <summary>The popup's yes button.</summary>
    public void ClickYes()
    {
        btnClicked = true;
        clickYes = true;
        adDone = false;
    }

    /// <summary>The popup's no button.</summary>
    public void ClickNo()
    {
        btnClicked = true;
        clickYes = false;
    }

    /// <summary>The win flow, from the fairy to the next floor or the result.</summary>
    public IEnumerator WinProcess()
    {
        btnClicked = false;
        if (clearResult != null) clearResult.floorToRecord = true;
        var pd = PlayData.Instance;
        var events = GameData.Instance?.FairyEvent;
        FairyEvent? plain = null, offered = null;
        if (events != null)
            foreach (var r in events)
            {
                if (r.stage != pd.Stage || r.level != pd.StageLevel) continue;
                if (r.isAd) offered ??= r;
                else plain ??= r;
            }
        Log.Info("PlayData.Instance.Stage " + pd.Stage.ToString(CultureInfo.InvariantCulture) + " " + pd.StageLevel.ToString(CultureInfo.InvariantCulture));

        if (plain != null)
        {
            ShowFairy(true);
            yield return FairyEvent(plain);
        }
        if (offered != null)
        {
            ShowFairy(true);
            fairyYesNoPopup?.SetActive(true);
            if (fairyMent != null) fairyMent.Text = GameData.FindEtcStr(EtcKeys.AskToShowAd);
            while (!btnClicked) yield return null;
            fairyYesNoPopup?.SetActive(false);
            if (clickYes)
            {
                adDone = true;
                yield return FairyEvent(offered);
            }
        }
        ShowFairy(false);

        var bs = Driver;
        if (bs != null) yield return bs.CollectCoins();
        // the floor's gold and account experience are in: kept should the window close during the cards
        UserData.Instance.Save();
        yield return new WaitForSeconds(PoseDelay);
        var hero = bs?.heroUnit;
        if (hero?.visual != null) hero.visual.CurrentAction = CharVisual.Action.Win;

        if (clearResult != null) yield return clearResult.ExpGotProcess();

        var ud = UserData.Instance;
        if (ud.selectedTileIntersecion.leftCnt > 0) ud.selectedTileIntersecion.leftCnt -= 1;
        if (ud.selectedMobIntersection.leftCnt > 0) ud.selectedMobIntersection.leftCnt -= 1;

        // on the scene's dice floors the dice rolls after the cards; a branch it offers counts from the next floor
        yield return UI_DiceEvent.AfterCards();

        if (clearResult == null)
        {
            Log.Error("UI_StageClearSystem: no clear event; the floor does not move on");
            yield break;
        }
        clearResult.GameObject.SetActive(true);
        if (hero != null) ud.hp = (int)hero.props.Get("HP");
        clearResult.ToNextStage();
    }

    private void ShowFairy(bool on)
    {
        if (fairy != null && !fairy.IsDestroyed) fairy.GameObject.SetActive(on);
    }

    /// <summary>
    /// One bonus: the fairy smashes every mob, the boxes of the row's spawn set appear at their delays (counted
    /// from the end of the smash), the hero and the drag act for the countdown, then the boxes left vanish.
    /// </summary>
    public IEnumerator FairyEvent(FairyEvent fairyEvent)
    {
        if (fairyMent != null) fairyMent.Text = GameData.FindEtcStr(EtcKeys.CrushAll);
        Log.Info("fairy Event");
        var bs = Driver;

        bool actionDone = fairy == null || fairy.IsDestroyed || !fairy.IsActiveAndEnabled;
        if (!actionDone)
        {
            fairy!.actionDone = () => actionDone = true;
            fairy.ToAction();
        }
        if (bs != null)
            foreach (var m in bs.mobs.ToArray())
                if (m != null && !m.IsDestroyed) m.GotDamage(99999, 0);
        while (!actionDone) yield return null;

        yield return SpawnBoxes(fairyEvent, bs);

        var skills = bs?.skillSystem ?? ObjStore.Instance?.SkillSystem;
        if (skills != null) skills.NowOnBonusStage = true;
        var hero = bs?.heroUnit;
        if (hero != null) hero.Enabled = true;

        float timer = 0f;
        int kept = fairyEvent.countDown;
        while (timer < fairyEvent.countDown)
        {
            timer += Time.DeltaTime;
            int whole = (int)MathF.Floor(fairyEvent.countDown - timer);
            if (whole < kept)
            {
                if (fairyMent != null) fairyMent.Text = kept.ToString(CultureInfo.InvariantCulture);
                kept = whole;
            }
            yield return null;
        }

        if (bs != null) ClearLeftBoxes(bs);
        if (hero != null) hero.Enabled = false;
        if (skills != null) skills.NowOnBonusStage = false;
    }

    // The spawn set's rows by delay (ties in table order), each placed once the timer passes its delay.
    private static IEnumerator SpawnBoxes(FairyEvent fairyEvent, BattleSystem? bs)
    {
        var gd = GameData.Instance;
        if (gd == null) yield break;
        var rows = gd.IngameTreasureBoxSpawn.Where(r => r.code == fairyEvent.boxSpawnCode).OrderBy(r => r.spawnDelay).ToList();
        float timer = 0f;
        foreach (var row in rows)
        {
            while (timer < row.spawnDelay)
            {
                yield return null;
                timer += Time.DeltaTime;
            }
            var box = row.GetRandomBox();
            if (box == null || bs == null) continue;
            var tile = Lookup.First(gd.TileObj, t => t.code == row.tileCode);
            if (tile == null)
            {
                Log.Error($"FairyEvent {fairyEvent.code}: IngameTreasureBoxSpawn row of tile {row.tileCode} names no TileObj; the box is left out");
                continue;
            }
            var mob = bs.SummonMob(new Vector2(tile.posX, tile.posY + BoxAboveTile), box.mobCode);
            if (mob == null) continue;
            mob.props.Set("BOX_CODE", box.code);
            mob.props.Set("BOX_EXTINCTION", row.extinctionEffectCode);
            var sr = mob.visual?.spRender;
            if (sr != null) sr.SortingOrder = BoxSortingOrder;
            Log.Info(" d.extinctionEffectCode " + row.extinctionEffectCode.ToString(CultureInfo.InvariantCulture));
        }
    }

    // The boxes not broken vanish with their effect and leave the live list; a listed mob that is no box
    // (one the smash did not finish) just goes.
    private static void ClearLeftBoxes(BattleSystem bs)
    {
        var gd = GameData.Instance;
        var pool = ObjStore.Instance?.objPool ?? bs.pool;
        foreach (var m in bs.mobs.ToArray())
        {
            if (m == null || m.IsDestroyed) continue;
            Log.Info("box code " + m.props.Get("BOX_CODE").ToString(CultureInfo.InvariantCulture));
            int fxCode = (int)m.props.Get("BOX_EXTINCTION");
            var fx = fxCode == 0 ? null : Lookup.First(gd?.BowlVisualPrefeb, r => r.code == fxCode);
            if (fx != null && pool != null)
            {
                var obj = pool.summonObj(fx.prefebPath, ExtinctionFxSeconds, -1);
                if (obj != null) obj.Transform.Position = m.Transform.Position;
            }
            else if (fxCode != 0) Log.Error($"UI_StageClearSystem: BOX_EXTINCTION {fxCode} names no BowlVisualPrefeb row; the box vanishes without an effect");
            m.GameObject.SetActive(false);
        }
        bs.mobs.Clear();
    }

    /// <summary>The loss flow: the hero vanishes, then the revival popup, or the defeat when no revival is left.</summary>
    public IEnumerator LoseProcess()
    {
        var bs = Driver;
        var hero = bs?.heroUnit;
        var appear = heroAppearProcess ?? bs?.HeroAppearProcess;
        if (appear != null && hero != null) yield return appear.disappearProcess(hero);

        // the defeat screens are built after this flow: found in the scene when none was given
        revival ??= GameObject.FindObjectOfType<UI_Revival>(includeInactive: true);
        int allowed = hero != null ? (int)hero.props.Get("RevivalCount") : 0;
        if (allowed <= UserData.Instance.revivalCount)
        {
            if (revival?.failObj != null) revival.failObj.SetActive(true);
            else Log.Error("UI_StageClearSystem: no defeat screen (UI_Revival.failObj)");
        }
        else if (revival != null) revival.GameObject.SetActive(true);
        else Log.Error("UI_StageClearSystem: no revival popup");
    }
}

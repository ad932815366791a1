/*
 * Plays one floor from start to win with a scripted pointer and checks what the drags, the kills
 * and the save left behind. The test builds a world from a seed, enters stage 1 and loops: each
 * pass makes one drag across the mobs, one tap on a ready block, or one idle frame. Event handlers
 * collect game ends and mob deaths meanwhile, and a death is credited to a drag by comparing the
 * mob's hit records with activation ids read off projectiles. The ids must therefore be noted
 * while projectiles exist, which is done after each pass and each idle frame.
 */
using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Drag;

/// <summary>Floor 1 of the shipped document played by a scripted finger only: drags across the mobs, taps on ready blocks.</summary>
public class DragFloorScenarioTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// 14,400 frames. The loop tests this only between gestures, so a long drag may run slightly
    /// past it; a floor that never ends then fails on the empty list of ends instead of looping
    /// forever.
    /// </summary>
    private const int FrameBudget = 60 * 240;
    // where every drag starts: the lower field, clear of the blocks and the buttons
    private static readonly Vector2 DragStart = new(0f, -1.5f);


    /// <summary>
    /// Each primitive sets the device state first and then steps the host, so the game sees the
    /// change in that very frame. A gesture costs as many frames as it has calls: a tap takes two.
    /// </summary>
    private sealed class Finger(HeadlessHost host)
    {
        private static Camera Cam => Camera.Main ?? throw new InvalidOperationException("no main camera");

        public static Vector2 Screen(Vector2 world)
        {
            var s = Cam.WorldToScreenPoint(new Vector3(world, 0f));
            return new Vector2(s.X, s.Y);
        }

        public void Press(Vector2 world)
        {
            Input.SetPointer(Screen(world));
            Input.SetButton(0, true);
            host.Step();
        }

        /// <summary>
        /// The button is left alone, so between a press and a lift this moves a held pointer.
        /// </summary>
        public void Hold(Vector2 world)
        {
            Input.SetPointer(Screen(world));
            host.Step();
        }

        public void Lift()
        {
            Input.SetButton(0, false);
            host.Step();
        }

        public void Tap(Vector2 world)
        {
            Press(world);
            Lift();
        }
    }

    /// <summary>
    /// Only mobs that a cast could reach now are kept: alive, active, with an enabled collider and
    /// inside the battle rectangle. ToList takes a snapshot, so mobs dying during a drag do not
    /// disturb the loop over them.
    /// </summary>
    private static List<MobUnit> LiveMobs(BattleSystem bs) =>
        bs.mobs.Where(m => m != null && !m.IsDestroyed && m.GameObject.ActiveInHierarchy && !m.NowDie
            && m.Collider is { Enabled: true } && bs.battleRect.Contains(m.Transform.Position2)).ToList();

    private static Block? ReadyBlock() =>
        GameObject.FindObjectsOfType<Block>().FirstOrDefault(b => b.IsActiveAndEnabled && b.State == Block.BlockState.Ready
            && b.TileInfo is { isManuallyActivatable: true });

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Floor1_is_won_by_drags_and_taps_alone(int seed)
    {
        var world = TestWorld.Create(o => o.ShippedBattle().Seed(seed));
        var host = world.Host;
        var ends = new List<bool>();
        // Ends are kept in a list, not a flag, so that a second end would show up in the asserts.
        EventBus.Subscribe<BattleSystem.GameEndEvent>(e => ends.Add(e.win));

        BattleContent.EnterStage(1);
        BattleSystem? bs = null;
        // The lookup is repeated until the battle system exists and is then kept in bs; the
        // condition holds only once its PlayStarted is true.
        world.Step("play starts", () => (bs ??= GameObject.FindObjectOfType<BattleSystem>()) is { PlayStarted: true }, 60 * 20);
        // Any save made up to here is dropped, so the key found after the win must have been
        // written during play.
        PlayerPrefs.DeleteKey(UserData.SaveKey);
        var hero = bs!.heroUnit!;
        var ss = bs.skillSystem!;
        // With auto activation left on, the basic attack could win the floor without the finger.
        hero.basicAtkState.autoActive = false;
        var dragSkill = ss.activeSkillState.skill!;

        // the activations of the hero's drag skill, read off its projectiles while they fly
        var dragIds = new HashSet<int>();
        int deaths = 0, byDrag = 0;
        EventBus.Subscribe<MobUnit.MobDieEvent>(e =>
        {
            deaths++;
            var m = e.mob!;
            // Only the first hitRecordCnt entries are read. The break counts a mob once even if
            // several drag casts hit it, so byDrag cannot exceed deaths.
            for (int i = 0; i < m.hitRecordCnt; i++)
                if (dragIds.Contains(m.HitRecords[i].skillCode)) { byDrag++; break; }
        });
        void NoteDragProjectiles()
        {
            // A negative skillActiveId is skipped. The set absorbs repeats, since one projectile
            // is seen on many frames.
            foreach (var p in GameObject.FindObjectsOfType<Projectile>())
                if (p.skill == dragSkill && p.skillActiveId >= 0) dragIds.Add(p.skillActiveId);
        }
        void Step()
        {
            host.Step();
            NoteDragProjectiles();
        }

        var finger = new Finger(host);
        int frames = 0, drags = 0, dragCasts = 0, taps = 0, blockShots = 0, aimedCasts = 0;
        while (ends.Count == 0 && frames < FrameBudget)
        {
            int before = Time.FrameCount;
            var block = ReadyBlock();
            var mobs = LiveMobs(bs);
            // a drag once the skill is ready and most of the drag budget is back, so the path reaches the mobs
            float budget = (float)dragSkill.properties.Get("DragLength");
            // With a DragLength of 8, for example, a drag waits until usedDragLength is 2 or less,
            // which leaves at least 6 units for the path.
            if (mobs.Count > 0 && ss.activeSkillState.state == SkillActivateState.State.ReadyToCast && ss.usedDragLength <= budget / 4f)
            {
                // across the mobs from left to right, a few frames a leg, then lifted
                drags++;
                finger.Press(DragStart);
                var at = DragStart;
                // The order is fixed from the positions at the start of the drag, though the mobs
                // go on moving while it is drawn.
                foreach (var mob in mobs.OrderBy(m => m.Transform.Position.X))
                {
                    for (int i = 1; i <= 6; i++)
                    {
                        // The target is read again each frame, so the leg follows a moving mob and
                        // its sixth step lands on it. If the mob is destroyed on the way, the
                        // target becomes the leg's own start and the finger returns there.
                        var to = mob.IsDestroyed ? at : new Vector2(mob.Transform.Position.X, mob.Transform.Position.Y);
                        finger.Hold(Vector2.Lerp(at, to, i / 6f));
                    }
                    if (!mob.IsDestroyed) at = new Vector2(mob.Transform.Position.X, mob.Transform.Position.Y);
                }
                // Slow motion must be read before the lift, because the release ends it. Without
                // it the release would count as a tap, which can also leave the skill in Casting.
                bool slow = ss.SlowShowing;
                finger.Lift();
                if (slow && ss.activeSkillState.state == SkillActivateState.State.Casting)
                {
                    dragCasts++;
                    if (dragSkill.targetNum > 0) aimedCasts++;
                }
            }
            else if (block != null)
            {
                finger.Tap(new Vector2(block.Transform.Position.X, block.Transform.Position.Y));
                taps++;
                // A tap counts as a shot only if the block has left Ready; this number is reported
                // but not asserted.
                if (block.State != Block.BlockState.Ready) blockShots++;
            }
            else Step();
            NoteDragProjectiles();
            // At least one frame is charged per pass, so the loop ends even if the frame counter
            // stands still.
            frames += Math.Max(1, Time.FrameCount - before);
        }
        // Sixty further frames let late effects finish, and a second end raised in them would
        // break the check on ends.
        for (int i = 0; i < 60; i++) Step();

        output.WriteLine($"{frames} frames: {drags} drags ({dragCasts} cast, {aimedCasts} over mobs), {taps} taps ({blockShots} fired a block); {deaths} mobs died, {byDrag} hit by a drag cast");
        Assert.True(drags > 0, "no drag was ever made");
        Assert.Equal(drags, dragCasts);
        Assert.True(aimedCasts > 0, "no drag cast counted a mob under its path");
        Assert.True(byDrag > 0, $"no mob died from a drag cast ({deaths} deaths)");
        // Exactly one end, and a win: a loss, a repeat or an exhausted frame budget all fail here.
        Assert.Equal(new[] { true }, ends);
        Assert.True(bs.IsWin && bs.IsGameEnd);
        Assert.Empty(bs.mobs);
        Assert.True(deaths >= bs.summonPlan.Count, $"{deaths} deaths for {bs.summonPlan.Count} plan entries");
        Assert.True(PlayerPrefs.HasKey(UserData.SaveKey), "the win saved nothing");
        Assert.True(bs.IsWin && bs.IsGameEnd);
        var saved = JsonSetup.Read<SaveData>(PlayerPrefs.GetString(UserData.SaveKey), UserData.SaveKey)!;
        Assert.Equal(UserData.Instance.hp, saved.hp);

        // one end: nothing saves again once the flow has moved on, as the next floor comes in
        int floor = PlayData.Instance.StageLevel;
        world.Step("the clear flow moves on", () => PlayData.Instance.StageLevel == floor + 1, 60 * 20);
        // The key is deleted again after the move to the next floor, so any save in the following
        // two seconds would bring it back.
        PlayerPrefs.DeleteKey(UserData.SaveKey);
        host.RunSeconds(2f);
        Assert.False(PlayerPrefs.HasKey(UserData.SaveKey));
        Assert.Single(ends);
    }
}

/*
 * Turns an action into frames or a skeleton animation and moves it on with time. Setting
 * CurrentAction goes through SetAction, which picks the frame list, or SetSkeletonAction, which
 * starts a named animation. In sprite mode Update then spawns effects and steps frames, and OnWrap
 * decides what follows the last frame, often by setting CurrentAction again. The methods share
 * currentIdx, currentSprites and leftToNextSpriteTime. SetAniTime works on the action already set,
 * so it has to follow the change of action.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Battle.Units;

public partial class CharVisual
{
    /// <summary>The current action; setting it switches frames (or the skeleton's animation). Win is final.</summary>
    public Action CurrentAction
    {
        get => _currentAction;
        set => SetAction(value);
    }

    private void SetAction(Action a)
    {
        // Nothing set through here replaces Win; Init(int) does, by writing _currentAction
        // directly.
        if (_currentAction == Action.Win) return;
        if (IsSkeleton)
        {
            SetSkeletonAction(a);
            return;
        }

        // Setting the same action again keeps the frame and the effect clock, so calling this
        // every frame does not freeze the animation on frame 0.
        if (a != _currentAction)
        {
            currentIdx = 0;
            currentActionAfterTime = 0f;
            leftToNextSpriteTime = NextSpriteInterval;
        }
        // Renewed even for the same action, so repeating an attack puts off the return to StandBy
        // in OnWrap.
        _actionChangeTime = Time.time;
        _currentAction = a;

        var s = UnitSprites;
        switch (a)
        {
            case Action.StandBy: currentSprites = s.standby; break;
            case Action.Walking: currentSprites = s.walking; break;
            case Action.Attack: currentSprites = s.attackSp; break;
            case Action.Attack2:
            case Action.Attack3:
            case Action.Attack4:
            case Action.Attack5:
                var own = a switch
                {
                    Action.Attack2 => s.attack2Sp,
                    Action.Attack3 => s.attack3Sp,
                    Action.Attack4 => s.attack4Sp,
                    _ => s.attack5Sp,
                };
                // _currentAction already holds the numbered attack here, so the nested call sees a
                // change, starts at frame 0 and leaves CurrentAction as Attack.
                if (own.Length == 0)
                {
                    SetAction(Action.Attack);
                    return;
                }
                currentSprites = own;
                break;
            case Action.Win: currentSprites = s.win; break;
            case Action.Die:
                currentSprites = s.dieSp;
                // The grey stays until SetMainColor or a starting flash writes the sprite's
                // colour.
                if (spRender != null) spRender.Color = Color.Gray;
                break;
            case Action.Spawn:
                if (s.spawn.Length == 0)
                {
                    SetAction(Action.StandBy);
                    return;
                }
                currentSprites = s.spawn;
                float interval = ObjStore.Instance?.SpawnSpriteInterval ?? DefaultAniFrame;
                // Set after the general reset above, which used the previous interval; both values
                // are needed for the first frame to last as long as the others.
                NextSpriteInterval = interval;
                leftToNextSpriteTime = interval;
                break;
            case Action.Appear: currentSprites = s.appear; break;
            case Action.Disappear: currentSprites = s.disappear; break;
        }

        // An empty list ends in the error below, and the renderer keeps the sprite it had.
        if (currentIdx >= 0 && currentIdx < currentSprites.Count)
        {
            if (spRender != null) spRender.Sprite = currentSprites[currentIdx];
        }
        else
        {
            Log.Error("애니 스프라이트가 없음 UnitVisualCode " + (unitVisual?.code ?? unitVisualCode) + " " + a + " " + currentIdx);
        }
    }

    /// <summary>
    /// Plays the action's animation on track 0. _currentAction changes first, so it holds the new
    /// action even when the skeleton lacks the animation.
    /// </summary>
    private void SetSkeletonAction(Action a)
    {
        _currentAction = a;
        var sk = skAni!;
        sk.Loop = false;
        string? name = a switch
        {
            Action.StandBy => "standby",
            Action.Walking => "walking",
            Action.Attack => "attack",
            Action.Attack2 => "attack2",
            Action.Attack3 => "attack3",
            Action.Attack4 => "attack4",
            Action.Attack5 => "attack5",
            Action.Die => "die",
            Action.Appear => "appear",
            Action.Disappear => "disappear",
            _ => null,
        };
        if (name == null)
        {
            // Win and Spawn keep the animation that plays, played out once
            var current = sk.AnimationState.GetCurrent(0);
            if (current != null) current.Loop = false;
            return;
        }
        // Attacks repeat unless afterAttackStop is set. Update leaves before StepFrame in skeleton
        // mode, so no timer here returns an attack to StandBy.
        bool loop = a switch
        {
            Action.StandBy or Action.Walking => true,
            Action.Attack or Action.Attack2 or Action.Attack3 or Action.Attack4 or Action.Attack5 => !afterAttackStop,
            _ => false,
        };
        // as with frame sequences, an attack the skeleton lacks plays its first attack
        if (a is Action.Attack2 or Action.Attack3 or Action.Attack4 or Action.Attack5
            && sk.SkeletonDataAsset?.FindAnimation(name) == null && sk.SkeletonDataAsset?.FindAnimation("attack") != null)
            name = "attack";
        if (sk.SkeletonDataAsset?.FindAnimation(name) == null)
        {
            Log.Error($"CharVisual: skeleton '{sk.SkeletonDataAsset?.Name}' has no animation \"{name}\"");
            return;
        }
        sk.AnimationState.SetAnimation(0, name, loop);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Runs before the skeleton check because both modes flash.
        if (leftWhiteBlinkTime > 0f)
        {
            leftWhiteBlinkTime -= dt;
            if (leftWhiteBlinkTime <= 0f) SetFlashState(false);
        }
        if (IsSkeleton) return;

        FxProcess();
        // Holds the frame only; the effects above still run.
        if (blockSpriteChange) return;
        if (leftToNextSpriteTime > 0f)
        {
            // Only walking is scaled: with a moveSpeedFactor of 2, a 0.08 s frame runs down in
            // 0.04 s. The update that brings the timer to zero or below still returns, and the
            // step comes in the next one.
            leftToNextSpriteTime -= dt * (_currentAction == Action.Walking ? moveSpeedFactor : 1f);
            return;
        }
        StepFrame();
    }

    private void StepFrame()
    {
        int count = currentSprites.Count;
        if (count == 0) return;

        if (_currentAction == Action.Die)
        {
            // Death stops on its last frame and never reaches OnWrap.
            currentIdx = Math.Min(currentIdx + 1, count - 1);
        }
        else
        {
            currentIdx = (currentIdx + 1) % count;
            // With 5 frames, index 4 goes to 0 and counts as a wrap. OnWrap may change currentIdx
            // and currentSprites, so the index is checked again before the sprite is set.
            if (currentIdx == 0) OnWrap(count);
        }

        if (currentIdx >= 0 && currentIdx < currentSprites.Count && spRender != null) spRender.Sprite = currentSprites[currentIdx];
        // Added rather than assigned, so overshoot carries over: -0.01 plus 0.08 leaves 0.07.
        leftToNextSpriteTime += NextSpriteInterval;
    }

    private void OnWrap(int count)
    {
        switch (_currentAction)
        {
            case Action.Spawn:
            case Action.Appear:
            case Action.Disappear:
                NextSpriteInterval = DefaultAniFrame;
                leftToNextSpriteTime = DefaultAniFrame;
                var end = AniEnd;
                // Cleared before the call, so the callback runs once and may set a new AniEnd.
                // StandBy is set afterwards and replaces any action the callback chose, except
                // Win.
                AniEnd = null;
                if (end != null) Guard(end, nameof(AniEnd));
                CurrentAction = Action.StandBy;
                break;
            case Action.Attack:
            case Action.Attack2:
            case Action.Attack3:
                // Stepping back to the last frame holds the pose and makes the next step wrap
                // again, which repeats the time check below.
                if (afterAttackStop) currentIdx = count - 1;
                // Five frames of 0.08 s must have lasted more than 0.4 s since the action was last
                // set.
                if (Time.time - _actionChangeTime > NextSpriteInterval * count)
                {
                    CurrentAction = Action.StandBy;
                    NextSpriteInterval = DefaultAniFrame;
                }
                break;
        }
    }

    /// <summary>Spawns the look's effect of the current action every interval seconds once its delay has passed.</summary>
    public void FxProcess()
    {
        float prev = currentActionAfterTime;
        currentActionAfterTime += Time.DeltaTime;
        var v = unitVisual;
        if (v == null) return;
        (string path, float x, float y, float interval, float delay) fx = _currentAction switch
        {
            Action.StandBy => (v.idleFx_Path, v.idleFx_X, v.idleFx_Y, v.idleFx_interval, v.idleFx_delay),
            Action.Walking => (v.walkFx_Path, v.walkFx_X, v.walkFx_Y, v.walkFx_interval, v.walkFx_delay),
            Action.Attack => (v.attackFx_Path, v.attackFx_X, v.attackFx_Y, v.attackFx_interval, v.attackFx_delay),
            Action.Die => (v.dieFx_Path, v.dieFx_X, v.dieFx_Y, v.dieFx_interval, v.dieFx_delay),
            _ => ("", 0f, 0f, 0f, 0f),
        };
        if (string.IsNullOrEmpty(fx.path) || currentActionAfterTime <= fx.delay) return;
        // Spawns when a multiple of the interval is crossed, counted from the action's start and
        // not from the delay. With an interval of 0.5 and a delay of 0.7, the first effect comes
        // at 1.0.
        if (MathF.Floor(prev / fx.interval) == MathF.Floor(currentActionAfterTime / fx.interval)) return;
        var obj = ObjStore.Instance?.objPool?.summonObj(fx.path, 1f);
        if (obj != null) obj.Transform.Position = Transform.Position + new Vector3(fx.x, fx.y, 0f);
    }

    /// <summary>Fits the current animation into <paramref name="aniTime"/> seconds; a time of 0 or less changes nothing.</summary>
    public void SetAniTime(float aniTime)
    {
        // Written as a negation so that NaN is turned away too.
        if (!(aniTime > 0f)) return;
        if (IsSkeleton)
        {
            float duration = skAni!.CurrentAnimationDuration;
            // A 1 s animation fitted into 0.5 s gets a TimeScale of 2, which SetSkeletonAction
            // does not reset for later animations.
            skAni.TimeScale = duration / aniTime;
            return;
        }
        int count = currentSprites.Count;
        if (count == 0) return;
        // Five frames in 0.4 s give 0.08 s each.
        float interval = aniTime / count;
        NextSpriteInterval = interval;
        leftToNextSpriteTime = interval;
    }
}
